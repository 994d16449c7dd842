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

    // Made on first use: most objects of a large scene are leaves, and two empty lists each would
    // be most of what such a scene allocates.
    private List<SceneObject>? _children;
    private List<Component>? _components;
    private Transform? _transform;
    private SceneObject? _parent;

    // The name: a string, or a block of many objects' names in which it starts at _nameAt (see NameBlock).
    private object _name;
    private readonly int _nameAt;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates a detached object; add it to a scene or a parent to make it live.</summary>
    public SceneObject(string name)
    {
        _name = name;
    }

    /// <summary>An object whose name sits in a block of names, as the scene loader makes them.</summary>
    internal SceneObject(char[] nameBlock, int at)
    {
        _name = nameBlock;
        _nameAt = at;
    }

    public string Name
    {
        get => _name is char[] block ? NameFromBlock(block) : (string)_name;
        set => _name = value;
    }

    /// <summary>The name's characters, without making a string of them.</summary>
    internal ReadOnlySpan<char> NameSpan => _name is char[] block ? NameBlock.Read(block, _nameAt) : (string)_name;

    /// <summary>Whether the object has that name, compared without making a string of its own.</summary>
    internal bool NameIs(string name) => _name is char[] block ? NameBlock.Read(block, _nameAt).SequenceEqual(name) : (string)_name == name;

    public string Tag { get; set; } = Untagged;

    /// <summary>The object's place; made on first use, so that objects nobody moves or asks about carry none.</summary>
    public Transform Transform => _transform ?? MakeTransform();

    /// <summary>The transform, or null while nobody asked for it (it would still be at the origin, unrotated, unscaled).</summary>
    internal Transform? TransformIfAny => _transform;

    /// <summary>The scene this object belongs to, or null while detached.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The world this object lives in, or null while detached.</summary>
    public World? World => Scene?.World;

    public SceneObject? Parent => _parent;

    public int ChildCount => _children?.Count ?? 0;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and it belongs to a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object was destroyed (or queued for destruction).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The children in order (an object without children gives an empty list; ask again after adding some).</summary>
    public IReadOnlyList<SceneObject> Children => _children ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();

    /// <summary>The components in order (an object without components gives an empty list; ask again after adding some).</summary>
    public IReadOnlyList<Component> Components => _components ?? (IReadOnlyList<Component>)Array.Empty<Component>();

    /// <summary>The list of children, made on first use: for changes. Walks read <see cref="ChildrenIfAny"/>.</summary>
    internal List<SceneObject> ChildList => _children ??= [];

    /// <summary>The list of components, made on first use: for changes. Walks read <see cref="ComponentsIfAny"/>.</summary>
    internal List<Component> ComponentList => _components ??= [];

    /// <summary>The children, or null while there were never any (walks read this to make nothing).</summary>
    internal List<SceneObject>? ChildrenIfAny => _children;

    /// <summary>The components, or null while there were never any.</summary>
    internal List<Component>? ComponentsIfAny => _components;

    internal int ComponentCount => _components?.Count ?? 0;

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

    public SceneObject GetChild(int index) => _children is { } c ? c[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "the object has no children");

    internal Component ComponentAt(int index) => _components![index];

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
            if (current._children is { } children)
            {
                foreach (var c in children)
                {
                    if (c.NameIs(part))
                    {
                        next = c;
                        break;
                    }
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
        ComponentList.Add(component);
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
        if (_components is not { } components)
        {
            return null;
        }

        foreach (var c in components)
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
        if (_components is not { } components)
        {
            return null;
        }

        foreach (var c in components)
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
        if (_components is not { } components)
        {
            return list;
        }

        foreach (var c in components)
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

            if (o._components is { } components)
            {
                foreach (var c in components)
                {
                    if (c is T t)
                    {
                        into.Add(t);
                    }
                }
            }

            if (o._children is { } children)
            {
                foreach (var child in children)
                {
                    Collect(child, into, inactive);
                }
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
            _parent._children?.Remove(this);
        }
        else
        {
            oldScene?.RootList.Remove(this);
        }

        _parent = parent;
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            oldScene?.RootList.Add(this);
        }

        Transform.ForceDirtyTree(this);
        ReconcileActivation(wasActive, (parent?.Scene ?? oldScene)?.World);
    }

    /// <summary>Makes this a root of the scene; listed: the scene's list of roots holds it already.</summary>
    internal void AttachAsRoot(Scene scene, bool listed = false)
    {
        _parent = null;
        if (!listed)
        {
            scene.RootList.Add(this);
        }

        SetSceneRecursive(scene);
    }

    internal void DetachFromScene()
    {
        if (_parent is not null)
        {
            _parent._children?.Remove(this);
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
        ChildList.Add(child);
        child.Scene = Scene;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        if (_children is { } children)
        {
            foreach (var c in children)
            {
                c.SetSceneRecursive(scene);
            }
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

    private string NameFromBlock(char[] block)
    {
        var name = new string(NameBlock.Read(block, _nameAt));
        _name = name;
        return name;
    }

    private Transform MakeTransform()
    {
        // A scene built on a worker is handed over whole, but one made twice would lose a move.
        Interlocked.CompareExchange(ref _transform, new Transform(this), null);
        return _transform;
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void SetActiveSelfUnlinked(bool value) => _activeSelf = value;

    /// <inheritdoc/>
    public override string ToString() => Path;
}
