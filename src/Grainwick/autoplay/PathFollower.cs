using System.Numerics;

namespace Grainwick.Autoplay;

/// <summary>Where the tractor is as a player sees it: position (x, z), heading (unit, x and z) and speed along it.</summary>
internal readonly record struct Pose(Vector2 Position, Vector2 Heading, float Speed);

/// <summary>
/// Pure pursuit along a polyline: steer for the point one look-ahead distance down the path, slow
/// for the turns ahead and for the path's end, brake when too fast. The steering is that of the
/// tractor's front wheels (a bicycle of its wheelbase) whose full lock narrows with speed, so the
/// speed is kept where the lock still makes the turn.
/// </summary>
internal sealed class PathFollower
{
    public const float Wheelbase = 2.6f;
    public const float TopSpeed = 25f / 3.6f;
    private const float LockStanding = 35f;
    private const float LockAtTop = 14f;

    private readonly List<Vector2> _path;
    private int _segment;

    public PathFollower(IReadOnlyList<Vector2> path, float cruise = TopSpeed * 0.95f, float endSpeed = 0f)
    {
        if (path.Count == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(path));
        }

        _path = [.. path];
        Cruise = cruise;
        EndSpeed = endSpeed;
    }

    public IReadOnlyList<Vector2> Path => _path;

    public float Cruise { get; set; }

    /// <summary>Speed to keep at the end (0 stops there; more drives through it).</summary>
    public float EndSpeed { get; }

    /// <summary>Metres of path left from the point nearest the tractor.</summary>
    public float Remaining { get; private set; } = float.PositiveInfinity;

    /// <summary>Distance from the tractor to the path.</summary>
    public float OffPath { get; private set; }

    public Vector2 End => _path[^1];

    /// <summary>Steering, throttle and brake for this frame.</summary>
    public (float Steer, float Throttle, float Brake) Drive(Pose pose)
    {
        var (nearest, along) = Advance(pose.Position);
        OffPath = Vector2.Distance(nearest, pose.Position);
        Remaining = along;
        var v = MathF.Max(0f, pose.Speed);
        var look = Math.Clamp(2.2f + (0.55f * v), 2.8f, 6f);
        var target = PointAhead(look);
        var to = target - pose.Position;
        if (to.LengthSquared() < 1e-4f)
        {
            to = pose.Heading;
        }

        var alpha = SignedAngle(pose.Heading, to);
        var dist = MathF.Max(1f, to.Length());
        var curvature = 2f * MathF.Sin(alpha) / dist;
        var wheel = MathF.Atan(curvature * Wheelbase) * 180f / MathF.PI;
        var speed = MathF.Min(Cruise, CornerSpeed(look));
        // Keep the speed at which the wheels still turn enough.
        var needed = MathF.Abs(wheel);
        speed = MathF.Min(speed, MathF.Max(1.4f, FastestFor(needed)));
        if (MathF.Abs(alpha) > MathF.PI * 0.6f)
        {
            speed = 1.5f;
        }

        // Slow down to the end's speed in time (about 2.5 m/s² of braking).
        speed = MathF.Min(speed, MathF.Sqrt((EndSpeed * EndSpeed) + (2f * 2.5f * MathF.Max(0f, along - 0.5f))));
        var lockNow = LockStanding + ((LockAtTop - LockStanding) * Math.Clamp(v / TopSpeed, 0f, 1f));
        var steer = Math.Clamp(wheel / lockNow, -1f, 1f);
        if (MathF.Abs(alpha) > MathF.PI / 2f)
        {
            steer = MathF.Sign(alpha);
        }

        return Pedals(steer, v, speed);
    }

    /// <summary>Pedals for a wanted speed: full throttle well below it, the matching throttle near it, brakes above it.</summary>
    public static (float Steer, float Throttle, float Brake) Pedals(float steer, float v, float wanted)
    {
        if (wanted < 0.05f)
        {
            return (steer, 0f, v > 0.4f ? 1f : 0f);
        }

        if (v > wanted + 0.6f)
        {
            return (steer, 0f, Math.Clamp((v - wanted) / 2.5f, 0.25f, 1f));
        }

        var throttle = v < wanted - 0.4f ? 1f : Math.Clamp(wanted / TopSpeed, 0.05f, 1f);
        return (steer, throttle, 0f);
    }

    /// <summary>The angle from a to b, + when b is to the right (clockwise seen from above, x to z).</summary>
    public static float SignedAngle(Vector2 a, Vector2 b)
    {
        // Seen from above with x right and z up the screen, a right turn goes from +z towards +x.
        var cross = (a.Y * b.X) - (a.X * b.Y);
        var dot = Vector2.Dot(a, b);
        return MathF.Atan2(cross, dot);
    }

    private (Vector2 Nearest, float Along) Advance(Vector2 p)
    {
        if (_path.Count == 1)
        {
            return (_path[0], Vector2.Distance(p, _path[0]));
        }

        // Look a few segments ahead of the last one for the nearest point; never go back.
        var best = _segment;
        var bestDist = float.PositiveInfinity;
        var bestPoint = _path[_segment];
        for (var i = _segment; i < Math.Min(_path.Count - 1, _segment + 6); i++)
        {
            var q = Closest(_path[i], _path[i + 1], p);
            var d = Vector2.DistanceSquared(q, p);
            if (d < bestDist - 1e-3f)
            {
                best = i;
                bestDist = d;
                bestPoint = q;
            }
        }

        _segment = best;
        var along = Vector2.Distance(bestPoint, _path[best + 1]);
        for (var i = best + 1; i < _path.Count - 1; i++)
        {
            along += Vector2.Distance(_path[i], _path[i + 1]);
        }

        _nearest = bestPoint;
        return (bestPoint, along);
    }

    private Vector2 _nearest;

    private Vector2 PointAhead(float distance)
    {
        var from = _nearest;
        for (var i = _segment; i < _path.Count - 1; i++)
        {
            var to = _path[i + 1];
            var len = Vector2.Distance(from, to);
            if (len >= distance)
            {
                return from + ((to - from) * (distance / MathF.Max(1e-4f, len)));
            }

            distance -= len;
            from = to;
        }

        // Past the end: keep aiming along the last segment, so the tractor drives straight through it.
        var last = _path[^1];
        var before = _path.Count > 1 ? _path[^2] : _nearest;
        var dir = last - before;
        return dir.LengthSquared() > 1e-4f ? last + (Vector2.Normalize(dir) * distance) : last;
    }

    /// <summary>The fastest speed at which the front wheels still reach that angle (full lock narrows with speed).</summary>
    public static float FastestFor(float wheelDegrees) => (LockStanding - wheelDegrees) / (LockStanding - LockAtTop) * TopSpeed;

    // The speed for the corners ahead: each corner's radius (its turn over its shorter side, no less
    // than the look-ahead that rounds it) asks for a wheel angle, and the tractor must brake to that in time.
    private float CornerSpeed(float look)
    {
        var best = float.PositiveInfinity;
        var travelled = Vector2.Distance(_nearest, _path[Math.Min(_segment + 1, _path.Count - 1)]);
        for (var i = _segment + 1; i < _path.Count - 1 && travelled < 40f; i++)
        {
            var a = _path[i] - _path[i - 1];
            var b = _path[i + 1] - _path[i];
            var la = a.Length();
            var lb = b.Length();
            if (la > 1e-3f && lb > 1e-3f)
            {
                var turn = MathF.Abs(SignedAngle(a, b));
                var span = MathF.Max(look * 0.8f, MathF.Min(MathF.Min(la, lb), 8f));
                var radius = span / MathF.Max(1e-3f, 2f * MathF.Tan(MathF.Min(turn, 2.8f) / 2f));
                var wheel = MathF.Atan(Wheelbase / MathF.Max(0.5f, radius)) * 180f / MathF.PI;
                var v = MathF.Max(1.4f, FastestFor(wheel) * 0.9f);
                best = MathF.Min(best, MathF.Sqrt((v * v) + (2f * 2.5f * travelled)));
            }

            travelled += lb;
        }

        return best;
    }

    private static Vector2 Closest(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len < 1e-6f)
        {
            return a;
        }

        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + (ab * t);
    }
}
