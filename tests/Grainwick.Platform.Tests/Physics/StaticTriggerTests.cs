/*
 * Checks how static trigger boxes report bodies that cross them, how rays treat them and how many
 * grid cells they take up. Each test fills its own PhysicsWorld, steps it while driving a body at
 * a set velocity, then compares the recorded events or counters. Events pile up over a test, so a
 * later assertion lists the earlier ones again.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using static Grainwick.Platform.Tests.Physics.PhysicsWorld;

namespace Grainwick.Platform.Tests.Physics;

public sealed class StaticTriggerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the exact
    /// collider and cell counts start from an empty world.
    /// </summary>
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Patches of 0.9 m at a 1 m pitch, columns along x from 0, rows along z centred on 0.</summary>
    private static SceneObject Field(int columns, int rows, bool active = true)
    {
        var field = new SceneObject("Field");
        for (var x = 0; x < columns; x++)
        {
            for (var z = 0; z < rows; z++)
            {
                // Integer division centres the rows: 7 rows give z from -3 to 3.
                Box($"P{x}_{z - (rows / 2)}", new Vector3(x, 0f, z - (rows / 2)), new Vector3(0.9f, 0.2f, 0.9f), trigger: true).SetParent(field);
            }
        }

        field.SetActive(active);
        return field;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(0.3f, false)]
    [InlineData(0.7f, true)]
    public void A_body_crossing_a_field_enters_and_leaves_each_patch_under_its_path_once(float laneZ, bool switchedOnLate)
    {
        // 2 m wide: it covers the rows within 1.45 m of its lane.
        var field = _w.Add(Field(40, 7, active: !switchedOnLate));
        var mover = _w.Add(Body("Mover", new Vector3(-5f, 0f, laneZ), new Vector3(3f, 1f, 2f)));
        _w.Step(2);
        if (switchedOnLate)
        {
            // The physics has already stepped without the patches, so here they must be picked up
            // on activation.
            field.SetActive(true);
        }

        _w.Step(150, mover.GetComponent<RigidBody>(), new Vector3(20f, 0f, 0f));
        // The body is 3 m long, so beyond x = 42 its tail is past 40.5 and clear of the last
        // patch, which ends at 39.45.
        Assert.True(mover.Transform.Position.X > 42f, $"the body should have crossed, is at {mover.Transform.Position.X}");

        var crossed = 0;
        foreach (var patch in field.ChildList)
        {
            var under = MathF.Abs(patch.Transform.Position.Z - laneZ) < 1f + 0.45f;
            crossed += under ? 1 : 0;
            Assert.Equal(under ? ["TriggerEnter:Mover", "TriggerExit:Mover"] : [], EventsOf(patch));
        }

        // Each lane covers three rows of 40; lane 0.7, for one, reaches from -0.75 to 2.15 and
        // takes rows 0, 1 and 2.
        Assert.Equal(120, crossed);
        Assert.Equal(crossed, EventsOf(mover).Count(e => e.StartsWith("TriggerEnter", StringComparison.Ordinal)));
        Assert.Equal(280 + 1, _w.Physics.ColliderCount);
    }

    [Fact]
    public void A_trigger_too_large_for_the_cells_is_still_met_and_left()
    {
        // Spans x from 40 to 160: the body starts short of it, and the second run takes it back as
        // far as the first brought it in.
        var lake = _w.Add(Box("Lake", new Vector3(100f, 0f, 0f), new Vector3(120f, 0.4f, 150f), trigger: true));
        var mover = _w.Add(Body("Mover", new Vector3(30f, 0f, 0f), Vector3.One));
        var rb = mover.GetComponent<RigidBody>()!;

        _w.Step(90, rb, new Vector3(20f, 0f, 0f));
        Assert.Equal(["TriggerEnter:Mover"], EventsOf(lake));

        _w.Step(90, rb, new Vector3(-20f, 0f, 0f));
        Assert.Equal(["TriggerEnter:Mover", "TriggerExit:Mover"], EventsOf(lake));
    }

    [Theory]
    [InlineData(-10f, false, "Wall", 8f)]
    [InlineData(-10f, true, "Zone", 4f)]
    [InlineData(-5f, true, "Wall", 3f)]
    public void A_ray_meets_static_triggers_only_when_asked_and_not_from_inside(float fromX, bool triggers, string expected, float distance)
    {
        // The zone spans x -6 to -4 and the wall x -2 to 2; the ray runs along +x.
        _w.Add(Box("Zone", new Vector3(-5f, 0f, 0f), new Vector3(2f, 1f, 2f), trigger: true));
        _w.Add(Box("Wall", Vector3.Zero, new Vector3(4f, 1f, 4f)));
        _w.Step(1);

        // The ray runs at y = 1 although both boxes end at 0.5, so the expected hits rely on
        // height not ruling them out.
        Assert.True(_w.Physics.Raycast(new Vector3(fromX, 1f, 0f), new Vector3(10f, 1f, 0f), out var hit, includeTriggers: triggers));

        Assert.Equal(expected, hit.Collider.Owner.Name);
        Assert.Equal(distance, hit.Distance, 0.01f);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Equal(fromX + distance, hit.Point.X, 0.01f);
    }

    [Fact]
    public void A_static_trigger_moved_across_the_ground_leaves_no_cells_behind_and_is_met_where_it_is()
    {
        var zone = _w.Add(Box("Zone", new Vector3(0.5f, 0f, 0.5f), Vector3.One, trigger: true));
        _w.Step(1);
        Assert.Equal(1, _w.Physics.GridCellCount);

        // Forty metres along x, a cell at a time and over the edges of two.
        for (var x = 1; x <= 40; x++)
        {
            zone.Transform.LocalPosition = new Vector3(x, 0f, 0.5f);
            _w.Step(1);
        }

        // At x = 40 the box reaches from 39.5 to 40.5, over a cell edge; a higher count would mean
        // cells left from earlier places.
        Assert.Equal(2, _w.Physics.GridCellCount);
        var mover = _w.Add(Body("Mover", new Vector3(40f, 0f, -3f), Vector3.One));
        _w.Step(60, mover.GetComponent<RigidBody>(), new Vector3(0f, 0f, 6f));
        Assert.Equal(["TriggerEnter:Mover", "TriggerExit:Mover"], EventsOf(zone));
    }
}
