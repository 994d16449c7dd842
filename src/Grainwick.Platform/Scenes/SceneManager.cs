using System.Buffers;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// The loaded scenes: one active scene plus the persistent scene of objects that survive loads.
/// A load unloads the old scene (its components are deactivated, then destroyed), activates the
/// new one in hierarchy order and then raises <see cref="SceneLoaded"/> once.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _data = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _async = [];
    private string? _pendingLoad;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene(world, "Persistent") { IsLive = true };
        ActiveScene = new Scene(world, "Empty") { IsLive = true };
    }

    /// <summary>The scene loaded last.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised once per load, after the new scene's objects were created and activated, before their first frames.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Loads a scene by name. Outside a frame it happens at once; inside one, at the end of the
    /// frame, so that the handler that asked finishes first. A fault is logged and the old scene stays.
    /// </summary>
    public void Load(string name)
    {
        if (_world.InFrame)
        {
            _pendingLoad = name;
            return;
        }

        LoadNow(name);
    }

    /// <summary>Loads the scene at that place in the build order (see <see cref="BuildOrder"/>).</summary>
    public void Load(int buildIndex) => Load(SceneAt(buildIndex));

    /// <summary>Starts building the scene at that place in the build order.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex) => LoadAsync(SceneAt(buildIndex));

    /// <summary>The scenes by build index, as the asset source lists them.</summary>
    public IReadOnlyList<string> BuildOrder => _world.Assets.BuildOrder();

    /// <summary>The scene's place in the build order, or -1 when it is not listed.</summary>
    public int BuildIndexOf(string name)
    {
        var order = BuildOrder;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Starts building a scene on a worker thread; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        var registry = _world.Components;
        var assets = _world.Assets;
        op.Build = Task.Run(() => assets.BuildScene(name, registry, op.ReportBuild));
        _async.Add(op);
        return op;
    }

    private string SceneAt(int buildIndex)
    {
        var order = BuildOrder;
        if (buildIndex >= 0 && buildIndex < order.Count)
        {
            var name = order[buildIndex];
            if (_world.Assets.HasScene(name))
            {
                return name;
            }

            return Refuse($"Scene {buildIndex} of {_world.Assets.BuildOrderName} is \"{name}\", which does not exist yet");
        }

        var listed = order.Count == 0 ? "lists no scenes" : "is " + string.Join(", ", order.Select((n, i) => $"{i} {n}"));
        return Refuse($"There is no scene {buildIndex} in the build order: {_world.Assets.BuildOrderName} {listed}");

        string Refuse(string message)
        {
            _world.Log.Error(message);
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, message);
        }
    }

    /// <summary>Moves a root object into the persistent scene so that it survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (root.Scene == Persistent)
        {
            return;
        }

        root.DetachFromScene();
        root.AttachAsRoot(Persistent);
    }

    /// <summary>
    /// Adds an object built in code as a root of the active scene; it is created and activated at
    /// once when it is active. Tests and tools build scenes this way.
    /// </summary>
    public SceneObject AddRoot(SceneObject root)
    {
        if (root.Scene is not null || root.Parent is not null)
        {
            throw new InvalidOperationException($"{root.Path} already belongs to a scene or a parent.");
        }

        root.AttachAsRoot(ActiveScene);
        Transform.ForceDirtyTree(root);
        if (root.ActiveSelf && ActiveScene.IsLive)
        {
            _world.Lifecycle.ActivateTree(root);
        }

        return root;
    }

    /// <summary>A template from the resources, built once and cached (copy it with Instantiate).</summary>
    public SceneObject LoadTemplate(string name)
    {
        if (!_templates.TryGetValue(name, out var t))
        {
            t = _world.Assets.LoadTemplate(name, _world.Components);
            ArtCheck.Verify(_world, name, [t]);
            _templates[name] = t;
        }

        return t;
    }

    /// <summary>A data asset from the resources, read once and cached.</summary>
    public T LoadData<T>(string name)
        where T : class
    {
        if (_data.TryGetValue(name, out var d) && d is T typed)
        {
            return typed;
        }

        var loaded = _world.Assets.LoadData<T>(name);
        _data[name] = loaded;
        return loaded;
    }

    /// <summary>The active object of that name, or of that slash path from a root, in the loaded scenes.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var parts = nameOrPath.TrimStart('/');
            var slash = parts.IndexOf('/', StringComparison.Ordinal);
            var rootName = slash < 0 ? parts : parts[..slash];
            foreach (var scene in LiveScenes())
            {
                foreach (var r in scene.RootList)
                {
                    if (!r.NameIs(rootName))
                    {
                        continue;
                    }

                    var found = slash < 0 ? r : r.FindChild(parts[(slash + 1)..]);
                    if (found is { ActiveInHierarchy: true })
                    {
                        return found;
                    }
                }
            }

            return null;
        }

        foreach (var scene in LiveScenes())
        {
            foreach (var r in scene.RootList)
            {
                if (FindActive(r, o => o.NameIs(nameOrPath)) is { } hit)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>The first active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in LiveScenes())
        {
            foreach (var r in scene.RootList)
            {
                if (FindActive(r, o => o.Tag == tag) is { } hit)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>Every active object with the tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in LiveScenes())
        {
            foreach (var r in scene.RootList)
            {
                CollectActive(r, o => o.Tag == tag, list);
            }
        }

        return list;
    }

    internal void ApplyPendingActivation()
    {
        for (var i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.Build is not { IsCompleted: true } build)
            {
                continue;
            }

            if (build.IsFaulted || build.IsCanceled)
            {
                var ex = build.Exception?.InnerException ?? build.Exception ?? (Exception)new OperationCanceledException();
                op.Error = ex;
                _world.Log.Error($"Loading scene {op.SceneName} failed: {ex.Message}");
                op.Finish();
                _async.RemoveAt(i--);
                continue;
            }

            op.ReportBuild(1f);
            if (!op.AllowActivation)
            {
                continue;
            }

            _async.RemoveAt(i--);
#pragma warning disable RS0030 // The build has completed: reading its result does not block.
            var roots = build.Result;
#pragma warning restore RS0030
            var scene = new Scene(_world, op.SceneName);
            try
            {
                Attach(scene, roots);
            }
            catch (SceneDataException ex)
            {
                op.Error = ex;
                _world.Log.Error($"Loading scene {op.SceneName} failed: {ex.Message}");
                op.Finish();
                continue;
            }

            Activate(scene, roots);
            op.Finish();
        }
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            try
            {
                LoadNow(name);
            }
            catch (Exception)
            {
                // Already logged; a load asked for inside a frame must not break the frame loop.
            }
        }
    }

    internal void UnloadAll()
    {
        Unload(ActiveScene);
        Unload(Persistent);
    }

    private void LoadNow(string name)
    {
        // Made before the build, so that by the time every new object points at it the scene is
        // as old as they are: a young scene named by a million old objects costs every collection.
        var scene = new Scene(_world, name);
        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = _world.Assets.BuildScene(name, _world.Components);
            Attach(scene, roots);
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Loading scene {name} failed: {ex.Message}");
            throw;
        }

        Activate(scene, roots);
    }

    /// <summary>
    /// Makes the built roots the new scene's, checking their art on the way: one walk of the new tree
    /// instead of two. A fault leaves the old scene as it is; the new one, which nothing sees yet, is dropped.
    /// </summary>
    private void Attach(Scene scene, IReadOnlyList<SceneObject> roots)
    {
        // A build's own list becomes the scene's; any other is copied, as its maker may keep it.
        var taken = roots is BuiltRoots own && scene.TakeRoots(own);
        if (!taken)
        {
            scene.RootList.EnsureCapacity(roots.Count);
        }

        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            ArtCheck.Verify(_world, scene.Name, r);
            r.AttachAsRoot(scene, listed: taken);
        }
    }

    /// <summary>Unloads the active scene and makes the attached one active, activating its roots in order.</summary>
    private void Activate(Scene scene, IReadOnlyList<SceneObject> roots)
    {
        var name = scene.Name;
        Unload(ActiveScene);
        ActiveScene = scene;
        scene.IsLive = true;
        // Walk a borrowed copy of the built list: callbacks may add or move roots, and the scene
        // may have taken the built list as its own.
        var count = roots.Count;
        var walk = Borrow(roots);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = walk[i];
                if (r.Scene == scene && r.ActiveSelf)
                {
                    _world.Lifecycle.ActivateTree(r);
                }
            }
        }
        finally
        {
            ArrayPool<SceneObject>.Shared.Return(walk, clearArray: true);
        }

        _world.Log.Debug($"Scene {name} loaded");
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Exception in a scene-loaded handler: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void Unload(Scene scene)
    {
        // Walk a copy (callbacks may add or move roots), borrowed: a large scene would otherwise
        // leave a large array behind on every load.
        var count = scene.RootList.Count;
        var roots = Borrow(scene.RootList);
        try
        {
            for (var i = 0; i < count; i++)
            {
                _world.Lifecycle.DeactivateTree(roots[i]);
            }

            // The roots leave the list at once: taking them out one by one is quadratic in their number.
            if (Holds(scene.RootList, roots, count))
            {
                scene.RootList.Clear();
            }
            else
            {
                // A callback added or moved roots: keep the ones that came after the copy.
                var gone = new HashSet<SceneObject>(new ArraySegment<SceneObject>(roots, 0, count), ReferenceEqualityComparer.Instance);
                scene.RootList.RemoveAll(gone.Contains);
            }

            for (var i = 0; i < count; i++)
            {
                _world.DestroyNow(roots[i]);
            }
        }
        finally
        {
            ArrayPool<SceneObject>.Shared.Return(roots, clearArray: true);
        }

        scene.IsLive = false;
        _world.Lifecycle.ForgetDestroyed();
    }

    /// <summary>A copy of the list in an array from the shared pool; give it back cleared.</summary>
    private static SceneObject[] Borrow(IReadOnlyList<SceneObject> list)
    {
        var copy = ArrayPool<SceneObject>.Shared.Rent(list.Count);
        if (list is List<SceneObject> l)
        {
            l.CopyTo(copy);
        }
        else
        {
            for (var i = 0; i < list.Count; i++)
            {
                copy[i] = list[i];
            }
        }

        return copy;
    }

    /// <summary>True when the list holds exactly the first count items, in this order.</summary>
    private static bool Holds(List<SceneObject> list, SceneObject[] items, int count)
    {
        if (list.Count != count)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!ReferenceEquals(list[i], items[i]))
            {
                return false;
            }
        }

        return true;
    }

    private IEnumerable<Scene> LiveScenes()
    {
        yield return ActiveScene;
        yield return Persistent;
    }

    private static SceneObject? FindActive(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (match(o))
        {
            return o;
        }

        if (o.ChildrenIfAny is { } children)
        {
            foreach (var c in children)
            {
                if (FindActive(c, match) is { } hit)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    private static void CollectActive(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (match(o))
        {
            into.Add(o);
        }

        if (o.ChildrenIfAny is { } children)
        {
            foreach (var c in children)
            {
                CollectActive(c, match, into);
            }
        }
    }
}
