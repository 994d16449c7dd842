using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Physics;

/// <summary>
/// Makes its object a moving body in the ground plane; the colliders of the object and of its
/// children (down to another rigid body) are its fixtures. Dynamic by default: the physics writes
/// its pose to the transform after each step, and a transform set by code teleports it. A
/// kinematic body is moved by code only (it takes its pose from the transform), touches nothing
/// static, and stops dead when switched. Changes reach the physics world at the next step.
/// </summary>
public class RigidBody : Component
{
    private bool _isKinematic;
    private float _mass = 1000f;
    private float _linearDamping = 0.5f;
    private float _angularDamping = 2f;
    private Vector3 _velocity;
    private float _angularVelocity;

    /// <summary>Mass in kilograms, spread over the solid colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a positive number of kilograms.");
            }

            _mass = value;
            Changed();
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Max(0f, value);
            Changed();
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Max(0f, value);
            Changed();
        }
    }

    /// <summary>Velocity in the ground plane (y stays 0), metres per second. A kinematic body reads 0.</summary>
    public Vector3 Velocity
    {
        get => Handle?.ReadVelocity() ?? _velocity;
        set
        {
            _velocity = new Vector3(value.X, 0f, value.Z);
            Handle?.WriteVelocity(_velocity, null);
        }
    }

    /// <summary>Yaw rate in radians per second about +Y (positive turns +Z towards +X).</summary>
    public float AngularVelocity
    {
        get => Handle?.ReadAngularVelocity() ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            Handle?.WriteVelocity(null, value);
        }
    }

    /// <summary>True while moved by code only; switching on stops the body dead.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = 0f;
            }

            Changed();
        }
    }

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsSimulated => Handle?.Body is not null;

    /// <summary>The physics' handle for this body while it is in the world.</summary>
    internal object? PhysicsHandle { get; set; }

    internal PhysicsSystem.BodyState? Handle => PhysicsHandle as PhysicsSystem.BodyState;

    /// <summary>Changes the velocity at once by impulse / mass (ground plane; ignored while kinematic).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic)
        {
            return;
        }

        if (Handle is { Body: not null } h)
        {
            h.ApplyImpulse(impulse);
        }
        else
        {
            _velocity += new Vector3(impulse.X, 0f, impulse.Z) / _mass;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => PhysicsSystem.For(World).BodyChanged(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        // Keep the motion for a later activation.
        if (Handle is { Body: not null } h)
        {
            _velocity = h.ReadVelocity();
            _angularVelocity = h.ReadAngularVelocity();
        }

        Owner.World?.GetSystem<PhysicsSystem>()?.BodyChanged(this);
    }

    /// <inheritdoc/>
    protected override void AfterClone() => PhysicsHandle = null;

    internal Vector3 StoredVelocity => _velocity;

    internal float StoredAngularVelocity => _angularVelocity;

    private void Changed()
    {
        if (PhysicsHandle is not null && Owner?.World?.GetSystem<PhysicsSystem>() is { } physics)
        {
            physics.BodyChanged(this);
        }
    }
}
