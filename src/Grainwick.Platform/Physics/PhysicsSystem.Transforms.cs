using System.Numerics;
using Grainwick.Platform.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Grainwick.Platform.Physics;

// Following the transforms of bodies and colliders, and the plane conversions.
public sealed partial class PhysicsSystem
{
    private TransformLink Link(Transform t)
    {
        if (t.Watcher is TransformLink link)
        {
            return link;
        }

        link = new TransformLink(this);
        t.Watcher = link;
        return link;
    }

    private static void Unlink(Transform t, object state)
    {
        if (t.Watcher is not TransformLink link)
        {
            return;
        }

        if (link.Body == state)
        {
            link.Body = null;
        }
        else if (state is ColliderState cs)
        {
            link.Colliders.Remove(cs);
        }

        if (link.Body is null && link.Colliders.Count == 0)
        {
            t.Watcher = null;
        }
    }

    private void OnTransformChanged(TransformLink link, Transform transform)
    {
        if (_writingPoses)
        {
            // Our own write: nothing to apply, but the transform must be read again before its
            // next change, or that change would not be reported (a dirty transform stays quiet).
            _writtenTransforms.Add(transform);
            return;
        }

        if (link.Body is { } b)
        {
            b.PoseDirty = true;
            QueueBody(b);
        }

        foreach (var c in link.Colliders)
        {
            QueueCollider(c);
        }
    }

    internal static AVec ToAether(Vector3 v) => new(v.X, v.Z);

    private static (AVec Position, float Angle) PoseOf(Transform t)
    {
        var p = t.Position;
        var yaw = YawOf(t.Rotation);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z) || !float.IsFinite(yaw))
        {
            throw new InvalidOperationException($"{t.Owner.Path} has a position or rotation that is not a finite number; the physics leaves it where it was.");
        }

        return (new AVec(p.X, p.Z), -yaw);
    }

    /// <summary>The heading about +Y of a rotation: the angle from +Z towards +X of its forward axis.</summary>
    internal static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if ((f.X * f.X) + (f.Z * f.Z) > 1e-8f)
        {
            return MathF.Atan2(f.X, f.Z);
        }

        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(-r.Z, r.X);
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI)
        {
            a -= 2f * MathF.PI;
        }

        while (a < -MathF.PI)
        {
            a += 2f * MathF.PI;
        }

        return a;
    }

    private sealed class TransformLink(PhysicsSystem system) : ITransformWatcher
    {
        public BodyState? Body { get; set; }

        public List<ColliderState> Colliders { get; } = [];

        public void TransformChanged(Transform transform) => system.OnTransformChanged(this, transform);
    }
}
