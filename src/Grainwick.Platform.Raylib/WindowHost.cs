using Grainwick.Platform.Core;
using Grainwick.Platform.Services;
using Grainwick.Platform.Timing;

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
}

/// <summary>Opens the game window and runs the world in it.</summary>
public static class WindowHost
{
    /// <summary>
    /// Runs until the window closes, the game quits or the frames are done; returns the exit code.
    /// The world is made by the caller from the window's real clock and input.
    /// </summary>
    public static int Run(WindowRunOptions options, Func<IClock, IInput, World> createWorld)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(createWorld);
        Console.Error.WriteLine("The window is not built yet.");
        return 3;
    }
}
