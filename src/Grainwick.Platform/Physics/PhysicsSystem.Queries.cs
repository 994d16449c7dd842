using System.Numerics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Grainwick.Platform.Physics;

// Questions asked of the physics from outside a step.
public sealed partial class PhysicsSystem
{
    // Ray cast scratch, so that a cast allocates nothing.
    private Collider? _rayBest;
    private float _rayBestFraction;
    private AVec _rayBestPoint;
    private AVec _rayBestNormal;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate _rayCallback;

    /// <summary>
    /// The closest collider met by the segment from <paramref name="from"/> to <paramref name="to"/>
    /// in the ground plane (heights are ignored; the hit point keeps the height along the segment).
    /// Triggers are skipped unless asked for; the colliders of <paramref name="ignore"/> always are.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out RaycastHit hit, bool includeTriggers = false, RigidBody? ignore = null)
    {
        hit = default;
        var a = ToAether(from);
        var b = ToAether(to);
        if ((a - b).LengthSquared() < 1e-10f)
        {
            return false;
        }

        _rayBest = null;
        _rayBestFraction = 1f;
        _rayTriggers = includeTriggers;
        _rayIgnore = ignore;
        _physics.RayCast(_rayCallback, a, b);
        _rayIgnore = null;
        if (includeTriggers)
        {
            // The static triggers and surfaces are not in the physics library.
            _grid.Query(new AVec(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new AVec(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), _gridHits);
            foreach (var s in _gridHits)
            {
                if (s.Box.RayCast(a, b, out var fraction, out var normal) && (_rayBest is null || fraction < _rayBestFraction))
                {
                    _rayBest = s.Collider;
                    _rayBestFraction = fraction;
                    _rayBestPoint = a + ((b - a) * fraction);
                    _rayBestNormal = normal;
                }
            }

            _gridHits.Clear();
        }

        if (_rayBest is null)
        {
            return false;
        }

        var point = Vector3.Lerp(from, to, _rayBestFraction);
        point = new Vector3(_rayBestPoint.X, point.Y, _rayBestPoint.Y);
        var length = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        hit = new RaycastHit(_rayBest, point, new Vector3(_rayBestNormal.X, 0f, _rayBestNormal.Y), length * _rayBestFraction, _rayBestFraction);
        _rayBest = null;
        return true;
    }

    /// <summary>True while the two colliders touch (after the last step).</summary>
    public bool AreTouching(Collider a, Collider b) =>
        a.PhysicsHandle is ColliderState sa && b.PhysicsHandle is ColliderState sb && _pairs.ContainsKey(PairKey.Of(sa.Id, sb.Id));

    private float RayReport(AFixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not ColliderState s)
        {
            return -1f;
        }

        if ((fixture.IsSensor && !_rayTriggers) || (_rayIgnore is not null && s.Host?.Rigid == _rayIgnore))
        {
            return -1f;
        }

        if (fraction < _rayBestFraction || _rayBest is null)
        {
            _rayBest = s.Collider;
            _rayBestFraction = fraction;
            _rayBestPoint = point;
            _rayBestNormal = normal;
        }

        return fraction;
    }
}
