using BenchmarkDotNet.Attributes;
using Grainwick.Game;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Timing;

namespace Grainwick.Bench;

/// <summary>
/// The shipped gameplay scene: its load up to and including the first frame (target: at most
/// 300 ms), and one headless frame of a level in play (target: at most 0.3 ms).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GamePlayBenchmarks
{
    private JsonAssetSource _assets = null!;
    private World _playing = null!;

    [Params(3, 75)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _assets = new JsonAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        _playing = Open();
        // Past the typed objective and into play.
        for (var i = 0; i < 300; i++)
        {
            _playing.Step();
        }

        UIScript.instance!.BtnOk();
        _playing.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _playing.Dispose();

    [Benchmark]
    public void LoadToFirstFrame()
    {
        using var world = Open();
    }

    [Benchmark]
    public void FrameInPlay() => _playing.Step();

    private World Open()
    {
        var world = new World(new WorldOptions { Clock = new FixedClock(), Assets = _assets, Modules = [new GrainwickGame()] });
        General.CurrentLevel = Level;
        General.mode_no = LevelNumbering.Mode(Level);
        world.Scenes.Load(UIScript.SceneName);
        world.Step();
        return world;
    }
}
