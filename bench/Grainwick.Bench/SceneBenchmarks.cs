using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Timing;

namespace Grainwick.Bench;

/// <summary>Loading a generated scene file of 30,000 objects (target: at most 300 ms).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneLoadBenchmarks
{
    private BenchAssets _assets = null!;
    private ComponentRegistry _registry = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = new BenchAssets();
        _assets.WriteScene("Big", BenchAssets.GenerateScene(rows: 30, perRow: 1000, activePerRow: 1000));
        _registry = BenchAssets.Registry();
    }

    [GlobalCleanup]
    public void Cleanup() => _assets.Delete();

    [Benchmark]
    public int Load30000Objects() => _assets.Source.BuildScene("Big", _registry).Count;
}

/// <summary>
/// One frame of a scene of 30,000 objects of which 1,000 are active and update, against the same
/// scene with the 29,000 inactive objects left out (targets: at most 0.2 ms, at most 1.1x).
/// </summary>
[MedianColumn]
public class SceneStepBenchmarks
{
    private BenchAssets _assets = null!;
    private World _full = null!;
    private World _activeOnly = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = new BenchAssets();
        _assets.WriteScene("Full", BenchAssets.GenerateScene(rows: 25, perRow: 1200, activePerRow: 40));
        _assets.WriteScene("ActiveOnly", BenchAssets.GenerateScene(rows: 25, perRow: 40, activePerRow: 40));
        _full = MakeWorld("Full", 1000);
        _activeOnly = MakeWorld("ActiveOnly", 1000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _full.Dispose();
        _activeOnly.Dispose();
        _assets.Delete();
    }

    [Benchmark(Baseline = true)]
    public void Step1000ActiveObjectsOnly() => _activeOnly.Step();

    [Benchmark]
    public void Step30000ObjectsOf1000Active() => _full.Step();

    private World MakeWorld(string scene, int expectedUpdating)
    {
        var world = new World(new WorldOptions { Clock = new FixedClock(), Assets = _assets.Source, Modules = [new BenchModule()] });
        world.Scenes.Load(scene);
        world.Step();
        if (world.Lifecycle.UpdatingCount != expectedUpdating)
        {
            throw new InvalidOperationException($"{scene}: {world.Lifecycle.UpdatingCount} updating components, expected {expectedUpdating}.");
        }

        return world;
    }
}

/// <summary>A behaviour that does a little work every frame, like a spinning windmill.</summary>
public sealed class BenchSpinner : Behaviour
{
    public float speed = 1f;
    public float angle;
    public string label = "";
    public SceneObject? target;

    protected internal override void Update() => angle += speed * World.Time.DeltaTime;
}

/// <summary>Registers the benchmark's components.</summary>
public sealed class BenchModule : IGameModule
{
    public void Register(ComponentRegistry registry)
    {
        registry.Register(typeof(BenchSpinner));
        registry.Register(typeof(BenchLevelController));
    }

    public void ResetStatics()
    {
    }
}

/// <summary>Scene files generated into a temporary assets folder.</summary>
internal class BenchAssets
{
    public BenchAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "grainwick-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Source = new JsonAssetSource(Root);
    }

    public string Root { get; }

    public JsonAssetSource Source { get; }

    public static ComponentRegistry Registry()
    {
        var r = new ComponentRegistry();
        r.RegisterAssembly(typeof(World).Assembly);
        new BenchModule().Register(r);
        return r;
    }

    public void WriteScene(string name, string json) => Write(Path.Combine("scenes", name + ".scene.json"), json);

    /// <summary>Writes a file under the folder, making its folders first.</summary>
    public void Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Rows of objects written out one by one (no repetition), each with a transform and a spinner;
    /// objects past activePerRow in a row are inactive; every tenth refers to its row.
    /// </summary>
    public static string GenerateScene(int rows, int perRow, int activePerRow)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(rows * perRow * 200);
        sb.Append("{ \"version\": 1, \"objects\": [\n");
        for (var r = 0; r < rows; r++)
        {
            sb.Append(ci, $"  {{ \"name\": \"Row{r}\", \"position\": [0, 0, {r * 2}], \"children\": [\n");
            for (var i = 0; i < perRow; i++)
            {
                sb.Append(ci, $"    {{ \"name\": \"Obj{i}\"");
                if (i >= activePerRow)
                {
                    sb.Append(", \"active\": false");
                }

                sb.Append(ci, $", \"position\": [{i * 0.5f}, 0, 0], \"rotation\": [0, {i % 360}, 0], \"components\": [ {{ \"type\": \"BenchSpinner\", \"speed\": {1 + (i % 7) * 0.25f}, \"label\": \"spinner {i}\"");
                if (i % 10 == 0)
                {
                    sb.Append(ci, $", \"target\": \"/Row{r}\"");
                }

                sb.Append(" } ] }");
                sb.Append(i + 1 < perRow ? ",\n" : "\n");
            }

            sb.Append(r + 1 < rows ? "  ] },\n" : "  ] }\n");
        }

        sb.Append("] }\n");
        return sb.ToString();
    }

    public void Delete()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
