using BenchmarkDotNet.Attributes;
using Grainwick.Game;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Timing;

namespace Grainwick.Bench;

/// <summary>
/// The shipped gameplay scene: its load up to and including the first frame (target: at most
/// 300 ms), the first frame alone (at most 5 ms), and one headless frame of a field level in play
/// with the machine lowered and an autopilot working the field (at most 0.3 ms).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GamePlayBenchmarks
{
    private JsonAssetSource _assets = null!;
    private World _playing = null!;
    private World? _loaded;

    [Params(1, 3, 75)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _assets = new JsonAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        // The field of level 3 is being ploughed; in level 75 the trailer waits by its bundles.
        _playing = Open(Level == 3 ? "GamePlayShotWork" : "GamePlayShotPlay");
        for (var i = 0; i < 600; i++)
        {
            _playing.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _playing.Dispose();

    [Benchmark]
    public void LoadToFirstFrame()
    {
        using var world = Open(UIScript.SceneName);
        world.Step();
    }

    [IterationSetup(Target = nameof(FirstFrame))]
    public void LoadForFirstFrame() => _loaded = Open(UIScript.SceneName);

    [IterationCleanup(Target = nameof(FirstFrame))]
    public void DisposeAfterFirstFrame() => _loaded?.Dispose();

    [Benchmark]
    [InvocationCount(1)]
    public void FirstFrame() => _loaded!.Step();

    [Benchmark]
    public void FrameInPlay() => _playing.Step();

    private World Open(string scene)
    {
        var world = new World(new WorldOptions { Clock = new FixedClock(), Assets = _assets, Modules = [new GrainwickGame()] });
        General.CurrentLevel = Level;
        General.mode_no = LevelNumbering.Mode(Level);
        world.Scenes.Load(scene);
        return world;
    }
}
