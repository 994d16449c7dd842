using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Physics;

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

    /// <summary>The other side's velocity minus this side's, in the ground plane (y = 0).</summary>
    public Vector3 RelativeVelocity { get; }
}
