using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Grainwick.Platform.Physics;

/// <summary>A turned box in the ground plane, in the world, with its bounds.</summary>
internal readonly struct PlaneBox
{
    public PlaneBox(AVec center, float angle, float hx, float hy)
    {
        Center = center;
        AxisX = new AVec(MathF.Cos(angle), MathF.Sin(angle));
        AxisY = new AVec(-AxisX.Y, AxisX.X);
        Hx = hx;
        Hy = hy;
        var ex = (MathF.Abs(AxisX.X) * hx) + (MathF.Abs(AxisY.X) * hy);
        var ey = (MathF.Abs(AxisX.Y) * hx) + (MathF.Abs(AxisY.Y) * hy);
        Min = new AVec(center.X - ex, center.Y - ey);
        Max = new AVec(center.X + ex, center.Y + ey);
    }

    public AVec Center { get; }

    public AVec AxisX { get; }

    public AVec AxisY { get; }

    public float Hx { get; }

    public float Hy { get; }

    public AVec Min { get; }

    public AVec Max { get; }

    /// <summary>A box shape of a body at the body's position and angle (zero for a shape already in the world).</summary>
    public static PlaneBox Of(in PhysicsSystem.BoxShape shape, AVec position, float angle)
    {
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        var center = new AVec(position.X + (cos * shape.Cx) - (sin * shape.Cy), position.Y + (sin * shape.Cx) + (cos * shape.Cy));
        return new PlaneBox(center, angle + shape.Angle, shape.Hx, shape.Hy);
    }

    public bool BoundsMeet(AVec min, AVec max) =>
        Min.X <= max.X && min.X <= Max.X && Min.Y <= max.Y && min.Y <= Max.Y;

    /// <summary>Whether the boxes overlap or come within <paramref name="skin"/> metres of each other (separating axes).</summary>
    public bool Overlaps(in PlaneBox other, float skin)
    {
        if (!BoundsMeet(new AVec(other.Min.X - skin, other.Min.Y - skin), new AVec(other.Max.X + skin, other.Max.Y + skin)))
        {
            return false;
        }

        var d = other.Center - Center;
        return !Apart(AxisX, other, d, skin) && !Apart(AxisY, other, d, skin)
            && !Apart(other.AxisX, other, d, skin) && !Apart(other.AxisY, other, d, skin);
    }

    public bool Contains(AVec point)
    {
        var d = point - Center;
        return MathF.Abs(Dot(d, AxisX)) <= Hx && MathF.Abs(Dot(d, AxisY)) <= Hy;
    }

    /// <summary>
    /// Where the segment enters the box, as a fraction of its length, with the face's outward
    /// normal. A segment that starts inside meets nothing, as with the physics library's shapes.
    /// </summary>
    public bool RayCast(AVec from, AVec to, out float fraction, out AVec normal)
    {
        fraction = 0f;
        normal = default;
        var p = from - Center;
        var dir = to - from;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        for (var i = 0; i < 2; i++)
        {
            var axis = i == 0 ? AxisX : AxisY;
            var h = i == 0 ? Hx : Hy;
            var start = Dot(p, axis);
            var along = Dot(dir, axis);
            if (MathF.Abs(along) < 1e-9f)
            {
                if (MathF.Abs(start) > h)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h - start) / along;
            var t2 = (h - start) / along;
            var near = MathF.Min(t1, t2);
            if (near > enter)
            {
                enter = near;
                normal = along > 0f ? -axis : axis;
            }

            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }

        if (enter > exit || enter < 0f || enter > 1f)
        {
            return false;
        }

        fraction = enter;
        return true;
    }

    private bool Apart(AVec axis, in PlaneBox other, AVec d, float skin)
    {
        var ra = (Hx * MathF.Abs(Dot(AxisX, axis))) + (Hy * MathF.Abs(Dot(AxisY, axis)));
        var rb = (other.Hx * MathF.Abs(Dot(other.AxisX, axis))) + (other.Hy * MathF.Abs(Dot(other.AxisY, axis)));
        return MathF.Abs(Dot(d, axis)) > ra + rb + skin;
    }

    private static float Dot(AVec a, AVec b) => (a.X * b.X) + (a.Y * b.Y);
}
