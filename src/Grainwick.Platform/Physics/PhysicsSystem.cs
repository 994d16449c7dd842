using System.Diagnostics;
using Grainwick.Platform.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Grainwick.Platform.Physics;

/// <summary>
/// The physics of the ground plane (x, z) on Aether.Physics2D, stepped in <see cref="FramePhase.Physics"/>
/// with a fixed step of 1/60 s over game time (time scale 0 stops it). Each frame: the changes
/// queued since the last frame are applied (colliders and bodies joining or leaving, triggers and
/// kinematic switches, poses set by code), then each fixed step runs the step handlers, steps the
/// world, writes dynamic bodies' poses to their transforms, and raises the contact callbacks of that
/// step: exits, then enters, then stays. Callbacks run outside the step, and what they change is
/// applied right after them (exits of removed colliders are raised then). A callback that hides
/// a collider (deactivates or disables it or its object) stops the enters and stays of that step
/// that involve it.
/// <para>
/// Joining is cheap: static triggers and surfaces (the tiles of a floor, water, finish zones)
/// stay out of the physics library, in a grid that only dynamic bodies look up, so a floor of
/// thousands switched on in a played frame pairs with nothing and costs a few list inserts.
/// Static solids are fixtures of one static body per parent; the library meets each new one in
/// its next step, which <see cref="Prewarm"/> does at load.
/// </para>
/// <para>
/// Heights: every collider spans a height range (from its object's world matrix and its size),
/// and two colliders touch only while their ranges overlap, so a raised part leaves what lies
/// below it and a body passes under a beam above it. A dynamic body whose origin is over a
/// <see cref="Collider.IsSurface"/> collider that its height range meets rides on that surface's
/// top face (a bridge deck, a ramp); off it, it goes back to the height it was put at.
/// </para>
/// </summary>
public sealed partial class PhysicsSystem : IFrameSystem, IDisposable
{
    /// <summary>Seconds of one physics step.</summary>
    public const float FixedStep = 1f / 60f;

    private const int MaxStepsPerFrame = 8;
    private const int MaxSettleRounds = 8;

    private const int SpareRecords = 128;

    private readonly World _world;
    private readonly AWorld _physics = new(AVec.Zero);
    private readonly List<ColliderState> _dirtyColliders = [];
    private readonly List<BodyState> _dirtyBodies = [];
    private readonly List<BodyState> _bodies = [];
    private readonly List<IPhysicsStepHandler> _handlers = [];
    // Sized for a body sweeping across a grid of triggers at once, so that contacts in play do not grow the tables.
    private readonly Dictionary<PairKey, PairRecord> _pairs = new(256);
    private readonly List<ContactEvent> _exits = new(64);
    private readonly List<ContactEvent> _enters = new(64);
    private readonly List<ContactEvent> _stays = new(64);
    private readonly List<ContactEvent> _dispatching = new(128);
    private readonly List<PairKey> _stale = new(64);
    private readonly Dictionary<object, StaticGroup> _groups = [];
    private readonly List<Transform> _writtenTransforms = [];
    private readonly StaticGrid _grid = new();
    private readonly List<ColliderState> _gridHits = new(64);
    private IPhysicsStepHandler[]? _handlerSnapshot;
    private double _accumulator;
    private int _stamp;
    private int _nextId;
    private bool _writingPoses;
    private bool _contactsChanged;
    private int _colliderCount;
    private int _surfaceCount;
    private static bool _pairSortingWarm;

    public PhysicsSystem(World world)
    {
        _world = world;
        _rayCallback = RayReport;
        _physics.ContactManager.PreSolve = PreSolve;
        WarmPairSorting();
        world.Scenes.SceneLoaded += _ => Prewarm();
        // Records for the pairs of a body sweeping across a grid of triggers, made now rather than in play.
        for (var i = 0; i < SpareRecords; i++)
        {
            _spareRecords.Push(new PairRecord());
        }

        // The pair table's key comparer is made on its first look-up: now, not at the first contact in play.
        _ = _pairs.ContainsKey(default);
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

    /// <summary>Cells of the static grid that list a static trigger or surface.</summary>
    internal int GridCellCount => _grid.ListedCells;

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

    /// <summary>
    /// The library sorts the new pairs of a step; the runtime makes the sorter on the first sort of
    /// two or more, once for the process. Three touching circles in a world of their own sort once
    /// here, as the physics starts, rather than when two contacts first begin in the same step of play.
    /// </summary>
    private static void WarmPairSorting()
    {
        if (_pairSortingWarm)
        {
            return;
        }

        var scratch = new AWorld(AVec.Zero);
        for (var i = 0; i < 3; i++)
        {
            scratch.CreateCircle(0.5f, 1f, new AVec(i * 0.1f, 0f), nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
        }

        scratch.Step(0f);
        _pairSortingWarm = true;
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

    public void Dispose()
    {
        _physics.Clear();
        _grid.Clear();
    }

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
}
