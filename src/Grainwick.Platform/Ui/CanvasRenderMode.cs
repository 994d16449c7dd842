namespace Grainwick.Platform.Ui;

/// <summary>How a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>On top of the 3D view.</summary>
    Overlay,

    /// <summary>Behind the scene's 3D objects: the canvas is the background and the models show in front of it.</summary>
    Camera,
}
