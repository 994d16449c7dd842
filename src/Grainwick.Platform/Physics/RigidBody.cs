using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Physics;

/// <summary>
/// Makes its object a moving body; the colliders of the object and of its children are its
/// fixtures. Dynamic by default; a kinematic body is moved by code only and stops dead when switched.
/// </summary>
public class RigidBody : Component
{
    private bool _isKinematic;

    public float Mass { get; set; } = 1000f;

    public float LinearDamping { get; set; } = 0.5f;

    public float AngularDamping { get; set; } = 2f;

    /// <summary>Velocity in the ground plane (y stays 0), metres per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Yaw rate in radians per second about +Y.</summary>
    public float AngularVelocity { get; set; }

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
            KinematicChanged?.Invoke(this);
        }
    }

    internal event Action<RigidBody>? KinematicChanged;

    /// <summary>The physics' handle for this body while it is in the world.</summary>
    internal object? PhysicsHandle { get; set; }
}
