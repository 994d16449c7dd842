using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// The menu scene's panel router: when the menu loads it opens the one panel the game-wide number
/// asks for. The panels start inactive in the scene, so the number is read here before the main
/// menu's own activation sets it back to 1.
/// </summary>
public class EnableRespectivePanel : Behaviour
{
    /// <summary>1 main menu, 2 garage, 3 mission screen; anything else opens the main menu.</summary>
    public static int menuPanelNum;

    public SceneObject? MenuPanel;
    public SceneObject? GunSelectionPanel;
    public SceneObject? MissionSelectionPanel;

    protected override void OnCreated()
    {
        World.Time.Scale = 1f;
        // The garage and the mission screen run no volume controls: the music keeps the player's setting there too.
        Sensitivity.ApplyStored(World);
        // The menus take the arrow keys for the focus; the gameplay scene keeps them for driving.
        if (World.GetSystem<UiSystem>() is { } ui)
        {
            ui.ArrowKeysMoveFocus = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (World.GetSystem<UiSystem>() is { } ui)
        {
            ui.ArrowKeysMoveFocus = false;
        }
    }

    protected override void OnActivated()
    {
        var panel = menuPanelNum;
        MenuPanel?.SetActive(panel is not 2 and not 3);
        GunSelectionPanel?.SetActive(panel == 2);
        MissionSelectionPanel?.SetActive(panel == 3);
    }
}
