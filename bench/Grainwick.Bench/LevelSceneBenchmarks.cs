using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Grainwick.Game;
using Grainwick.Platform.Core;
using Grainwick.Platform.Timing;

namespace Grainwick.Bench;

/// <summary>
/// The gameplay scene's shape: 76 level roots and the per-level arrays from a table of 76 rows, and
/// five 30 x 30 fields of the shipped patch prefab (one switched on). Targets: the load at most
/// 300 ms, the first frame after it at most 5 ms, a frame at most 0.2 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelSceneBenchmarks
{
    private LevelAssets _assets = null!;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = new LevelAssets();
        _assets.Write("levels/levels.json", LevelAssets.LevelTable());
        _assets.Write("scenes/Levels.scene.json", LevelAssets.LevelScene);
        _world = _assets.NewWorld();
        _world.Scenes.Load("Levels");
        LevelAssets.Check(_world);
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _assets.Delete();
    }

    /// <summary>Loads the scene again over itself (the old one is unloaded, the new one activated).</summary>
    [Benchmark]
    public int LoadLevelScene()
    {
        _world.Scenes.Load("Levels");
        return _world.Scenes.ActiveScene.Roots.Count;
    }

    [IterationSetup(Target = nameof(FirstFrameAfterLoad))]
    public void LoadForFirstFrame() => _world.Scenes.Load("Levels");

    [Benchmark]
    public void FirstFrameAfterLoad() => _world.Step();

    [IterationSetup(Target = nameof(OneFrame))]
    public void Settle()
    {
        _world.Scenes.Load("Levels");
        for (var i = 0; i < 5; i++)
        {
            _world.Step();
        }
    }

    [Benchmark]
    public void OneFrame() => _world.Step();
}

/// <summary>
/// A scene of many plain root objects, to show that loading grows linearly (target: 1,000,000 at
/// most 10x 100,000). The middle size shows where the growth bends: 100,000 roots fit in the
/// processor's cache and die young, larger scenes do not. The settled figure adds the collection
/// that moves the new scene's objects out of the youngest generation: a load that holds collections
/// off only hands that work to the first frames after it.
/// </summary>
[MedianColumn]
public class LevelSceneManyRootsBenchmarks
{
    private LevelAssets _assets = null!;
    private World _world = null!;

    [Params(100_000, 500_000, 1_000_000)]
    public int Roots { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _assets = new LevelAssets();
        var sb = new StringBuilder(Roots * 40);
        sb.Append("{ \"version\": 1, \"objects\": [\n");
        for (var i = 0; i < Roots; i++)
        {
            // Every hundredth root refers to another root by path.
            if (i % 100 == 1)
            {
                sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"R{i}\", \"components\": [ {{ \"type\": \"BenchSpinner\", \"target\": \"/R{i - 1}\" }} ] }}");
            }
            else
            {
                sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"R{i}\" }}");
            }

            sb.Append(i + 1 < Roots ? ",\n" : "\n");
        }

        _assets.Write("scenes/Roots.scene.json", sb.Append("] }\n").ToString());
        _world = _assets.NewWorld();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _assets.Delete();
    }

    /// <summary>Builds, activates and (from the second run on) unloads the previous copy.</summary>
    [Benchmark]
    public int LoadManyRoots()
    {
        _world.Scenes.Load("Roots");
        return _world.Scenes.ActiveScene.Roots.Count;
    }

    /// <summary>The same load, then the collection the new objects cost once the game runs on.</summary>
    [Benchmark]
    public int LoadManyRootsSettled()
    {
        _world.Scenes.Load("Roots");
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        return _world.Scenes.ActiveScene.Roots.Count;
    }
}

/// <summary>The per-level arrays a level controller reads.</summary>
public sealed class BenchLevelController : Behaviour
{
    public SceneObject[] levels = [];
    public Transform[] finishes = [];
    public Vector3[] POS = [];
    public Quaternion[] ROT = [];
    public string[] objectives = [];
    public int[] rewards = [];
    public float[] targets = [];
}

/// <summary>An assets folder made at run time: the shipped prefabs beside generated scenes and tables.</summary>
internal sealed class LevelAssets : BenchAssets
{
    public const string LevelScene = """
        { "version": 1, "objects": [
          { "repeat": { "table": "levels/levels", "as": "L" }, "name": "Level{L}",
            "template": { "name": "Level", "active": false, "position": "{start}", "children": [
              { "name": "Finish", "position": "{finish}" },
              { "name": "Machine", "position": [0, 0, "{L % 15}"] } ] } },
          { "repeat": { "list": [true, false, false, false, false], "as": "f", "step": [60, 0, 0] }, "name": "Field{f}",
            "template": { "name": "Field", "active": "{value}", "position": [0, 0.02, 100], "children": [
              { "repeat": { "grid": [30, 30], "spacing": [1.2, 1.2] }, "name": "Patch{i}",
                "template": { "prefab": "testground/Patch", "position": [0.6, 0, 0.6] } } ] } },
          { "name": "Controller", "components": [ { "type": "BenchLevelController",
            "levels": { "repeat": { "table": "levels/levels" }, "item": "/Level{i}" },
            "finishes": { "repeat": { "table": "levels/levels" }, "item": "/Level{i}/Finish" },
            "POS": { "repeat": { "table": "levels/levels" }, "item": "{start}" },
            "ROT": { "repeat": { "table": "levels/levels" }, "item": [0, "{yaw}", 0] },
            "objectives": { "repeat": { "table": "levels/levels" }, "item": "{text}" },
            "rewards": { "repeat": { "table": "levels/levels" }, "item": "{reward}" },
            "targets": { "repeat": { "table": "levels/levels" }, "item": "{target}" } } ] }
        ] }
        """;

    public LevelAssets()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "prefabs");
        var prefabs = Path.Combine(Root, "prefabs");
        Directory.CreateDirectory(prefabs);
        foreach (var f in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(prefabs, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public static string LevelTable()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("""{ "version": 1, "defaults": { "start": [0, 0, 0], "yaw": 0, "finish": [0, 0, 40], "text": "", "reward": 0, "target": 0 }, "rows": [ {}""");
        for (var l = 1; l <= 75; l++)
        {
            sb.Append(ci, $$"""
                , { "start": [{{l % 15 * 3}}, 0, {{-l}}], "yaw": {{l * 7 % 360}}, "finish": [0, 0, {{40 + l}}], "text": "Level {{l}}: work the field", "reward": {{100 + (10 * l)}}, "target": 0.9 }
                """);
        }

        return sb.Append("] }").ToString();
    }

    public static void Check(World world)
    {
        var controller = world.Find("Controller")!.GetComponent<BenchLevelController>()!;
        var patches = world.Scenes.FindAllWithTag("Patch").Count;
        if (controller.levels.Length != 76 || controller.POS.Length != 76 || controller.finishes[75] is null || patches != 900)
        {
            throw new InvalidOperationException($"the level scene is not as meant: {controller.levels.Length} levels, {patches} active patches");
        }
    }

    public World NewWorld() => new(new WorldOptions
    {
        Clock = new FixedClock(),
        Assets = new Platform.Scenes.JsonAssetSource(Root),
        Modules = [new GrainwickGame(), new BenchModule()],
    });
}
