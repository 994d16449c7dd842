using System.Diagnostics;
using System.Numerics;
using Grainwick.Platform.Core;
using AAABB = nkast.Aether.Physics2D.Collision.AABB;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AManifold = nkast.Aether.Physics2D.Collision.Manifold;
using APolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using APolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Grainwick.Platform.Physics;

/// <summary>Something that acts on bodies right before each fixed physics step (a vehicle's drive).</summary>
public interface IPhysicsStepHandler
{
    /// <summary>Called before each fixed step of <paramref name="dt"/> seconds, outside the step.</summary>
    void BeforePhysicsStep(float dt);
}

/// <summary>The closest collider that a segment met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, float Fraction);

/// <summary>
/// The physics of the ground plane (x, z) on Aether.Physics2D, stepped in <see cref="FramePhase.Physics"/>
/// with a fixed step of 1/60 s over game time (time scale 0 stops it). Each frame: the changes
/// queued since the last frame are applied (colliders and bodies joining or leaving, triggers and
/// kinematic switches, poses set by code), then each fixed step runs the step handlers, steps the
/// world, writes dynamic bodies' poses to their transforms, and raises the contact callbacks of that
/// step: exits, then enters, then stays. Callbacks run outside the step, and what they change is
/// applied right after them (exits of removed colliders are raised then). A callback that hides
/// a collider (deactivates or disables it or its object) stops the enters and stays of that step
/// that involve it. Static colliders cost nothing per step once the first step has seen them; do
/// that at load with <see cref="Prewarm"/>.
/// <para>
/// Heights: every collider spans a height range (from its object's world matrix and its size),
/// and two colliders touch only while their ranges overlap, so a raised part leaves what lies
/// below it and a body passes under a beam above it. A dynamic body whose origin is over a
/// <see cref="Collider.IsSurface"/> collider that its height range meets rides on that surface's
/// top face (a bridge deck, a ramp); off it, it goes back to the height it was put at.
/// </para>
/// </summary>
public sealed class PhysicsSystem : IFrameSystem, IDisposable
{
    /// <summary>Seconds of one physics step.</summary>
    public const float FixedStep = 1f / 60f;

    private const int MaxStepsPerFrame = 8;
    private const int MaxSettleRounds = 8;

    // Metres by which height ranges may miss and still touch (a body resting on a deck).
    private const float HeightSlack = 1e-3f;

    private readonly World _world;
    private readonly AWorld _physics = new(AVec.Zero);
    private readonly List<ColliderState> _dirtyColliders = [];
    private readonly List<BodyState> _dirtyBodies = [];
    private readonly List<BodyState> _bodies = [];
    private readonly List<IPhysicsStepHandler> _handlers = [];
    private readonly Dictionary<PairKey, PairRecord> _pairs = [];
    private readonly List<ContactEvent> _exits = [];
    private readonly List<ContactEvent> _enters = [];
    private readonly List<ContactEvent> _stays = [];
    private readonly List<ContactEvent> _dispatching = [];
    private readonly List<PairKey> _stale = [];
    private readonly Dictionary<object, StaticGroup> _groups = [];
    private readonly List<Transform> _writtenTransforms = [];
    private IPhysicsStepHandler[]? _handlerSnapshot;
    private double _accumulator;
    private int _stamp;
    private int _nextId;
    private bool _writingPoses;
    private bool _contactsChanged;
    private int _colliderCount;

    // Ray cast scratch, so that a cast allocates nothing.
    private Collider? _rayBest;
    private float _rayBestFraction;
    private AVec _rayBestPoint;
    private AVec _rayBestNormal;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate _rayCallback;

    // Ride query scratch, likewise.
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _rideCallback;
    private BodyState? _rider;
    private AVec _ridePoint;
    private float _rideLow;
    private float _rideHigh;
    private float? _rideHeight;
    private int _surfaceCount;

