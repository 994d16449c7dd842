using System.Buffers;
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// One build of a scene or template from parsed files. First the whole tree is made (objects,
/// transforms, components, prefab instances and repetitions); then the component fields are
/// filled in file order, so that every reference and handler can see the finished tree.
/// </summary>
internal sealed partial class JsonSceneBuilder : IDisposable
{
    /// <summary>More objects than this in one build is taken as a runaway repetition.</summary>
    public const int MaxObjects = 1_000_000;

    /// <summary>Prefab instances inside prefab instances, and scenes built on scenes, nest at most this deep.</summary>
    public const int MaxNesting = 64;

    /// <summary>Objects sit at most this deep below a root.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// The part of the progress range given to making the tree; the final filling of fields gets
    /// the rest.
    /// </summary>
    private const float TreeShare = 0.6f;

    private readonly JsonAssetSource _source;
    private readonly Action<float>? _progress;
    private readonly BuiltRoots _roots = [];
    private readonly NameBlock _names = new();
    private readonly List<Assignment> _assignments = [];
    private readonly List<string> _prefabStack = [];
    private readonly List<ParsedFile> _owned = [];
    private RootIndex? _rootIndex;

    // Each root's name hash, taken as the root is made (its name is still in cache then), so that
    // indexing a large scene's roots need not read every root again. Stale once a root made
    // earlier is renamed; the index then hashes the names itself.
    private int[] _rootHashes = [];
    private bool _rootHashesStale;
    private bool _treeDone;
    /// <summary>
    /// The estimated number of objects, the divisor for tree progress. It starts at 1, so it is not
    /// zero even before anything is counted, and grows as prefab files are opened.
    /// </summary>
    private long _expected = 1;
    private int _built;
    /// <summary>
    /// Starts below zero so that a first report of 0 still clears the minimum step in Report.
    /// </summary>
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
        BuildSceneFile(file, [file.File]);
        FillFields(0, final: true);
        Report(1f);
        return _roots;
    }

    /// <summary>Lets go of the base scene files this build read.</summary>
    public void Dispose()
    {
        foreach (var f in _owned)
        {
            f.Dispose();
        }

        _owned.Clear();
        _rootIndex?.Dispose();
        _rootIndex = null;
        if (_rootHashes.Length > 0)
        {
            ArrayPool<int>.Shared.Return(_rootHashes);
            _rootHashes = [];
        }
    }

    public SceneObject BuildTemplate(ParsedFile file)
    {
        var root = BuildFileRoot(file, null, null);
        FillFields(0, final: true);
        return root;
    }

    private static void ReadHeader(JsonElement root, FileScope fs, string kind, string bodyKey, ref JsonElement? body)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(fs.File, null, null, $"a {kind} file is a JSON object, not {JsonValues.Describe(root)}");
        }

        var slots = new JsonElement?[] { null, body };
        if (JsonKeys.Read(root, ["version", bodyKey], slots, out var twice) is { } bad)
        {
            throw new SceneDataException(fs.File, null, bad, twice ? JsonKeys.GivenTwice : $"unknown key in a {kind} file (it has \"version\" and \"{bodyKey}\")");
        }

        body = slots[1];
        CheckVersion(slots[0], fs, kind);
    }

    private static void CheckVersion(JsonElement? version, FileScope fs, string kind)
    {
        if (version is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out var n) || n != JsonAssetSource.FormatVersion)
        {
            throw new SceneDataException(fs.File, null, "version", version is null
                ? $"a {kind} file needs \"version\": {JsonAssetSource.FormatVersion}"
                : $"version {version.Value.GetRawText()} is not readable here (this loader reads version {JsonAssetSource.FormatVersion})");
        }
    }

    /// <summary>Adds a new object to the parent or the roots, counting it against the build's limits.</summary>
    private SceneObject CreateObject(SceneObject obj, SceneObject? parent, FileScope fs)
    {
        if (++_built > MaxObjects)
        {
            throw new SceneDataException(fs.File, parent?.Path, null, $"the build makes more than {MaxObjects} objects (a runaway repetition?)");
        }

        if (parent is not null)
        {
            var depth = 1;
            for (var p = parent; p is not null; p = p.Parent)
            {
                if (++depth > MaxDepth)
                {
                    throw new SceneDataException(fs.File, parent.Path.Length > 200 ? parent.Path[..200] + "..." : parent.Path, null, $"objects nest more than {MaxDepth} deep");
                }
            }
        }

        if (parent is null)
        {
            EnsureRootCapacity(_roots.Count + 1);
            _rootHashes[_roots.Count] = RootIndex.Hash(obj.NameSpan);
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

    /// <summary>Room for that many roots, in the list and beside it for their hashes.</summary>
    private void EnsureRootCapacity(int count)
    {
        _roots.EnsureCapacity(count);
        if (count <= _rootHashes.Length)
        {
            return;
        }

        var grown = ArrayPool<int>.Shared.Rent(Math.Max(count, Math.Max(16, _rootHashes.Length * 2)));
        _rootHashes.AsSpan(0, _roots.Count).CopyTo(grown);
        if (_rootHashes.Length > 0)
        {
            ArrayPool<int>.Shared.Return(_rootHashes);
        }

        _rootHashes = grown;
    }

    /// <summary>Keeps the roots' hashes right after the builder renamed an object.</summary>
    private void Renamed(SceneObject obj)
    {
        if (obj.Parent is not null)
        {
            return;
        }

        if (_roots.Count > 0 && ReferenceEquals(_roots[^1], obj))
        {
            _rootHashes[_roots.Count - 1] = RootIndex.Hash(obj.NameSpan);
        }
        else
        {
            _rootHashesStale = true;
        }
    }

    /// <summary>Fills the fields queued from the mark on, in order, and drops them from the queue.</summary>
    private void FillFields(int mark, bool final)
    {
        _treeDone |= final;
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
        // Passes on steps of at least 0.01, and 1 in any case. A fraction that falls because a
        // prefab raised the expected count is dropped, so reported progress does not go backwards.
        if (_progress is null || (fraction < _reported + 0.01f && fraction < 1f))
        {
            return;
        }

        _reported = fraction;
        _progress(Math.Clamp(fraction, 0f, 1f));
    }

    /// <summary>The file a value was written in and the object its relative paths start from (null: the scene roots).</summary>
    internal readonly record struct FileScope(string File, SceneObject? PathBase);

    /// <summary>
    /// Holds all that is needed to read the fields later. A JsonElement is a view into its
    /// JsonDocument, so the parsed files must stay undisposed until the last fill is done.
    /// </summary>
    private readonly record struct Assignment(Component Component, JsonElement Fields, FileScope File, Substitution? Substitution, bool SkipType);
}
