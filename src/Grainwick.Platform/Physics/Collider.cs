using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Physics;

/// <summary>
/// A box in the ground plane (x by z, centred on the object plus <see cref="Center"/>) that spans
/// a height range (y) from its size and its object's world matrix; it touches only colliders whose
/// height ranges meet its own. Solid or a trigger. Without a <see cref="RigidBody"/> on the object or an ancestor it is static; otherwise it
/// is a fixture of that body. It joins the physics when it activates and leaves when it deactivates
/// (the contacts it had then end with exit callbacks); every change reaches the physics world at
/// the next physics step, never inside one.
/// </summary>
public class Collider : Component
{
    private bool _isTrigger;
    private bool _isSurface;
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    /// <summary>Size in metres (x, y, z) before the object's scale: x and z in the plane, y its height range.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z) || value.X <= 0f || value.Z <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box collider needs a positive, finite width (x) and depth (z).");
            }

            _size = value;
            Changed();
        }
    }

    /// <summary>Offset of the box from the object's origin, in the object's frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>Whether the box only reports overlaps; switching takes effect at the next physics step.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>
    /// Whether the box is ground that bodies ride on (a bridge deck, a ramp): it never blocks and
    /// reports no contacts (unless it is also a trigger), and a dynamic body whose origin is over it,
    /// with a height range that meets it, is carried on its top face. Static colliders only.
    /// </summary>
    public bool IsSurface
    {
        get => _isSurface;
        set
        {
            if (_isSurface == value)
            {
                return;
            }

            _isSurface = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider belongs to in the physics world, or null while static or not in it.</summary>
    public RigidBody? AttachedBody => (PhysicsHandle as PhysicsSystem.ColliderState)?.Host?.Rigid;

    /// <summary>The physics' handle for this collider while it is in the world.</summary>
    internal object? PhysicsHandle { get; set; }

    /// <inheritdoc/>
    protected internal override void OnActivated() => PhysicsSystem.For(World).ColliderChanged(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => Owner.World?.GetSystem<PhysicsSystem>()?.ColliderChanged(this);

    /// <inheritdoc/>
    protected override void AfterClone() => PhysicsHandle = null;

    private void Changed()
    {
        if (PhysicsHandle is not null && Owner?.World?.GetSystem<PhysicsSystem>() is { } physics)
        {
            physics.ColliderChanged(this);
        }
    }
}
