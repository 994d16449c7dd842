using Grainwick.Platform.Scenes;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Timing;

namespace Grainwick.Platform.Core;

/// <summary>
/// The running game: time, loaded scenes, the callbacks of their objects, and the services the
/// behaviours use. One frame (<see cref="Step(float)"/>): main-thread queue, first frames, every-frame
/// step, delayed calls, timers, sequences, physics, late systems, destruction, scene switches, store flush.
/// </summary>
public sealed class World : IDisposable
{
    private readonly IClock _clock;
    private readonly List<IFrameSystem> _systems = [];
    private readonly List<SceneObject> _toDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];
    private readonly ScriptedInput? _scriptedInput;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _clock = options.Clock;
        Log = options.Log ?? new Log();
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Timers = new Timers(this);
        Dispatcher = new MainThreadDispatcher(Log);
        Store = options.Store ?? new MemoryStore();
        Analytics = options.Analytics ?? new MemoryAnalytics();
        // Scripted input (the default, and the headless host's) ends its presses with each frame.
        _scriptedInput = options.Input is null ? new ScriptedInput() : options.Input as ScriptedInput;
        Input = options.Input ?? _scriptedInput!;
        Random = new RandomSource(options.Seed);
        App = new AppServices(this, options.Links ?? new RecordingLinkOpener(), options.NetworkReachable);
        Components = new ComponentRegistry();
        Components.RegisterAssembly(typeof(World).Assembly);
        Art = new Rendering.ArtLibrary();
        StaticReset.Reset(options.Modules.SelectMany(m => m.Assemblies));
        foreach (var m in options.Modules)
        {
            m.ResetStatics();
            m.Register(Components);
            m.RegisterArt(Art);
        }

        Modules = options.Modules;
        StrictAssets = options.StrictAssets;
        Assets = options.Assets ?? new EmptyAssetSource();
        Scenes = new SceneManager(this);
    }

    public Log Log { get; }

    public GameTime Time { get; }

    public Lifecycle Lifecycle { get; }

    public SequenceRunner Sequences { get; }

    public DelayedCalls DelayedCalls { get; }

    /// <summary>One-off work after seconds of game or real time (<c>Timers.After</c>), stoppable through its handle.</summary>
    public Timers Timers { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public IStore Store { get; }

    public IAnalytics Analytics { get; }

    public IInput Input { get; }

    public RandomSource Random { get; }

    public AppServices App { get; }

    public ComponentRegistry Components { get; }

    public IReadOnlyList<IGameModule> Modules { get; }

    /// <summary>True when unknown art names are errors rather than warnings (see <see cref="WorldOptions.StrictAssets"/>).</summary>
    public bool StrictAssets { get; }

    /// <summary>The models and textures scenes may name: the engine's own and the modules'.</summary>
    public Rendering.ArtLibrary Art { get; }

    public IAssetSource Assets { get; }

    public SceneManager Scenes { get; }

    /// <summary>Where the last frame's time went (drawing is measured by the window).</summary>
    public FrameTimings LastFrameTimings { get; private set; }

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Adds an engine system, stepped in its phase in the order added.</summary>
    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    /// <summary>The first system of that type, or null.</summary>
    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        // A loop, not OfType: bodies and colliders ask for the physics every frame.
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Steps one frame with the clock's next delta.</summary>
    public void Step() => Step(_clock.NextFrameSeconds());

    /// <summary>Steps one frame of the given real length.</summary>
    public void Step(float realSeconds)
    {
        InFrame = true;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        long afterBehaviours, afterPhysics, afterLate;
        try
        {
            Time.Advance(realSeconds);
            Dispatcher.RunQueue();
            Scenes.ApplyPendingActivation();
            RunSystems(FramePhase.Early);
            Lifecycle.RunFirstFrames();
            Lifecycle.RunUpdates();
            DelayedCalls.Step();
            Timers.Step();
            Sequences.Step();
            afterBehaviours = System.Diagnostics.Stopwatch.GetTimestamp();
            RunSystems(FramePhase.Physics);
            afterPhysics = System.Diagnostics.Stopwatch.GetTimestamp();
            RunSystems(FramePhase.Late);
            FlushDestroys();
            Scenes.ApplyPendingLoad();
            _scriptedInput?.EndFrame();
        }
        finally
        {
            InFrame = false;
        }

        FlushStore();
        afterLate = System.Diagnostics.Stopwatch.GetTimestamp();
        LastFrameTimings = new FrameTimings(
            System.Diagnostics.Stopwatch.GetElapsedTime(start, afterBehaviours).TotalMilliseconds,
            System.Diagnostics.Stopwatch.GetElapsedTime(afterBehaviours, afterPhysics).TotalMilliseconds,
            System.Diagnostics.Stopwatch.GetElapsedTime(afterPhysics, afterLate).TotalMilliseconds,
            System.Diagnostics.Stopwatch.GetElapsedTime(start, afterLate).TotalMilliseconds);
    }

    /// <summary>Writes what changed to the store; failures are logged, values stay queued.</summary>
    public void FlushStore()
    {
        try
        {
            Store.Flush();
        }
        catch (Exception ex)
        {
            Log.Error($"Saving progress failed: {ex.Message}");
        }
    }

    /// <summary>The active object of that name (or slash path from a root) in the loaded scenes.</summary>
    public SceneObject? Find(string nameOrPath) => Scenes.Find(nameOrPath);

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => Scenes.FindWithTag(tag);

    /// <summary>Every active object with the tag.</summary>
    public List<SceneObject> FindAllWithTag(string tag) => Scenes.FindAllWithTag(tag);

    /// <summary>
    /// The first component of type T on an object active in the hierarchy of the loaded scenes
    /// (the active scene, then the objects kept across loads), in hierarchy order; null when there
    /// is none. A disabled component on an active object counts.
    /// </summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene.RootList)
            {
                if (FirstActive<T>(root) is { } hit)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type T on objects active in the hierarchy of the loaded scenes, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene.RootList)
            {
                CollectActive(root, list);
            }
        }

        return list;
    }

    private IEnumerable<Scene> LiveScenes()
    {
        yield return Scenes.ActiveScene;
        yield return Scenes.Persistent;
    }

    private static T? FirstActive<T>(SceneObject o)
        where T : class
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.ComponentsIfAny is { } components)
        {
            foreach (var c in components)
            {
                if (c is T t && !c.IsDestroyedComponent)
                {
                    return t;
                }
            }
        }

        if (o.ChildrenIfAny is { } children)
        {
            foreach (var child in children)
            {
                if (FirstActive<T>(child) is { } hit)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    private static void CollectActive<T>(SceneObject o, List<T> into)
        where T : class
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (o.ComponentsIfAny is { } components)
        {
            foreach (var c in components)
            {
                if (c is T t && !c.IsDestroyedComponent)
                {
                    into.Add(t);
                }
            }
        }

        if (o.ChildrenIfAny is { } children)
        {
            foreach (var child in children)
            {
                CollectActive(child, into);
            }
        }
    }

    /// <summary>
    /// Copies a template (or any object) with its children and components; references inside the
    /// copied tree point at the copies. The copy joins the active scene under the given parent.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) => InstantiateCore(template, parent, null);

    /// <summary>Copies a template and places it at a world pose before it activates.</summary>
    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null) =>
        InstantiateCore(template, parent, (position, rotation));

    private SceneObject InstantiateCore(SceneObject template, SceneObject? parent, (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? pose)
    {
        var copy = ObjectCopier.Copy(template);
        var scene = parent?.Scene ?? Scenes.ActiveScene;
        if (parent is not null)
        {
            parent.AddChildUnlinked(copy);
            copy.SetSceneRecursive(parent.Scene);
        }
        else
        {
            copy.AttachAsRoot(scene);
        }

        Transform.ForceDirtyTree(copy);
        if (pose is { } p)
        {
            copy.Transform.Position = p.Position;
            copy.Transform.Rotation = p.Rotation;
        }

        if (copy.ActiveSelf && scene.IsLive && (parent?.ActiveInHierarchy ?? true))
        {
            Lifecycle.ActivateTree(copy);
        }

        return copy;
    }

    /// <summary>Destroys the object and its children at the end of the frame (at once outside a frame).</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (InFrame)
        {
            _toDestroy.Add(obj);
            return;
        }

        DestroyNow(obj);
    }

    /// <summary>
    /// Removes one component from its object at the end of the frame (at once outside a frame):
    /// it gets <see cref="Component.OnDeactivated"/> if it was active and
    /// <see cref="Component.OnDestroyed"/> if it was created; its sequences and delayed calls end.
    /// The object and its other components stay.
    /// </summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyedComponent || component.Owner is null)
        {
            return;
        }

        if (InFrame)
        {
            if (!_componentsToDestroy.Contains(component))
            {
                _componentsToDestroy.Add(component);
            }

            return;
        }

        DestroyComponentNow(component);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyedComponent)
        {
            return;
        }

        Lifecycle.DestroyComponent(component);
        component.Owner.ComponentList.Remove(component);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        Lifecycle.DeactivateTree(obj);
        DestroyComponents(obj);
        obj.DetachFromScene();
    }

    private void DestroyComponents(SceneObject obj)
    {
        obj.IsDestroyed = true;
        if (obj.ComponentsIfAny is { } components)
        {
            foreach (var c in components)
            {
                Lifecycle.DestroyComponent(c);
            }
        }

        if (obj.ChildrenIfAny is { } children)
        {
            foreach (var child in children)
            {
                DestroyComponents(child);
            }
        }
    }

    private void FlushDestroys()
    {
        for (var i = 0; i < _componentsToDestroy.Count; i++)
        {
            DestroyComponentNow(_componentsToDestroy[i]);
        }

        _componentsToDestroy.Clear();
        for (var i = 0; i < _toDestroy.Count; i++)
        {
            DestroyNow(_toDestroy[i]);
        }

        _toDestroy.Clear();
    }

    private void RunSystems(FramePhase phase)
    {
        // By index: a system may be added while the systems run (the physics joins with its first collider).
        for (var i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Phase != phase)
            {
                continue;
            }

            try
            {
                s.Step(this);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in {s.GetType().Name}: {ex.GetType().Name}: {ex.Message}");
                Log.Debug(ex.ToString());
            }
        }
    }

    /// <summary>Unloads every scene (callbacks run) and flushes the store.</summary>
    public void Dispose()
    {
        Scenes.UnloadAll();
        FlushStore();
        foreach (var s in _systems.OfType<IDisposable>())
        {
            s.Dispose();
        }
    }
}