    public PhysicsSystem(World world)
    {
        _world = world;
        _rayCallback = RayReport;
        _rideCallback = RideReport;
        _physics.ContactManager.PreSolve = PreSolve;
        world.Scenes.SceneLoaded += _ => Prewarm();
    }

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Fixed steps taken since the world started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Milliseconds of the last fixed step inside the physics library.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last fixed step with pose write-back and contact bookkeeping (not the callbacks).</summary>
    public double LastStepTotalMilliseconds { get; private set; }

    /// <summary>Colliders in the physics world.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Rigid bodies in the physics world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Collider pairs touching after the last step.</summary>
    public int TouchingPairCount => _pairs.Count;

    /// <summary>Changes waiting for the next physics step.</summary>
    public int PendingChangeCount => _dirtyBodies.Count + _dirtyColliders.Count;

    /// <summary>The world's physics, added to the world the first time something asks for it.</summary>
    public static PhysicsSystem For(World world)
    {
        var system = world.GetSystem<PhysicsSystem>();
        if (system is null)
        {
            system = new PhysicsSystem(world);
            world.AddSystem(system);
        }

        return system;
    }

    /// <summary>Adds a handler that runs before each fixed step.</summary>
    public void AddStepHandler(IPhysicsStepHandler handler)
    {
        if (!_handlers.Contains(handler))
        {
            _handlers.Add(handler);
            _handlerSnapshot = null;
        }
    }

    public void RemoveStepHandler(IPhysicsStepHandler handler)
    {
        if (_handlers.Remove(handler))
        {
            _handlerSnapshot = null;
        }
    }

    /// <summary>
    /// Applies the queued changes and lets the physics library meet every new collider once, so
    /// that the first played step is as cheap as the others. Runs after each scene load.
    /// </summary>
    public void Prewarm()
    {
        Settle();

        // A zero step finds the new pairs and updates contacts without moving anything.
        _physics.Step(0f);
    }

    public void Step(World world)
    {
        Settle();
        _accumulator += world.Time.DeltaTime;
        var steps = 0;
        while (_accumulator >= FixedStep - 1e-6)
        {
            if (steps == MaxStepsPerFrame)
            {
                // Far behind (a long stall): drop the rest rather than spiral.
                _accumulator = 0;
                break;
            }

            _accumulator -= FixedStep;
            steps++;
            FixedUpdate();
        }
    }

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

    public void Dispose() => _physics.Clear();

    internal void ColliderChanged(Collider collider)
    {
        if (collider.PhysicsHandle is not ColliderState state)
        {
            if (!collider.IsActivated)
            {
                return;
            }

            state = new ColliderState(collider, ++_nextId);
            collider.PhysicsHandle = state;
            Link(collider.Transform).Colliders.Add(state);
        }

        QueueCollider(state);
    }

    internal void BodyChanged(RigidBody rigid)
    {
        if (rigid.PhysicsHandle is not BodyState state)
        {
            if (!rigid.IsActivated)
            {
                return;
            }

            state = new BodyState(this, rigid);
            rigid.PhysicsHandle = state;
            Link(rigid.Transform).Body = state;
        }

        QueueBody(state);
    }

    private void QueueCollider(ColliderState state)
    {
        if (!state.Queued)
        {
            state.Queued = true;
            _dirtyColliders.Add(state);
        }
    }

    private void QueueBody(BodyState state)
    {
        if (!state.Queued)
        {
            state.Queued = true;
            _dirtyBodies.Add(state);
        }
    }

    private void FixedUpdate()
    {
        if (_handlers.Count > 0)
        {
            _handlerSnapshot ??= [.. _handlers];
            foreach (var h in _handlerSnapshot)
            {
                try
                {
                    h.BeforePhysicsStep(FixedStep);
                }
                catch (Exception ex) when (h is Component c)
                {
                    _world.Lifecycle.ReportException(c, nameof(IPhysicsStepHandler.BeforePhysicsStep), ex);
                }
            }

            ApplyPending();
        }

        var start = Stopwatch.GetTimestamp();
        _physics.Step(FixedStep);
        var afterStep = Stopwatch.GetTimestamp();
        StepCount++;
        WritePoses();
        Collect(stays: true);
        LastStepMilliseconds = Stopwatch.GetElapsedTime(start, afterStep).TotalMilliseconds;
        LastStepTotalMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Dispatch();
        Settle();
    }

