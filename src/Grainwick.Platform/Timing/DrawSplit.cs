namespace Grainwick.Platform.Timing;

/// <summary>
/// The drawing of a frame by part, in milliseconds on the main thread: the sky, the 3D scene, the
/// canvases, the top layer, and handing the frame to the screen (where software GL finishes the
/// pixels the others queued).
/// </summary>
public readonly record struct DrawSplit(double SkyMs, double SceneMs, double UiMs, double TopMs, double PresentMs);
