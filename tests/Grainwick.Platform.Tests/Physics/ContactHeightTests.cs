using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using static Grainwick.Platform.Tests.Physics.PhysicsWorld;

namespace Grainwick.Platform.Tests.Physics;

public sealed class ContactHeightTests : IDisposable
{
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A tractor whose box stands on its origin (0 to 2 m high), with a thin plough behind it touching the ground.</summary>
    private static (SceneObject Tractor, SceneObject Plough) Tractor(Vector3 position)
    {
        var tractor = Body("Tractor", position, new Vector3(2f, 2f, 3f), tag: "Player");
        tractor.GetComponent<Collider>()!.Center = new Vector3(0f, 1f, 0f);
        var plough = Box("Plough", new Vector3(0f, 0.1f, -3f), new Vector3(2f, 0.3f, 1f), tag: "Plougher");
        plough.SetParent(tractor);
        return (tractor, plough);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.3f, true)]
    [InlineData(1.5f, true)]
    public void A_part_raised_clear_of_a_patch_leaves_it_and_lowered_enters_it_again(float raise, bool clears)
    {
        // Plough from -0.05 to 0.25 m, patch from -0.1 to 0.1 m: a raise of 0.15 m or more clears it.
        var (tractor, plough) = Tractor(Vector3.Zero);
        _w.Add(tractor);
        var patch = _w.Add(Box("Patch", new Vector3(0f, 0f, -3f), new Vector3(1f, 0.2f, 1f), trigger: true));
        _w.Step(3);
        Assert.Equal(["TriggerEnter:Plough"], EventsOf(patch));

        plough.Transform.LocalPosition += new Vector3(0f, raise, 0f);
        _w.Step(2);
        Assert.Equal(clears ? ["TriggerEnter:Plough", "TriggerExit:Plough"] : ["TriggerEnter:Plough"], EventsOf(patch));
        Assert.Equal(!clears, _w.Physics.AreTouching(plough.GetComponent<Collider>()!, patch.GetComponent<Collider>()!));

        plough.Transform.LocalPosition -= new Vector3(0f, raise, 0f);
        _w.Step(2);
        Assert.Equal(clears ? ["TriggerEnter:Plough", "TriggerExit:Plough", "TriggerEnter:Plough"] : ["TriggerEnter:Plough"], EventsOf(patch));

        // The body heard its part's contacts alike.
        Assert.Equal(EventsOf(patch).Count, EventsOf(tractor).Count);
        Assert.Equal(Vector3.Zero, tractor.Transform.Position);
    }

    [Fact]
    public void A_part_tilted_up_about_its_hinge_counts_its_turned_height()
    {
        // Swung up 60 degrees about x, the 1 m long plough reaches half a metre above and below its
        // middle: its lower edge now meets a patch lying under its flat bottom.
        var (tractor, plough) = Tractor(Vector3.Zero);
        _w.Add(tractor);
        var patch = _w.Add(Box("Patch", new Vector3(0f, -0.3f, -3f), new Vector3(1f, 0.2f, 1f), trigger: true));
        _w.Step(3);
        Assert.Empty(EventsOf(patch));

        plough.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        _w.Step(2);
        Assert.Equal(["TriggerEnter:Plough"], EventsOf(patch));
    }

    [Theory]
    [InlineData(0f, 0.9f, false, 1f)]
    [InlineData(10f, 0.9f, true, 0f)]
    [InlineData(0f, 2.5f, true, 0f)]
    public void A_bridge_carries_the_tractor_over_the_water_and_beside_it_the_water_is_met(float laneZ, float deckCentre, bool meetsWater, float highest)
    {
        // A river along z from x = -3 to 3 (0.2 m deep above the ground), a 0.2 m deck along x at
        // z = 0 from x = -7 to 7; one deck low enough to drive onto, one high enough to drive under.
        var (tractor, _) = Tractor(new Vector3(-12f, 0f, laneZ));
        tractor.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        _w.Add(tractor);
        var water = _w.Add(Box("Water", Vector3.Zero, new Vector3(6f, 0.4f, 40f), trigger: true, tag: "Water"));
        var deck = Box("Deck", new Vector3(0f, deckCentre, 0f), new Vector3(14f, 0.2f, 3f));
        deck.GetComponent<Collider>()!.IsSurface = true;
        _w.Add(deck);
        var rb = tractor.GetComponent<RigidBody>()!;

        var top = float.MinValue;
        for (var i = 0; i < 200; i++)
        {
            _w.Step(1, rb, new Vector3(8f, 0f, 0f));
            top = MathF.Max(top, tractor.Transform.Position.Y);
        }

        Assert.True(tractor.Transform.Position.X > 12f, $"the tractor should have crossed, is at {tractor.Transform.Position.X}");
        Assert.Equal(meetsWater, EventsOf(water).Contains("TriggerEnter:Tractor"));
        Assert.Equal(highest, top, 0.001f);

        // Off the deck it is back on the ground; the deck itself reported nothing.
        Assert.Equal(0f, tractor.Transform.Position.Y, 0.001f);
        Assert.DoesNotContain(EventsOf(tractor), e => e.EndsWith(":Deck", StringComparison.Ordinal));
        Assert.Empty(EventsOf(deck));
    }

    [Fact]
    public void A_ramp_lifts_the_tractor_along_its_slope()
    {
        // 10 m long, tilted so that it rises 2 m from x = -5 to x = 5 (its top face through the middle at 1 m).
        var (tractor, _) = Tractor(new Vector3(-8f, 0f, 0f));
        tractor.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        _w.Add(tractor);
        var ramp = Box("Ramp", new Vector3(0f, 0.9f, 0f), new Vector3(10.2f, 0.2f, 4f));
        ramp.Transform.EulerAngles = new Vector3(0f, 0f, MathF.Atan2(2f, 10f) * 180f / MathF.PI);
        ramp.GetComponent<Collider>()!.IsSurface = true;
        _w.Add(ramp);
        var rb = tractor.GetComponent<RigidBody>()!;

        _w.Step(120, rb, new Vector3(4f, 0f, 0f));
        var x = tractor.Transform.Position.X;
        Assert.InRange(x, -1f, 1f);
        Assert.Equal(1f + (0.2f * x), tractor.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(3f, false)]
    public void A_solid_above_a_body_lets_it_pass_under_and_one_at_its_height_stops_it(float beamCentre, bool blocks)
    {
        var (tractor, _) = Tractor(new Vector3(-5f, 0f, 0f));
        tractor.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        _w.Add(tractor);
        var beam = _w.Add(Box("Beam", new Vector3(0f, beamCentre, 0f), new Vector3(1f, 0.5f, 6f)));

        _w.Step(120, tractor.GetComponent<RigidBody>(), new Vector3(4f, 0f, 0f));

        Assert.Equal(blocks, tractor.Transform.Position.X < 0f);
        Assert.Equal(blocks, EventsOf(beam).Contains("CollisionEnter:Tractor"));
        Assert.DoesNotContain(EventsOf(beam), e => e.StartsWith("Trigger", StringComparison.Ordinal));
    }
}
