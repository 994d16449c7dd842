using System.Numerics;

namespace Grainwick.Platform.Rendering;

/// <summary>The planes of a view; spheres wholly outside any plane are out of sight.</summary>
public readonly struct Frustum
{
    // Six planes held in the struct itself: a frame's culling allocates nothing.
    private readonly Plane _left, _right, _bottom, _top, _far, _near;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane far, Plane near)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _far = far;
        _near = near;
    }

    /// <summary>From a row-vector view-projection with depth 0..1: left, right, bottom, top, far, near.</summary>
    public static Frustum FromViewProjection(Matrix4x4 vp)
    {
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        return new Frustum(
            Plane.Normalize(new Plane(c4 + c1)),
            Plane.Normalize(new Plane(c4 - c1)),
            Plane.Normalize(new Plane(c4 + c2)),
            Plane.Normalize(new Plane(c4 - c2)),
            Plane.Normalize(new Plane(c4 - c3)),
            Plane.Normalize(new Plane(c3)));
    }

    public bool Intersects(Vector3 center, float radius) =>
        !(Plane.DotCoordinate(_left, center) < -radius)
        && !(Plane.DotCoordinate(_right, center) < -radius)
        && !(Plane.DotCoordinate(_bottom, center) < -radius)
        && !(Plane.DotCoordinate(_top, center) < -radius)
        && !(Plane.DotCoordinate(_far, center) < -radius)
        && !(Plane.DotCoordinate(_near, center) < -radius);
}
