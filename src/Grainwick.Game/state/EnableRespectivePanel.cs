using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>The menu scene's panel router; the number says which panel opens when the menu loads.</summary>
public class EnableRespectivePanel : Behaviour
{
    /// <summary>1 main menu, 2 garage, 3 mission screen; anything else opens the main menu.</summary>
    public static int menuPanelNum;
}
