namespace Grainwick.Platform.Core;

/// <summary>
/// A piece of an object's data and behaviour. The engine calls, for each component of a live object:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, the first time its object is active in a loaded scene (enabled or not);</item>
/// <item><see cref="OnActivated"/> whenever the object is active and the component enabled, right after
/// <see cref="OnCreated"/> the first time;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the next frame after its first activation, before
/// its first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> every frame while active and enabled (only for types that override it);</item>
/// <item><see cref="OnDeactivated"/> when the object leaves the active hierarchy or the component is disabled;</item>
/// <item><see cref="OnDestroyed"/> once when the object is destroyed or its scene unloaded, if it was created.</item>
/// </list>
/// On a scene load every active object's components are created and activated in hierarchy order
/// (depth first, parents before children, components in order) before any first frame runs. An
/// exception in a callback is logged with the object's path and ends that callback only.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The owner's transform.</summary>
    public Transform Transform => Owner.Transform;

    /// <summary>The world of the owner; valid on a live object.</summary>
    public World World => Owner.World ?? throw new InvalidOperationException($"{GetType().Name} on {Owner.Path} is not in a loaded scene.");

    /// <summary>Whether the component takes part; disabling runs <see cref="OnDeactivated"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Owner is { ActiveInHierarchy: true, World: { } world })
            {
                if (value)
                {
                    world.Lifecycle.ActivateComponent(this);
                }
                else
                {
                    world.Lifecycle.DeactivateComponent(this);
                }
            }
        }
    }

    /// <summary>True while the component is enabled on an object active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => IsActivated;

    internal bool IsCreated { get; set; }

    internal bool IsActivated { get; set; }

    internal bool FirstFrameDone { get; set; }

    internal bool FirstFramePending { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal bool IsDestroyedComponent { get; set; }

    /// <summary>Called once, the first time the owner is active in a loaded scene.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Called when the component becomes active (object active, component enabled).</summary>
    protected internal virtual void OnActivated()
    {
    }

    /// <summary>Called when the component stops being active.</summary>
    protected internal virtual void OnDeactivated()
    {
    }

    /// <summary>Called once before the component's first <see cref="Update"/>.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Called every frame while active. Override only where needed: types that don't pay nothing.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called once when the owner is destroyed, if the component was created.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A field-by-field copy for template copies; references are remapped by the caller.</summary>
    internal Component CloneUnlinked()
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = null!;
        copy.IsCreated = false;
        copy.IsActivated = false;
        copy.FirstFrameDone = false;
        copy.FirstFramePending = false;
        copy.UpdateSlot = -1;
        copy.IsDestroyedComponent = false;
        copy.AfterClone();
        return copy;
    }

    /// <summary>Lets a component reset its private run-time state in a fresh copy.</summary>
    protected virtual void AfterClone()
    {
    }

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {Owner?.Path}";
}
