using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// One build of a scene or template from parsed files. First the whole tree is made (objects,
/// transforms, components, prefab instances and repetitions); then the component fields are
/// filled in file order, so that every reference and handler can see the finished tree.
/// </summary>
internal sealed partial class JsonSceneBuilder
{
    /// <summary>More objects than this in one build is taken as a runaway repetition.</summary>
    public const int MaxObjects = 1_000_000;

    private const float TreeShare = 0.6f;

    private readonly JsonAssetSource _source;
    private readonly Action<float>? _progress;
    private readonly List<SceneObject> _roots = [];
    private readonly List<Assignment> _assignments = [];
    private readonly List<string> _prefabStack = [];
    private long _expected = 1;
    private int _built;
    private float _reported = -1f;

    public JsonSceneBuilder(JsonAssetSource source, ComponentRegistry registry, Action<float>? progress)
    {
        _source = source;
        Registry = registry;
        _progress = progress;
    }

    public ComponentRegistry Registry { get; }

    public JsonAssetSource Source => _source;

    public IReadOnlyList<SceneObject> BuildScene(ParsedFile file)
    {
        var root = file.Document.RootElement;
        var fs = new FileScope(file.File, null);
        JsonElement? objects = null;
        ReadHeader(root, fs, "scene", "objects", ref objects);
        if (objects is not { } list || list.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException(fs.File, null, "objects", objects is null ? "a scene needs \"objects\": [ ... ]" : $"expected an array of objects, found {JsonValues.Describe(objects.Value)}");
        }

        foreach (var node in list.EnumerateArray())
        {
            _expected += CountNodes(node);
        }

        var i = 0;
        foreach (var node in list.EnumerateArray())
        {
            BuildNodes(node, null, fs, null, $"objects[{i++}]");
        }

        FillFields(0, final: true);
        Report(1f);
        return _roots;
    }

    public SceneObject BuildTemplate(ParsedFile file)
    {
        var root = BuildFileRoot(file, null, null);
        _roots.Add(root);
        FillFields(0, final: true);
        return root;
    }

    private static void ReadHeader(JsonElement root, FileScope fs, string kind, string bodyKey, ref JsonElement? body)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(fs.File, null, null, $"a {kind} file is a JSON object, not {JsonValues.Describe(root)}");
        }

        JsonElement? version = null;
        foreach (var p in root.EnumerateObject())
        {
            if (p.NameEquals("version"))
            {
                version = p.Value;
            }
            else if (p.NameEquals(bodyKey) && body is null)
            {
                body = p.Value;
            }
            else
            {
                throw new SceneDataException(fs.File, null, p.Name, $"unknown key in a {kind} file (it has \"version\" and \"{bodyKey}\")");
            }
        }

        if (version is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out var n) || n != JsonAssetSource.FormatVersion)
        {
            throw new SceneDataException(fs.File, null, "version", version is null
                ? $"a {kind} file needs \"version\": {JsonAssetSource.FormatVersion}"
                : $"version {version.Value.GetRawText()} is not readable here (this loader reads version {JsonAssetSource.FormatVersion})");
        }
    }

    private SceneObject CreateObject(string name, SceneObject? parent, FileScope fs)
    {
        if (++_built > MaxObjects)
        {
            throw new SceneDataException(fs.File, parent?.Path, null, $"the build makes more than {MaxObjects} objects (a runaway repetition?)");
        }

        var obj = new SceneObject(name);
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            parent.AddChildUnlinked(obj);
        }

        if ((_built & 255) == 0)
        {
            Report(TreeShare * _built / _expected);
        }

        return obj;
    }

    /// <summary>Fills the fields queued from the mark on, in order, and drops them from the queue.</summary>
    private void FillFields(int mark, bool final)
    {
        var count = _assignments.Count;
        for (var i = mark; i < count; i++)
        {
            var a = _assignments[i];
            var owner = a.Component.Owner;
            var scope = new ReadScope(this, a.File.PathBase, owner, a.Substitution);
            var binder = TypeBinder.For(a.Component.GetType());
            try
            {
                binder.Fill(a.Component, a.Fields, scope, a.SkipType);
            }
            catch (DataFault f)
            {
                throw new SceneDataException(a.File.File, owner.Path, a.Component.GetType().Name + f.Location, f.Problem);
            }

            if (final && (i & 255) == 0)
            {
                Report(TreeShare + ((1f - TreeShare) * i / count));
            }
        }

        _assignments.RemoveRange(mark, count - mark);
    }

    private void Report(float fraction)
    {
        if (_progress is null || (fraction < _reported + 0.01f && fraction < 1f))
        {
            return;
        }

        _reported = fraction;
        _progress(Math.Clamp(fraction, 0f, 1f));
    }

    /// <summary>The file a value was written in and the object its relative paths start from (null: the scene roots).</summary>
    internal readonly record struct FileScope(string File, SceneObject? PathBase);

    private readonly record struct Assignment(Component Component, JsonElement Fields, FileScope File, Substitution? Substitution, bool SkipType);
}
