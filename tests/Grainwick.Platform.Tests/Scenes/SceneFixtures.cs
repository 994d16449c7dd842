/*
 * Supplies the scene tests with a temporary assets folder and with components and data types for
 * JSON to fill. A test chains Scene, Prefab, Resource or Write calls on a TempAssets, then either
 * calls Build for the bare object tree or Host for a headless host that can load the scene into a
 * world. Both ways register this assembly's components, so scene files can name types such as
 * Probe.
 */
using System.Numerics;
using System.Text;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Scenes;

/// <summary>A throw-away assets folder with the files a test writes.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        // The fresh GUID gives each instance its own folder, so tests running side by side don't
        // share files.
        Root = Path.Combine(Path.GetTempPath(), "grainwick-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Source = new JsonAssetSource(Root);
    }

    public string Root { get; }

    public JsonAssetSource Source { get; }

    public TempAssets Scene(string name, string json) => Write($"scenes/{name}.scene.json", json);

    public TempAssets Prefab(string name, string json) => Write($"prefabs/{name}.prefab.json", json);

    public TempAssets Resource(string fileName, string json) => Write($"resources/{fileName}", json);

    /// <summary>
    /// GetBytes adds no byte-order mark, so a test that wants one must pass bytes.
    /// </summary>
    public TempAssets Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes the bytes as they are, for text that is not what a string would encode.</summary>
    public TempAssets Write(string relative, byte[] bytes)
    {
        // Parent folders are made on demand, a second write to the same path replaces the first,
        // and returning this lets calls be chained.
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>
    /// Takes in two assemblies, the one that holds World and the one with these test components,
    /// into a new registry on each call.
    /// </summary>
    public static ComponentRegistry Registry()
    {
        var r = new ComponentRegistry();
        r.RegisterAssembly(typeof(World).Assembly);
        r.RegisterAssembly(typeof(TempAssets).Assembly);
        return r;
    }

    public IReadOnlyList<SceneObject> Build(string scene, Action<float>? progress = null) => Source.BuildScene(scene, Registry(), progress);

    /// <summary>
    /// The caller owns the host and must dispose it; TempAssets deletes just its folder.
    /// </summary>
    public HeadlessHost Host() => new(new HeadlessOptions { Assets = Source, Modules = [new SceneTestModule()] });

    public void Dispose()
    {
        // An IOException, such as from a file still in use, is swallowed so that cleaning up can't
        // fail a test. Other exceptions still get out.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Registers the test components with a world.</summary>
public sealed class SceneTestModule : IGameModule
{
    public void Register(ComponentRegistry registry) => registry.RegisterAssembly(typeof(SceneTestModule).Assembly);

    public void ResetStatics()
    {
    }
}

/// <summary>
/// The values have a gap: Rice follows Corn and is 6, so a value's position in the list is not its
/// number.
/// </summary>
public enum Crop
{
    Wheat,
    Corn = 5,
    Rice,
}

/// <summary>
/// Values are single bits and can be combined: Left with Right is 3.
/// </summary>
[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

public struct Size2
{
    public float w;
    public float h;
}

public sealed class Payout
{
    public int coins;
    public string label = "";
    public Crop[] crops = [];
    public Size2 size;
}

/// <summary>A component with a field of every kind scene data can fill.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// JSON keys match these member names as written, so renaming one breaks the scenes that set it
    /// and the expected fault fields, such as "Probe.levels.item".
    /// </summary>
    public int count;
    public long big;
    public short small;
    public byte tiny;
    public float speed;
    public double precise;
    public bool flag;
    public string? title;
    public Crop crop;
    public Sides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q;
    public int[]? levels;
    public List<string>? names;
    public List<Payout>? payouts;
    public Payout? payout;
    public Size2 size;
    public SceneObject? target;
    public SceneObject[]? arrows;
    public Button? button;
    public Transform? anchor;
    public int? maybe;
    public Action? callback;
    public readonly SceneEvent changed = new();

    public int LetterPause { get; set; }

    public string Computed => "x";
}

/// <summary>Counts handler calls.</summary>
public sealed class Counter : Component
{
    public int pressed;
    /// <summary>
    /// Stays -1 until Pick or Pair runs, which tells "not called" from an argument of 0.
    /// </summary>
    public int lastArg = -1;

    public void Bump() => pressed++;

    public void Pick(int n)
    {
        pressed++;
        lastArg = n;
    }

    /// <summary>
    /// Stores the sum and leaves pressed alone, unlike Bump and Pick.
    /// </summary>
    public void Pair(int a, int b) => lastArg = a + b;
}

/// <summary>A behaviour that counts its frames, for scenes that step.</summary>
public sealed class Ticker : Behaviour
{
    public int frames;

    protected internal override void Update() => frames++;
}

/// <summary>The shape of a data asset such as "Ad Sequence".</summary>
public sealed class SequenceData
{
    public bool hideAds;
    /// <summary>
    /// The initial value is not the enum's zero value, Wheat, so an untouched field can be told
    /// from a zeroed one.
    /// </summary>
    public Crop consent = Crop.Rice;
    public string GameName { get; set; } = "";
    public List<Payout> sequence = [];
    public Size2 _size;
}

/// <summary>The per-level arrays a level controller reads, filled from a table.</summary>
public sealed class LevelArrays : Component
{
    /// <summary>
    /// Entries are indexed by level number, with 0 the placeholder row. That row has no finish,
    /// which is why the elements of finishes may be null.
    /// </summary>
    public Vector3[] starts = [];
    public Quaternion[] rotations = [];
    public string[] texts = [];
    public int[] rewards = [];
    public List<float> targets = [];
    public SceneObject[] roots = [];
    public Transform?[] finishes = [];
    public Probe[] probes = [];
}
