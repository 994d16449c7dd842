/*
 * Checks how a window run treats the size saved in its data folder. Each test saves a size, runs
 * the window with a system that notes the screen size and quits, and then loads the settings
 * again. A run without a frame count must open at the saved size, while one with a count must
 * ignore it, and the file must hold the same values after both.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Raylib.Tests;

[Collection("Window")]
public sealed class WindowSettingsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grainwick-winset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [DisplayFact("play opens at the last run's size and keeps it")]
    public void Play_opens_at_the_size_of_the_last_run_and_writes_it_back_when_it_ends()
    {
        // Has to be saved before the run, which reads it from the same folder.
        Assert.True(new WindowSettings(1024, 600).Save(_dir));
        var quitter = new Quitter();
        World? world = null;
        // No frame count is given, so the quitter is what ends this run.
        var code = WindowHost.Run(
            new WindowRunOptions { Scene = "UiGridShowcase", DataDirectory = _dir },
            (clock, input) =>
            {
                world = new World(new WorldOptions { Clock = clock, Input = input, Assets = DefaultAssets.Create() });
                world.AddSystem(quitter);
                return world;
            });
        world?.Dispose();
        Assert.Equal(WindowExitCodes.Ok, code);
        Assert.Equal(new Vector2(1024, 600), quitter.Seen);
        Assert.Equal(new WindowSettings(1024, 600), WindowSettings.Load(_dir));
    }

    [DisplayFact("a screenshot run keeps to the size asked")]
    public void A_run_of_a_fixed_number_of_frames_ignores_and_keeps_the_saved_size()
    {
        // Full screen is saved as well, so the check below covers both the size and the mode left
        // in the file.
        Assert.True(new WindowSettings(1024, 600, Fullscreen: true).Save(_dir));
        var quitter = new Quitter();
        World? world = null;
        WindowHost.Run(
            new WindowRunOptions { Scene = "UiGridShowcase", Frames = 5, DataDirectory = _dir },
            (clock, input) =>
            {
                world = new World(new WorldOptions { Clock = clock, Input = input, Assets = DefaultAssets.Create() });
                world.AddSystem(quitter);
                return world;
            });
        world?.Dispose();
        // Differs from the saved 1024 x 600, so a run that took up the saved size would fail here.
        Assert.Equal(new Vector2(1280, 720), quitter.Seen);
        Assert.Equal(new WindowSettings(1024, 600, true), WindowSettings.Load(_dir));
    }

    /// <summary>Notes the window's size and quits after a few frames, as a player closing the game.</summary>
    private sealed class Quitter : IFrameSystem
    {
        private int _frames;

        public FramePhase Phase => FramePhase.Late;

        public Vector2 Seen { get; private set; }

        public void Step(World world)
        {
            // Overwritten each frame, so the test sees the size at the last step and not at the
            // first.
            Seen = world.Input.ScreenSize;
            if (++_frames == 5)
            {
                world.App.Quit();
            }
        }
    }
}
