/*
 * Checks two things that update as frames pass: the arrow that aims at the level's target, and the
 * pond whose texture offset follows game time. Both build a FieldRig, change the arrow's position
 * or the time scale, step the host and read the result back.
 */
using System.Numerics;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game.Tests.Fieldwork;

public class ArrowAndWaterTests
{
    [Fact]
    public void The_arrow_shows_the_levels_target_and_keeps_pointing_at_it_as_it_moves()
    {
        using var rig = new FieldRig(new RigOptions { Level = 7 });
        var arrow = rig.Arrow.GetComponent<DirectionArrow>()!;
        var target = rig.Targets[7];
        Assert.True(target.ActiveSelf);
        // All targets are built inactive, so the active one was switched on by the game.
        Assert.Equal(1, rig.Targets.Count(t => t.ActiveSelf));
        Assert.Same(target, arrow.target);
        Assert.Contains("Look At : --> Target7", rig.Host.LogLines);

        foreach (var spot in new[] { new Vector3(0f, 2f, 0f), new Vector3(30f, 5f, 80f), new Vector3(-20f, 1f, 90f), new Vector3(14f, 3f, 20f) })
        {
            rig.Arrow.Transform.Position = spot;
            rig.Host.Step();
            var want = Vector3.Normalize(target.Transform.Position - spot);
            Assert.True(Vector3.Dot(want, rig.Arrow.Transform.Forward) > 0.9999f, $"from {spot} the arrow points {rig.Arrow.Transform.Forward}, not {want}");
            // Upright: its right axis stays level.
            Assert.Equal(0f, rig.Arrow.Transform.Right.Y, 4);
        }
    }

    [Fact]
    public void Water_flows_with_game_time_and_stands_still_while_paused()
    {
        using var rig = new FieldRig(new RigOptions { Level = 1 });
        var renderer = rig.Pond.GetComponent<MeshRenderer>()!;
        // The rig has already stepped a frame, so only the rest of the ten seconds is run; at 0.2
        // a second the offset reaches 2.
        rig.Host.StepSeconds(10f - (float)rig.World.Time.Time);
        Assert.Equal((float)(rig.World.Time.Time * 0.2), renderer.TextureOffset.X, 4);
        Assert.Equal(renderer.TextureOffset.X, renderer.TextureOffset.Y);
        Assert.InRange(renderer.TextureOffset.X, 2f, 2.01f);

        rig.World.Time.Scale = 0f;
        var paused = renderer.TextureOffset;
        rig.Host.StepSeconds(3f);
        Assert.Equal(paused, renderer.TextureOffset);

        rig.World.Time.Scale = 1f;
        rig.Host.Step();
        // One frame of a sixtieth of a second adds about 0.0033. Catching up on the three paused
        // seconds would add 0.6 instead.
        Assert.InRange(renderer.TextureOffset.X - paused.X, 0.003f, 0.004f);
    }
}
