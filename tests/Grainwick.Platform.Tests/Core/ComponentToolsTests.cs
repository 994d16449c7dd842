/*
 * Tests Transform rotation, the world's component searches and the destruction of a single
 * component. The transform tests work on bare objects without a world. The search and destroy
 * tests load their objects as a scene through Loaded and follow callbacks in a Journal, while the
 * collider test runs in a PhysicsWorld. Directions are compared through Near, which allows for
 * rounding.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Tests.Physics;
using Grainwick.Platform.Timing;
using static Grainwick.Platform.Tests.Core.Tree;

namespace Grainwick.Platform.Tests.Core;

/// <summary>Turning to look at a point, finding a component in the scene, destroying one component.</summary>
public class ComponentToolsTests
{
    /// <summary>
    /// The scene hands out the very objects passed in, so a test can go on using its own references
    /// after the load. The factory would return those same objects again on a second load, so load
    /// once per host. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Loaded(params SceneObject[] roots)
    {
        var host = new HeadlessHost(new HeadlessOptions { Assets = new CodeAssetSource().Scene("S", () => roots) });
        host.LoadScene("S");
        return host;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // target, world up, expected forward, expected up
    [InlineData(0f, 0f, 5f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(3f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -2f, 0f, 1f, 0f, 0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(0f, 4f, 4f, 0f, 1f, 0f, 0f, 0.70710677f, 0.70710677f, 0f, 0.70710677f, -0.70710677f)]
    [InlineData(0f, 0f, 5f, 1f, 0f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    // Straight up with world up along the line of sight: the object's present up (+Y) is no help
    // either, so any up at right angles will do; forward is what matters.
    [InlineData(0f, 6f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, float.NaN, 0f, 0f)]
    public void LookAtPointsForwardAtTheTargetWithUpTowardsWorldUp(float tx, float ty, float tz, float ux, float uy, float uz, float fx, float fy, float fz, float upx, float upy, float upz)
    {
        var parent = new SceneObject("Parent");
        // A moved and turned parent makes world and local space differ, so a LookAt that mixed
        // them up would fail even the simplest row.
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 10f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var o = new SceneObject("O");
        o.SetParent(parent);
        o.Transform.Position = new Vector3(1f, 0f, 0f);
        // The rows give offsets from the object, which stands at (1, 0, 0). Offset (3, 0, 0) means
        // the target (4, 0, 0) and thus forward +X; offset (0, 4, 4) gives forward (0, 0.707,
        // 0.707), and up tilts back to (0, 0.707, -0.707).
        var target = new Vector3(1f + tx, ty, tz);

        o.Transform.LookAt(target, new Vector3(ux, uy, uz));

        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
        // Turning must leave the world position alone.
        Near(new Vector3(1f, 0f, 0f), o.Transform.Position);
        // NaN marks the row where up is not determined; there it only has to be at right angles to
        // forward.
        if (float.IsNaN(upx))
        {
            Assert.True(MathF.Abs(Vector3.Dot(o.Transform.Up, o.Transform.Forward)) < 1e-4f);
        }
        else
        {
            Near(new Vector3(upx, upy, upz), o.Transform.Up);
        }
    }

    // A child's world rotation is its own rotation carried by its parent's: reading it and
    // setting it agree with the world matrix that drawing and physics use.
    [Theory]
    [InlineData(0f, 90f, 0f, 30f, 0f, 0f)]
    [InlineData(20f, 45f, 10f, 0f, 0f, 60f)]
    [InlineData(0f, 0f, 90f, 0f, 90f, 0f)]
    public void AChildsWorldRotationAgreesWithItsWorldMatrix(float px, float py, float pz, float lx, float ly, float lz)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalEulerAngles = new Vector3(px, py, pz);
        var child = new SceneObject("Child");
        child.SetParent(parent);
        child.Transform.LocalEulerAngles = new Vector3(lx, ly, lz);

        var rotation = child.Transform.Rotation;
        // Checks two axes because one would leave the roll about it open. Comparing directions
        // also avoids the fact that a quaternion and its negation mean the same rotation.
        Near(Vector3.Transform(Vector3.UnitZ, rotation), child.Transform.Forward);
        Near(Vector3.Transform(Vector3.UnitY, rotation), child.Transform.Up);

        var wanted = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0.25f);
        // The value set is a world rotation, so the setter has to take out the parent's turn
        // before storing; otherwise the axes below would be turned twice.
        child.Transform.Rotation = wanted;
        Near(Vector3.Transform(Vector3.UnitZ, wanted), child.Transform.Forward);
        Near(Vector3.Transform(Vector3.UnitX, wanted), child.Transform.Right);
    }

    [Fact]
    public void LookAtItsOwnPositionOrAnotherTransformKeepsOrTurnsAsExpected()
    {
        var o = new SceneObject("O");
        o.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var before = o.Transform.Rotation;
        o.Transform.LookAt(o.Transform.Position);
        // Looking at its own position gives a zero-length direction, which cannot be normalised;
        // the rotation must stay exactly as it was.
        Assert.Equal(before, o.Transform.Rotation);

        var t = new SceneObject("T");
        t.Transform.Position = new Vector3(-4f, 0f, 0f);
        o.Transform.LookAt(t.Transform);
        Near(-Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    public sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void FindObjectOfTypeAnswersTheFirstComponentOnAnActiveObjectInHierarchyOrder()
    {
        var hidden = Obj("Hidden", active: false);
        hidden.AddComponent<Marker>();
        var disabled = Obj("Disabled");
        // Disables the component, not its object, which is what separates this case from the
        // hidden one.
        disabled.AddComponent<Marker>().Enabled = false;
        var deep = Obj("Deep");
        deep.AddComponent<Marker>();
        var root = Obj("Root", true, hidden, Obj("Mid", true, deep), disabled);
        var kept = Obj("Kept");
        kept.AddComponent<Marker>();
        using var host = Loaded(root);
        // Marked to be kept across loads, this root is searched after the loaded scene's objects.
        host.World.Scenes.KeepAcrossLoads(host.World.Scenes.AddRoot(kept));

        Assert.Same(deep.GetComponent<Marker>(), host.World.FindObjectOfType<Marker>());
        // The hidden object is left out because it is inactive; the disabled component counts,
        // since only the object's state matters.
        Assert.Equal(["Deep", "Disabled", "Kept"], host.World.FindObjectsOfType<Marker>().Select(m => m.Owner.Name));

        deep.SetActive(false);
        Assert.Same(disabled.GetComponent<Marker>(), host.World.FindObjectOfType<Marker>());
        // Outside a frame the destruction takes effect at once, so the next search already passes
        // over it.
        host.World.Destroy(disabled.GetComponent<Marker>()!);
        Assert.Same(kept.GetComponent<Marker>(), host.World.FindObjectOfType<Marker>());
        Assert.Null(host.World.FindObjectOfType<ComponentToolsTests>());
    }

    /// <summary>
    /// A Recorder with a method that can be called by name after a delay. Being a Recorder itself,
    /// it also answers searches for that type.
    /// </summary>
    public sealed class Busy : Recorder
    {
        public int Calls { get; private set; }

        public void Later() => Calls++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingOneComponentEndsItAloneAtTheFrameEnd(bool insideAFrame)
    {
        var j = new Journal();
        var o = Obj("O");
        var doomed = new Busy { Journal = j, Label = "doomed" };
        o.AddComponent(doomed);
        var other = o.Rec(j, "other");
        using var host = Loaded(o);
        // Gets the first-frame callbacks over with, so that only updates and the ending reach the
        // journal afterwards.
        host.Step();
        doomed.CallLater(nameof(Busy.Later), 0.5f);
        var seq = doomed.StartSequence(Forever());
        j.Clear();

        if (insideAFrame)
        {
            other.EveryFrame = r =>
            {
                r.World.Destroy(doomed);
                // Asks only once; otherwise each later frame would ask again.
                r.EveryFrame = null;
            };
            host.Step();
            // Destroyed at the end of the frame it was asked in: it still had that frame's update.
            Assert.Equal(["doomed:update", "other:update", "doomed:deactivated", "doomed:destroyed"], j);
        }
        else
        {
            host.World.Destroy(doomed);
            Assert.Equal(["doomed:deactivated", "doomed:destroyed"], j);
        }

        j.Clear();
        // A second Destroy of the same component must do nothing: no repeated callbacks show up in
        // the journal below.
        host.World.Destroy(doomed);
        host.Step(60);
        Assert.DoesNotContain(j, e => e.StartsWith("doomed", StringComparison.Ordinal));
        Assert.Contains("other:update", j);
        // The call set for half a second later must be dropped with its component.
        Assert.Equal(0, doomed.Calls);
        Assert.False(seq.IsRunning);
        Assert.Null(o.GetComponent<Busy>());
        // The destroyed component came first on the object and is a Recorder too, so getting the
        // other one shows that it has really been detached.
        Assert.Same(other, o.GetComponent<Recorder>());
        Assert.True(o.ActiveInHierarchy);

        // Never finishes by itself, so a sequence that no longer runs can only have been stopped
        // by the destruction.
        static IEnumerator<Wait?> Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void ADestroyedColliderNoLongerTouchesAnything()
    {
        using var p = new PhysicsWorld();
        var zone = p.Add(PhysicsWorld.Box("Zone", new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 2f), trigger: true));
        var cart = p.Add(PhysicsWorld.Body("Cart", Vector3.Zero, new Vector3(1f, 1f, 1f)));
        p.World.Destroy(zone.GetComponent<Collider>()!);
        p.Step(120, cart.GetComponent<RigidBody>(), new Vector3(0f, 0f, 3f));
        Assert.DoesNotContain(PhysicsWorld.EventsOf(zone), e => e.StartsWith("Trigger", StringComparison.Ordinal));
        Assert.DoesNotContain(PhysicsWorld.EventsOf(cart), e => e.StartsWith("Trigger", StringComparison.Ordinal));
        // The zone spans z = 3 to 5. Ending beyond 5 shows that the cart did cross it, so the
        // missing trigger events are due to the destroyed collider and not to a cart that never
        // arrived.
        Assert.True(cart.Transform.Position.Z > 5f);
    }
}