    /// <summary>Applies queued changes and raises the exits they cause, until nothing more changes.</summary>
    private void Settle()
    {
        for (var round = 0; round < MaxSettleRounds; round++)
        {
            ApplyPending();
            if (!_contactsChanged)
            {
                return;
            }

            _contactsChanged = false;
            Collect(stays: false);
            Dispatch();
        }
    }

    private void ApplyPending()
    {
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0)
        {
            return;
        }

        // Bodies first, so that colliders find their body; both lists may grow meanwhile.
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var b = _dirtyBodies[i];
            b.Queued = false;
            try
            {
                ReconcileBody(b);
            }
            catch (Exception ex)
            {
                _world.Lifecycle.ReportException(b.Rigid, "physics update", ex);
            }
        }

        _dirtyBodies.Clear();
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.Queued = false;
            try
            {
                ReconcileCollider(c);
            }
            catch (Exception ex)
            {
                // The collider stays out of the world until it changes again.
                _world.Lifecycle.ReportException(c.Collider, "physics update", ex);
            }
        }

        _dirtyColliders.Clear();
        foreach (var b in _bodies)
        {
            if (b.MassDirty)
            {
                b.MassDirty = false;
                b.UpdateMass();
            }
        }
    }

    private void ReconcileBody(BodyState s)
    {
        var rigid = s.Rigid;
        var wanted = rigid.IsActivated && rigid.Owner.World == _world && rigid.PhysicsHandle == s;
        if (!wanted)
        {
            if (s.Body is { } gone)
            {
                foreach (var f in s.Fixtures)
                {
                    f.Fixture = null;
                    f.Host = null;
                    QueueCollider(f);
                }

                _colliderCount -= s.Fixtures.Count;
                s.Fixtures.Clear();
                _physics.Remove(gone);
                s.Body = null;
                _bodies.Remove(s);
                _contactsChanged = true;
            }

            Unlink(rigid.Transform, s);
            if (rigid.PhysicsHandle == s)
            {
                rigid.PhysicsHandle = null;
            }

            // Its colliders that stay active fall back to an outer body or become static.
            RequeueSubtreeColliders(rigid.Owner);
            return;
        }

        var t = rigid.Transform;
        var type = rigid.IsKinematic ? ABodyType.Kinematic : ABodyType.Dynamic;
        if (s.Body is null)
        {
            var (pos, angle) = PoseOf(t);
            var body = _physics.CreateBody(pos, angle, type);
            body.Tag = s;
            body.SleepingAllowed = false;
            body.IgnoreCCD = false;
            s.Body = body;
            s.Tilt = TiltOf(t.Rotation);
            s.PoseDirty = false;
            s.Y = s.GroundY = t.Position.Y;
            s.Riding = false;
            _bodies.Add(s);
            if (!rigid.IsKinematic)
            {
                body.LinearVelocity = ToAether(rigid.StoredVelocity);
                body.AngularVelocity = -rigid.StoredAngularVelocity;
            }

            RequeueSubtreeColliders(rigid.Owner);
        }
        else if (s.Body.BodyType != type)
        {
            // Changing the type ends the body's contacts; a frozen body keeps no motion.
            s.Body.BodyType = type;
            s.Body.LinearVelocity = AVec.Zero;
            s.Body.AngularVelocity = 0f;
            s.MassDirty = true;
            _contactsChanged = true;
        }

        var b2 = s.Body;
        b2.LinearDamping = rigid.LinearDamping;
        b2.AngularDamping = rigid.AngularDamping;
        s.MassDirty = true;
        if (s.PoseDirty)
        {
            s.PoseDirty = false;
            var (pos, angle) = PoseOf(t);
            b2.SetTransform(pos, angle);
            s.Tilt = TiltOf(t.Rotation);
            s.Y = s.GroundY = t.Position.Y;
            s.Riding = false;
            b2.Awake = true;
        }
    }

    private void RequeueSubtreeColliders(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (c.PhysicsHandle is ColliderState cs)
            {
                QueueCollider(cs);
            }
        }
    }

    private void ReconcileCollider(ColliderState s)
    {
        var c = s.Collider;
        var wanted = c.IsActivated && c.Owner.World == _world && c.PhysicsHandle == s;
        var host = wanted ? FindHost(c) : null;
        if (s.Fixture is not null && (!wanted || host != s.Host))
        {
            RemoveFixture(s);
        }

        if (!wanted)
        {
            Unlink(c.Transform, s);
            if (c.PhysicsHandle == s)
            {
                c.PhysicsHandle = null;
            }

            return;
        }

        StaticGroup? group = null;
        if (host is null)
        {
            group = GroupFor(c.Owner.Parent);
            if (s.Fixture is not null && s.Group != group)
            {
                RemoveFixture(s);
            }
        }

        var shape = ShapeOf(s, host, group);
        if (s.Fixture is not null && s.SameShape(shape))
        {
            // Moved only up or down (a part raised by its animation): the plane shape stays.
            s.Shape = shape;
        }
        else if (s.Fixture is not null)
        {
            if (host is { Body: { } hostBody } && s.Fixture.Shape is APolygonShape polygon)
            {
                // A part moving on its body (a machine raised or lowered): reshape it in place so
                // that its contacts go on; the step refreshes its bounds.
                polygon.Vertices = APolygonTools.CreateRectangle(shape.Hx, shape.Hy, new AVec(shape.Cx, shape.Cy), shape.Angle);
                hostBody.ResetMassData();
                hostBody.Awake = true;
                host.MassDirty = true;
                s.Shape = shape;
            }
            else
            {
                RemoveFixture(s);
            }
        }

        if (s.Fixture is null)
        {
            AddFixture(s, host, group, shape);
        }

        var surface = c.IsSurface && host is null;
        if (surface != (s.Surface is not null))
        {
            _surfaceCount += surface ? 1 : -1;
        }

        s.Surface = surface ? SurfaceOf(c) : null;
        var sensor = c.IsTrigger || c.IsSurface;
        if (s.Fixture!.IsSensor != sensor)
        {
            s.Fixture.IsSensor = sensor;
            s.Fixture.Body.Awake = true;
            if (host is not null)
            {
                host.MassDirty = true;
            }

            _contactsChanged = true;
        }
    }

    private BodyState? FindHost(Collider c)
    {
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody { IsActivated: true } rb && rb.PhysicsHandle is BodyState { Body: not null } bs)
                {
                    return bs;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The static body shared by the static colliders under one parent (the patches of a field):
    /// the physics library walks every body each step, so thousands of patches ride on one.
    /// It follows its parent's pose.
    /// </summary>
    private StaticGroup GroupFor(SceneObject? parent)
    {
        var key = parent ?? (object)_groups;
        if (!_groups.TryGetValue(key, out var group))
        {
            var (pos, angle) = parent is null ? (AVec.Zero, 0f) : PoseOf(parent.Transform);
            var body = _physics.CreateBody(pos, angle, ABodyType.Static);
            group = new StaticGroup(key, body) { Position = pos, Angle = angle };
            _groups.Add(key, group);
        }
        else if (parent is not null)
        {
            var (pos, angle) = PoseOf(parent.Transform);
            if ((pos - group.Position).LengthSquared() > 1e-10f || MathF.Abs(WrapAngle(angle - group.Angle)) > 1e-5f)
            {
                // The parent moved: its colliders move with it.
                group.Body.SetTransform(pos, angle);
                group.Position = pos;
                group.Angle = angle;
            }
        }

        return group;
    }

    private void AddFixture(ColliderState s, BodyState? host, StaticGroup? group, BoxShape shape)
    {
        var c = s.Collider;
        var density = c.IsTrigger || c.IsSurface ? 0f : 1f;
        var verts = APolygonTools.CreateRectangle(shape.Hx, shape.Hy, new AVec(shape.Cx, shape.Cy), shape.Angle);
        AFixture fixture;
        if (host is null)
        {
            fixture = group!.Body.CreatePolygon(verts, density);
            group.Count++;
            s.Group = group;
        }
        else
        {
            fixture = host.Body!.CreatePolygon(verts, density);
            host.Fixtures.Add(s);
            host.MassDirty = true;
        }

        fixture.Tag = s;
        fixture.IsSensor = c.IsTrigger || c.IsSurface;
        fixture.Friction = 0.3f;
        s.Fixture = fixture;
        s.Host = host;
        s.Shape = shape;
        _colliderCount++;
    }

    private void RemoveFixture(ColliderState s)
    {
        if (s.Fixture is null)
        {
            return;
        }

        if (s.Group is { } group)
        {
            group.Body.Remove(s.Fixture);
            s.Group = null;
            if (--group.Count == 0)
            {
                _physics.Remove(group.Body);
                _groups.Remove(group.Key);
            }
        }
        else if (s.Host is { Body: { } body } host)
        {
            body.Remove(s.Fixture);
            host.Fixtures.Remove(s);
            host.MassDirty = true;
        }

        if (s.Surface is not null)
        {
            s.Surface = null;
            _surfaceCount--;
        }

        s.Fixture = null;
        s.Host = null;
        _colliderCount--;
        _contactsChanged = true;
    }

    private static BoxShape ShapeOf(ColliderState s, BodyState? host, StaticGroup? group)
    {
        var c = s.Collider;
        var m = c.Transform.WorldMatrix;
        var center = Vector3.Transform(c.Center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var hx = MathF.Max(0.005f, c.Size.X * 0.5f * ax.Length());
        var hz = MathF.Max(0.005f, c.Size.Z * 0.5f * az.Length());
        var yaw = az.X * az.X + az.Z * az.Z > 1e-8f ? MathF.Atan2(az.X, az.Z) : MathF.Atan2(-ax.Z, ax.X);

        // The height range of the box as turned in the world; a part's range is kept from its body's height.
        var hy = 0.5f * (MathF.Abs(c.Size.X * m.M12) + MathF.Abs(c.Size.Y * m.M22) + MathF.Abs(c.Size.Z * m.M32));
        var baseY = host?.Y ?? 0f;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || !float.IsFinite(hx) || !float.IsFinite(hz) || !float.IsFinite(hy) || !float.IsFinite(yaw))
        {
            throw new InvalidOperationException($"The collider on {c.Owner.Path} has a pose or scale that is not a finite number; it stays out of the physics.");
        }

        // In the frame of the body that carries it, from its transform (the body was put there first).
        var (bpos, bangle) = host is not null ? PoseOf(host.Rigid.Transform) : (group!.Position, group.Angle);
        var d = new AVec(center.X - bpos.X, center.Z - bpos.Y);
        var cos = MathF.Cos(-bangle);
        var sin = MathF.Sin(-bangle);
        var local = new AVec((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        return new BoxShape(hx, hz, local.X, local.Y, WrapAngle(-yaw - bangle), center.Y - hy - baseY, center.Y + hy - baseY);
    }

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
        return new SurfacePlane(top, normal, top.Y - spread, top.Y + spread, center.Y - up.Y - spread);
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

        _rider = s;
        _ridePoint = origin;
        _rideLow = low + s.Y;
        _rideHigh = high + s.Y;
        _rideHeight = null;
        var box = new AAABB(new AVec(origin.X - 0.01f, origin.Y - 0.01f), new AVec(origin.X + 0.01f, origin.Y + 0.01f));
        _physics.QueryAABB(_rideCallback, ref box);
        _rider = null;
        return _rideHeight;
    }

    private bool RideReport(AFixture fixture)
    {
        if (fixture.Tag is ColliderState { Surface: { } plane } && plane.Bottom <= _rideHigh + HeightSlack && _rideLow <= plane.High + HeightSlack
            && fixture.TestPoint(ref _ridePoint))
        {
            var h = plane.HeightAt(_ridePoint.X, _ridePoint.Y);
            if (_rideHeight is not { } best || h > best)
            {
                _rideHeight = h;
            }
        }

        return true;
    }

    private void WritePoses()
    {
        _writingPoses = true;
        try
        {
            foreach (var s in _bodies)
            {
                if (s.Body is not { BodyType: ABodyType.Dynamic } body || !body.Awake)
                {
                    continue;
                }

                var t = s.Rigid.Transform;
                var p = body.Position;
                var y = t.Position.Y;
                if (_surfaceCount > 0 || s.Riding)
                {
                    var ride = RideHeight(s, p);
                    s.Riding = ride is not null;
                    y = ride ?? s.GroundY;
                    s.Y = y;
                }

                var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -body.Rotation);
                t.SetPositionAndRotation(new Vector3(p.X, y, p.Y), s.Tilt * yaw);
            }
        }
        finally
        {
            _writingPoses = false;
        }

        foreach (var t in _writtenTransforms)
        {
            _ = t.WorldMatrix;
        }

        _writtenTransforms.Clear();
    }

    private void Collect(bool stays)
    {
        _stamp++;
        var head = _physics.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled)
            {
                continue;
            }

            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.Tag is not ColliderState a || fb.Tag is not ColliderState b)
            {
                continue;
            }

            if ((a.Collider.IsSurface && !a.Collider.IsTrigger) || (b.Collider.IsSurface && !b.Collider.IsTrigger) || !HeightsMeet(a, b))
            {
                // Ground to ride on reports nothing; colliders apart in height do not touch.
                continue;
            }

            var key = PairKey.Of(a.Id, b.Id);
            var trigger = fa.IsSensor || fb.IsSensor;
            if (_pairs.TryGetValue(key, out var rec))
            {
                if (rec.Stamp == _stamp)
                {
                    continue;
                }

                rec.Stamp = _stamp;
                if (rec.Trigger != trigger)
                {
                    _exits.Add(rec.Event(ContactKind.Exit, Vector3.Zero));
                    rec.Trigger = trigger;
                    _enters.Add(rec.Event(ContactKind.Enter, RelativeVelocity(rec.A, fa, fb)));
                }
                else if (stays && !trigger)
                {
                    _stays.Add(rec.Event(ContactKind.Stay, RelativeVelocity(rec.A, fa, fb)));
                }
            }
            else
            {
                rec = new PairRecord(key, a.Collider, b.Collider, a.Host?.Rigid.Owner, b.Host?.Rigid.Owner, trigger) { Stamp = _stamp };
                _pairs.Add(key, rec);
                _enters.Add(rec.Event(ContactKind.Enter, RelativeVelocity(rec.A, fa, fb)));
            }
        }

        foreach (var (key, rec) in _pairs)
        {
            if (rec.Stamp != _stamp)
            {
                _stale.Add(key);
                _exits.Add(rec.Event(ContactKind.Exit, Vector3.Zero));
            }
        }

        foreach (var key in _stale)
        {
            _pairs.Remove(key);
        }

        _stale.Clear();
    }

    private static Vector3 RelativeVelocity(Collider a, AFixture fa, AFixture fb)
    {
        // The other side's velocity seen from side A.
        var (self, other) = (fa.Tag as ColliderState)?.Collider == a ? (fa, fb) : (fb, fa);
        var v = other.Body.LinearVelocity - self.Body.LinearVelocity;
        return new Vector3(v.X, 0f, v.Y);
    }

    private void Dispatch()
    {
        if (_exits.Count + _enters.Count + _stays.Count == 0 || _dispatching.Count > 0)
        {
            // Nothing to raise, or called again from inside a callback: the outer round raises it.
            return;
        }

        _dispatching.AddRange(_exits);
        _dispatching.AddRange(_enters);
        _dispatching.AddRange(_stays);
        _exits.Clear();
        _enters.Clear();
        _stays.Clear();
        try
        {
            foreach (var e in _dispatching)
            {
                if (e.Kind != ContactKind.Exit && !(e.A.IsActivated && e.B.IsActivated))
                {
                    // Hidden by an earlier callback of this round: it meets nothing more, and an
                    // enter that nobody heard leaves no pair behind to raise an exit later.
                    if (e.Kind == ContactKind.Enter)
                    {
                        _pairs.Remove(e.Key);
                    }

                    continue;
                }

                DeliverSide(e, e.A, e.B, e.BodyObjectA, e.RelativeVelocity);
                if (e.Kind != ContactKind.Exit && !(e.A.IsActivated && e.B.IsActivated))
                {
                    continue;
                }

                DeliverSide(e, e.B, e.A, e.BodyObjectB, -e.RelativeVelocity);
            }
        }
        finally
        {
            _dispatching.Clear();
        }
    }

    private void DeliverSide(in ContactEvent e, Collider self, Collider other, SceneObject? bodyObject, Vector3 relative)
    {
        Collision? collision = e.Trigger ? null : new Collision(self, other, relative);
        DeliverTo(self.Owner, e, other, collision);
        if (bodyObject is not null && bodyObject != self.Owner)
        {
            DeliverTo(bodyObject, e, other, collision);
        }
    }

    private void DeliverTo(SceneObject target, in ContactEvent e, Collider other, Collision? collision)
    {
        if (!target.ActiveInHierarchy)
        {
            return;
        }

        var comps = target.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { IsActivated: true } b)
            {
                continue;
            }

            var name = e.Name;
            try
            {
                switch (e.Kind)
                {
                    case ContactKind.Enter when e.Trigger:
                        b.OnTriggerEnter(other);
                        break;
                    case ContactKind.Exit when e.Trigger:
                        b.OnTriggerExit(other);
                        break;
                    case ContactKind.Enter:
                        b.OnCollisionEnter(collision!);
                        break;
                    case ContactKind.Stay:
                        b.OnCollisionStay(collision!);
                        break;
                    case ContactKind.Exit:
                        b.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                _world.Lifecycle.ReportException(b, name, ex);
            }
        }
    }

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

    private static Quaternion TiltOf(Quaternion rotation) =>
        Quaternion.Normalize(rotation * Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawOf(rotation))));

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

    private enum ContactKind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct PairKey(int Low, int High)
    {
        public static PairKey Of(int a, int b) => a < b ? new PairKey(a, b) : new PairKey(b, a);
    }

    private readonly record struct ContactEvent(PairKey Key, ContactKind Kind, bool Trigger, Collider A, Collider B, SceneObject? BodyObjectA, SceneObject? BodyObjectB, Vector3 RelativeVelocity)
    {
        public string Name => (Kind, Trigger) switch
        {
            (ContactKind.Enter, true) => nameof(Behaviour.OnTriggerEnter),
            (ContactKind.Exit, true) => nameof(Behaviour.OnTriggerExit),
            (ContactKind.Enter, false) => nameof(Behaviour.OnCollisionEnter),
            (ContactKind.Stay, false) => nameof(Behaviour.OnCollisionStay),
            _ => nameof(Behaviour.OnCollisionExit),
        };
    }

    private sealed class PairRecord(PairKey key, Collider a, Collider b, SceneObject? bodyA, SceneObject? bodyB, bool trigger)
    {
        public Collider A { get; } = a;

        public Collider B { get; } = b;

        public bool Trigger { get; set; } = trigger;

        public int Stamp { get; set; }

        public ContactEvent Event(ContactKind kind, Vector3 relative) => new(key, kind, Trigger, A, B, bodyA, bodyB, relative);
    }

    internal sealed class StaticGroup(object key, ABody body)
    {
        public object Key { get; } = key;

        public ABody Body { get; } = body;

        public AVec Position { get; set; }

        public float Angle { get; set; }

        public int Count { get; set; }
    }

    /// <summary>A box in the plane of its body, with its height range (from the body's height for a part, else in the world).</summary>
    internal readonly record struct BoxShape(float Hx, float Hy, float Cx, float Cy, float Angle, float Bottom, float Top);

    /// <summary>The top face of a surface collider, in the world.</summary>
    internal readonly record struct SurfacePlane(Vector3 Top, Vector3 Normal, float Low, float High, float Bottom)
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

    private sealed class TransformLink(PhysicsSystem system) : ITransformWatcher
    {
        public BodyState? Body { get; set; }

        public List<ColliderState> Colliders { get; } = [];

        public void TransformChanged(Transform transform) => system.OnTransformChanged(this, transform);
    }

    /// <summary>A collider's place in the physics world.</summary>
    internal sealed class ColliderState(Collider collider, int id)
    {
        public Collider Collider { get; } = collider;

        public int Id { get; } = id;

        public bool Queued { get; set; }

        public AFixture? Fixture { get; set; }

        /// <summary>The rigid body it is a fixture of, or null for a static collider.</summary>
        public BodyState? Host { get; set; }

        /// <summary>The shared static body of a static collider.</summary>
        public StaticGroup? Group { get; set; }

        public BoxShape Shape { get; set; }

        /// <summary>The top face while it is a static surface that bodies ride on.</summary>
        public SurfacePlane? Surface { get; set; }

        /// <summary>Lowest point in the world.</summary>
        public float Bottom => Shape.Bottom + (Host?.Y ?? 0f);

        /// <summary>Highest point in the world.</summary>
        public float Top => Shape.Top + (Host?.Y ?? 0f);

        public bool SameShape(BoxShape other) => SameSize(other)
            && MathF.Abs(Shape.Cx - other.Cx) < 1e-4f && MathF.Abs(Shape.Cy - other.Cy) < 1e-4f
            && MathF.Abs(WrapAngle(Shape.Angle - other.Angle)) < 1e-4f;

        public bool SameSize(BoxShape other) => MathF.Abs(Shape.Hx - other.Hx) < 1e-4f && MathF.Abs(Shape.Hy - other.Hy) < 1e-4f;
    }

    /// <summary>A rigid body's place in the physics world.</summary>
    internal sealed class BodyState(PhysicsSystem system, RigidBody rigid)
    {
        public PhysicsSystem System { get; } = system;

        public RigidBody Rigid { get; } = rigid;

        public ABody? Body { get; set; }

        public bool Queued { get; set; }

        public bool PoseDirty { get; set; }

        public bool MassDirty { get; set; }

        /// <summary>The height of the body's origin now (its transform's y).</summary>
        public float Y { get; set; }

        /// <summary>The height it was put at, which it goes back to off a surface.</summary>
        public float GroundY { get; set; }

        /// <summary>True while it rides on a surface.</summary>
        public bool Riding { get; set; }

        /// <summary>The part of the object's rotation that is not heading (kept as authored).</summary>
        public Quaternion Tilt { get; set; } = Quaternion.Identity;

        public List<ColliderState> Fixtures { get; } = [];

        public Vector3 ReadVelocity()
        {
            if (Body is not { } b)
            {
                return Rigid.StoredVelocity;
            }

            var v = b.LinearVelocity;
            return new Vector3(v.X, 0f, v.Y);
        }

        public float ReadAngularVelocity() => Body is { } b ? -b.AngularVelocity : Rigid.StoredAngularVelocity;

        public void WriteVelocity(Vector3? linear, float? angular)
        {
            if (Body is not { BodyType: ABodyType.Dynamic } b)
            {
                return;
            }

            if (linear is { } l)
            {
                b.LinearVelocity = ToAether(l);
            }

            if (angular is { } a)
            {
                b.AngularVelocity = -a;
            }

            b.Awake = true;
        }

        public void ApplyImpulse(Vector3 impulse)
        {
            if (Body is { BodyType: ABodyType.Dynamic } b)
            {
                b.ApplyLinearImpulse(ToAether(impulse), b.WorldCenter);
            }
        }

        public void UpdateMass()
        {
            if (Body is not { BodyType: ABodyType.Dynamic } b)
            {
                return;
            }

            // Aether spreads mass by fixture density; scale it to the body's mass, inertia alike.
            var mass = b.Mass;
            var inertia = b.Inertia;
            var wanted = Rigid.Mass;
            b.Mass = wanted;
            b.Inertia = inertia > 0f && mass > 0f ? inertia * (wanted / mass) : wanted;
        }
    }
}
