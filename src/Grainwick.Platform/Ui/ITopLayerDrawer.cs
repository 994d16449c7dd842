using System.Numerics;

namespace Grainwick.Platform.Ui;

/// <summary>Something drawn above every canvas (the stand-in ads).</summary>
public interface ITopLayerDrawer
{
    /// <summary>While true the user interface below takes no clicks, keys or gamepad presses.</summary>
    bool BlocksInput { get; }

    void Draw(IUiPainter painter, Vector2 screen);
}
