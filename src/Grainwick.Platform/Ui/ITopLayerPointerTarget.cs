using System.Numerics;

namespace Grainwick.Platform.Ui;

/// <summary>A top-layer drawer that takes presses of the pointer before the user interface below.</summary>
public interface ITopLayerPointerTarget
{
    /// <summary>The pointer went down at a window point; true when the drawer took the press.</summary>
    bool Press(Vector2 point, Vector2 screen);

    /// <summary>True when a press at the window point would be taken (asked without pressing).</summary>
    bool Covers(Vector2 point, Vector2 screen) => false;
}
