namespace Grainwick.Platform.Raylib;

/// <summary>How the window runs.</summary>
public sealed class WindowRunOptions
{
    public required string Scene { get; init; }

    /// <summary>Stop after this many frames (screenshots, benches); run until closed when null.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame here and exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Print frame-time figures at the end.</summary>
    public bool Bench { get; init; }

    /// <summary>Where F12 screenshots go.</summary>
    public required string DataDirectory { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Where the fonts and sprites are; the assets beside the binaries when null.</summary>
    public string? AssetsDirectory { get; init; }

    /// <summary>Play opens at the size and fullscreen state of the last run and keeps them in the data directory.</summary>
    public bool KeepWindowSettings { get; init; } = true;
}
