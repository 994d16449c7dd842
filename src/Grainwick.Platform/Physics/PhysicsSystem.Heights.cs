using System.Numerics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AManifold = nkast.Aether.Physics2D.Collision.Manifold;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Grainwick.Platform.Physics;

// Height ranges of colliders and the surfaces that bodies ride on.
public sealed partial class PhysicsSystem
{
    // Metres by which height ranges may miss and still touch (a body resting on a deck).
    private const float HeightSlack = 1e-3f;

    private static SurfacePlane SurfaceOf(Collider c)
    {
        var m = c.Transform.WorldMatrix;
        var center = Vector3.Transform(c.Center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13) * (c.Size.X * 0.5f);
        var up = new Vector3(m.M21, m.M22, m.M23) * (c.Size.Y * 0.5f);
        var az = new Vector3(m.M31, m.M32, m.M33) * (c.Size.Z * 0.5f);
        if (up.Y < 0f)
        {
            // Turned over: the face that looks up is the other one.
            up = -up;
        }

        var top = center + up;
        var spread = MathF.Abs(ax.Y) + MathF.Abs(az.Y);
        var normal = Vector3.Cross(az, ax);
        return new SurfacePlane(top, normal, top.Y - spread, top.Y + spread);
    }

    /// <summary>Whether the height ranges of two colliders meet (touching counts).</summary>
    private static bool HeightsMeet(ColliderState a, ColliderState b) =>
        a.Bottom <= b.Top + HeightSlack && b.Bottom <= a.Top + HeightSlack;

    private static void PreSolve(AContact contact, ref AManifold oldManifold)
    {
        // Solids apart in height do not push each other.
        if (contact.FixtureA.Tag is ColliderState a && contact.FixtureB.Tag is ColliderState b && !HeightsMeet(a, b))
        {
            contact.Enabled = false;
        }
    }

    /// <summary>
    /// The height of the highest surface under the body's origin that its height range meets, or
    /// null off every surface.
    /// </summary>
    private float? RideHeight(BodyState s, AVec origin)
    {
        if (_surfaceCount == 0)
        {
            return null;
        }

        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var f in s.Fixtures)
        {
            if (!f.Collider.IsSurface)
            {
                low = MathF.Min(low, f.Shape.Bottom);
                high = MathF.Max(high, f.Shape.Top);
            }
        }

        if (low > high)
        {
            return null;
        }

        // Off every surface while no surface's height range meets the body's.
        low += s.Y;
        high += s.Y;
        float? ride = null;
        _grid.Query(origin, origin, _gridHits);
        foreach (var other in _gridHits)
        {
            if (other.Surface is { } plane && other.Bottom <= high + HeightSlack && low <= other.Top + HeightSlack && other.Box.Contains(origin))
            {
                var h = plane.HeightAt(origin.X, origin.Y);
                if (ride is not { } best || h > best)
                {
                    ride = h;
                }
            }
        }

        _gridHits.Clear();
        return ride;
    }

    /// <summary>The top face of a surface collider, in the world.</summary>
    internal readonly record struct SurfacePlane(Vector3 Top, Vector3 Normal, float Low, float High)
    {
        /// <summary>The face's height above the point (x, z), kept within the face's own heights.</summary>
        public float HeightAt(float x, float z)
        {
            if (MathF.Abs(Normal.Y) < 1e-4f)
            {
                return High;
            }

            var y = Top.Y - (((Normal.X * (x - Top.X)) + (Normal.Z * (z - Top.Z))) / Normal.Y);
            return Math.Clamp(y, Low, High);
        }
    }
}
