using System.Text;

namespace Grainwick.Platform.Core;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, ordered children, a transform and components.
/// An object is live while it belongs to a loaded scene of a <see cref="World"/>; templates and
/// objects still being built are not live and get no callbacks.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of objects that were given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates a detached object; add it to a scene or a parent to make it live.</summary>
    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to, or null while detached.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The world this object lives in, or null while detached.</summary>
    public World? World => Scene?.World;

    public SceneObject? Parent => _parent;

    public int ChildCount => _children.Count;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and it belongs to a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object was destroyed (or queued for destruction).</summary>
    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    /// <summary>The slash-separated names from the scene root down to this object.</summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            for (var o = this; o is not null; o = o._parent)
            {
                names.Add(o.Name);
            }

            names.Reverse();
            var sb = new StringBuilder();
            foreach (var n in names)
            {
                sb.Append('/').Append(n);
            }

            return sb.ToString();
        }
    }

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a slash-separated relative path of names (active or not).</summary>
    public SceneObject? FindChild(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = current._parent;
                if (current is null)
                {
                    return null;
                }

                continue;
            }

            SceneObject? next = null;
            foreach (var c in current._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Sets the own active flag; live objects whose hierarchy state changes get their callbacks at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        if (Scene is not { IsLive: true })
        {
            return;
        }

        var parentActive = _parent?._activeInHierarchy ?? true;
        if (value && parentActive)
        {
            Scene.World.Lifecycle.ActivateTree(this);
        }
        else if (!value && _activeInHierarchy)
        {
            Scene.World.Lifecycle.DeactivateTree(this);
        }
    }

    /// <summary>Adds a component; on a live active object its activation runs at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance; on a live active object its activation runs at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Owner is not null && component.Owner != this)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} already belongs to {component.Owner.Path}.");
        }

        component.Owner = this;
        _components.Add(component);
        if (_activeInHierarchy && Scene is { IsLive: true })
        {
            Scene.World.Lifecycle.ActivateComponent(component);
        }

        return component;
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component assignable to the given type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>Components of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o._activeSelf)
            {
                return;
            }

            foreach (var c in o._components)
            {
                if (c is T t)
                {
                    into.Add(t);
                }
            }

            foreach (var child in o._children)
            {
                Collect(child, into, inactive);
            }
        }
    }

    /// <summary>The first component of type T on this object or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            if (o.GetComponent<T>() is { } t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Moves this object under a new parent (or to its scene's roots), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Path} cannot become a child of its own descendant {parent!.Path}.");
            }
        }

        var wasActive = _activeInHierarchy;
        var oldScene = Scene;
        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            oldScene?.RootList.Remove(this);
        }

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            oldScene?.RootList.Add(this);
        }

        Transform.ForceDirty();
        ReconcileActivation(wasActive, (parent?.Scene ?? oldScene)?.World);
    }

    internal void AttachAsRoot(Scene scene)
    {
        _parent = null;
        scene.RootList.Add(this);
        SetSceneRecursive(scene);
    }

    internal void DetachFromScene()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            Scene?.RootList.Remove(this);
        }

        SetSceneRecursive(null);
    }

    /// <summary>Appends a child while the tree is being built; no callbacks run.</summary>
    internal void AddChildUnlinked(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
        child.Scene = Scene;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    internal void ReconcileActivation(bool wasActive, World? world)
    {
        var shouldBe = _activeSelf && Scene is { IsLive: true } && (_parent?._activeInHierarchy ?? true);
        if (shouldBe && !wasActive)
        {
            Scene!.World.Lifecycle.ActivateTree(this);
        }
        else if (!shouldBe && wasActive)
        {
            world?.Lifecycle.DeactivateTree(this);
        }
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void SetActiveSelfUnlinked(bool value) => _activeSelf = value;

    /// <inheritdoc/>
    public override string ToString() => Path;
}
