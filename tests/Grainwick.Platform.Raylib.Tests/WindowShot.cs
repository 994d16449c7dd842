using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Raylib.Tests;

/// <summary>
/// Draws a few frames of objects made in a fresh world, in the real window, and gives back the last
/// frame's pixels. Owns a data folder of its own, removed when disposed.
/// </summary>
internal sealed class WindowShot : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grainwick-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotPixels Draw(string name, Action<World> build)
    {
        var shot = Path.Combine(_dir, name + ".png");
        World? world = null;
        var code = WindowHost.Run(
            new WindowRunOptions { Scene = "Empty", Frames = 3, ScreenshotPath = shot, DataDirectory = _dir },
            (clock, input) =>
            {
                world = new World(new WorldOptions { Clock = clock, Input = input, Assets = DefaultAssets.Create() });
                build(world);
                return world;
            });
        world?.Dispose();
        Assert.Equal(WindowExitCodes.Ok, code);
        return ScreenshotPixels.Load(shot);
    }

    /// <summary>How far two colours lie apart, channel by channel added up.</summary>
    public static int Off((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
