using System.Numerics;
using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;
using static Grainwick.Platform.Tests.Physics.PhysicsWorld;

namespace Grainwick.Platform.Tests.Physics;

/// <summary>
/// What leaves the world leaves the physics too: the spare records, tree nodes and bodies that the
/// physics keeps for reuse must not keep a destroyed object (and with it its whole scene) alive.
/// </summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Objects_that_touched_are_not_kept_alive_by_the_physics_once_destroyed()
    {
        var gone = TouchAndDestroy();
        _w.Step(5);
        // A body in the next scene touches something too, so the spare records are taken again.
        var mover = _w.Add(Body("Next", new Vector3(-3f, 0f, 0f), Vector3.One));
        _w.Add(Box("NextWall", Vector3.Zero, Vector3.One));
        _w.Step(60, mover.GetComponent<Platform.Physics.RigidBody>(), new Vector3(4f, 0f, 0f));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal([], gone.Where(w => w.Value.TryGetTarget(out _)).Select(w => w.Key));
    }

    // A body pressed on a wall, one parked in a trigger zone and one that drove through a trigger:
    // every kind of pair, made and ended; then all of them destroyed. Kept out of the test's own
    // frame, where a debug build would keep the last object alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Dictionary<string, WeakReference<SceneObject>> TouchAndDestroy()
    {
        var pusher = Body("Pusher", new Vector3(-3f, 0f, 0f), Vector3.One);
        var wall = Box("Wall", Vector3.Zero, Vector3.One);
        var parked = Body("Parked", new Vector3(0f, 0f, 6f), Vector3.One);
        var zone = Box("Zone", new Vector3(0f, 0f, 6f), new Vector3(4f, 1f, 4f), trigger: true);
        var passer = Body("Passer", new Vector3(-3f, 0f, -6f), Vector3.One);
        var gate = Box("Gate", new Vector3(0f, 0f, -6f), Vector3.One, trigger: true);
        List<SceneObject> roots = [pusher, wall, parked, zone, passer, gate];
        foreach (var o in roots)
        {
            _w.Add(o);
        }

        var push = pusher.GetComponent<Platform.Physics.RigidBody>()!;
        var pass = passer.GetComponent<Platform.Physics.RigidBody>()!;
        for (var i = 0; i < 90; i++)
        {
            push.Velocity = new Vector3(3f, 0f, 0f);
            pass.Velocity = new Vector3(4f, 0f, 0f);
            _w.Step(1);
        }

        Assert.Contains("CollisionEnter:Wall", EventsOf(pusher));
        Assert.Contains("TriggerEnter:Zone", EventsOf(parked));
        Assert.Contains("TriggerExit:Gate", EventsOf(passer));
        foreach (var o in roots)
        {
            _w.World.Destroy(o);
        }

        return roots.ToDictionary(o => o.Name, o => new WeakReference<SceneObject>(o));
    }
}
