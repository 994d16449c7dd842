using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Physics;

/// <summary>
/// A box in the ground plane (x by z, centred on the object plus <see cref="Center"/>). Solid or a
/// trigger. Without a <see cref="RigidBody"/> on the object or an ancestor it is static; otherwise it
/// is a fixture of that body.
/// </summary>
public class Collider : Component
{
    private bool _isTrigger;

    /// <summary>Size in metres (x, y, z); the physics uses x and z.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the box from the object's origin, in the object's frame.</summary>
    public Vector3 Center { get; set; }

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
            TriggerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="IsTrigger"/> changes, for the physics to pick up.</summary>
    internal event Action<Collider>? TriggerChanged;

    /// <summary>The physics' handle for this collider while it is in the world.</summary>
    internal object? PhysicsHandle { get; set; }
}

/// <summary>One side's view of a solid contact.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the object that receives the callback.</summary>
    public Collider Collider { get; }

    /// <summary>The collider on the other side.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The other side's object.</summary>
    public SceneObject OtherObject => OtherCollider.Owner;

    /// <summary>The other side's tag.</summary>
    public string Tag => OtherCollider.Owner.Tag;

    public Vector3 RelativeVelocity { get; }
}
