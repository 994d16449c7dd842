/*
 * Checks how the tractor takes on and gives up machines, and what the contacts on its way do to
 * buttons, markers and the outcome. A level's position in its mode decides whether a machine is
 * carried from the start or stands in the level's area to be hitched. The tests move the tractor
 * to cause contacts and call the hitch's methods directly where a player would press a button.
 * Slots 0 to 3 have a button panel of the same index; slot 4, the trailer, has none.
 */
using System.Numerics;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Game.Tests.Fieldwork;

public class MachineHitchTests
{
    public static TheoryData<int> AllLevels => Levels.All();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_first_frame_mounts_the_machine_and_panel_of_the_levels_position(int level)
    {
        using var rig = new FieldRig(new RigOptions { Level = level, Vehicle = 1 });
        var p = Levels.Position(level);
        // Carried from the start: plough in 2-3, seeder 5-6, sprayer 8-9, harvester 11-12, trailer 13-15.
        int? carried = p switch
        {
            2 or 3 => 0,
            5 or 6 => 1,
            8 or 9 => 2,
            11 or 12 => 3,
            >= 13 => 4,
            _ => null,
        };
        // Field positions divide evenly into slots: position 9 gives 9 / 3 - 1 = 2, the sprayer.
        // Positions 2, 5, 8 and 11 carry a machine but show no panel.
        int? panel = p is 3 or 6 or 9 or 12 ? p / 3 - 1 : null;

        for (var s = 0; s < 5; s++)
        {
            // A null carried equals no slot, so at positions 1, 4, 7 and 10 all five must be off.
            Assert.Equal(s == carried, rig.Mounted[s].ActiveSelf);
        }

        for (var s = 0; s < 4; s++)
        {
            Assert.Equal(s == panel, rig.Panels[s].ActiveSelf);
        }

        var camera = rig.Tractor.GetComponent<CameraSettings>()!;
        // The trailer makes the camera stand farther back and a little lower than the other
        // machines or none.
        Assert.Equal(carried == 4 ? (10.5f, 3.0f) : (7.5f, 3.2f), (camera.Distance, camera.Height));
        // Without a carried machine the expected value is null, which FirstOrDefault returns only
        // if no such line was logged.
        Assert.Equal(carried is { } c ? $"Machine Active : {rig.Mounted[c].Name}" : null, rig.Host.LogLines.FirstOrDefault(l => l.StartsWith("Machine Active", StringComparison.Ordinal)));
        Assert.True(rig.Targets[level].GetChild(0).ActiveSelf, "the level's target marker shows");
        Assert.Equal(1, rig.Targets.Count(t => t.GetChild(0).ActiveSelf));

        // Every tractor knows the level's standing machine, not only the one driven.
        foreach (var t in rig.Tractors)
        {
            Assert.Same(rig.Areas[level].GetChild(0), t.GetComponent<EnableRespectiveMachine>()!.machine);
        }
    }

    /// <summary>
    /// A null slot means the hitch wins the level without mounting anything: levels 1 and 46 are
    /// both position 1. Level 70 is position 10 and mounts slot 3.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(4, 1)]
    [InlineData(7, 2)]
    [InlineData(10, 3)]
    [InlineData(46, null)]
    [InlineData(70, 3)]
    public void Hitching_the_standing_machine_mounts_by_position_and_wins(int level, int? slot)
    {
        using var rig = new FieldRig(new RigOptions { Level = level });
        var standing = rig.Areas[level].GetChild(0);
        Assert.True(rig.Areas[level].ActiveInHierarchy);
        Assert.False(rig.Attach.ActiveSelf);

        // Two units short of the machine's spot brings the tractor into contact with it; the
        // attach button depends on that contact.
        rig.MoveTractor(FieldRig.MachineSpot + new Vector3(0f, 0f, -2f));
        Assert.True(rig.Attach.ActiveSelf, "touching the standing machine offers the attach button");
        Assert.False(rig.Detach.ActiveSelf);

        rig.Hitch.EnableMachineWithPanel();

        Assert.Equal(1, rig.AttachSound.PlayCount);
        Assert.True(standing.GetComponent<Collider>()!.IsTrigger, "the hitched machine no longer bumps");
        Assert.False(standing.ActiveSelf);
        Assert.False(rig.Areas[level].GetChild(1).ActiveSelf, "the marker goes");
        Assert.True(rig.Hitch.IsAttached);
        for (var s = 0; s < 5; s++)
        {
            Assert.Equal(s == slot, rig.Mounted[s].ActiveSelf);
        }

        for (var s = 0; s < 4; s++)
        {
            Assert.Equal(s == slot, rig.Panels[s].ActiveSelf);
        }

        // At these positions hitching is the whole task, so the win must follow from the call
        // itself, before another frame is stepped.
        Assert.Equal(LevelOutcome.Won, rig.Ui.Outcome);
        Assert.Contains($"Level {level}Completed", rig.Host.LogLines);
        Assert.Contains($"Name ---> {standing.Name}", rig.Host.LogLines);

        // The machine left the physics with its contact: both buttons go.
        rig.Host.Step(2);
        Assert.False(rig.Attach.ActiveSelf);
        Assert.False(rig.Detach.ActiveSelf);
    }

    [Fact]
    public void Hitching_in_a_carrying_level_is_a_hitch_only()
    {
        using var rig = new FieldRig(new RigOptions { Level = 2 });
        // Level 2 already carries its plough, so its area is switched on by hand to provide a
        // standing machine to hitch.
        rig.Areas[2].SetActive(true);
        rig.Host.Step();

        rig.Hitch.EnableMachineWithPanel();

        Assert.True(rig.Hitch.IsAttached);
        Assert.False(rig.Areas[2].GetChild(0).ActiveSelf);
        Assert.Equal(LevelOutcome.Open, rig.Ui.Outcome);
        // The plough mounted at the start stays, and hitching adds no second machine.
        Assert.Equal([true, false, false, false, false], rig.Mounted.Select(m => m.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(19)]
    [InlineData(25)]
    [InlineData(64)]
    public void Detaching_takes_off_the_machine_that_is_mounted(int level)
    {
        using var rig = new FieldRig(new RigOptions { Level = level });
        rig.Hitch.EnableMachineWithPanel();
        // ToArray takes the states now; a lazy query would be evaluated after the detach and see
        // everything off.
        var mounted = rig.Mounted.Select(m => m.ActiveSelf).ToArray();
        var panels = rig.Panels.Select(p => p.ActiveSelf).ToArray();
        // This is -1 for level 1, where hitching mounts nothing; detaching must cope with that
        // too.
        var slot = Array.IndexOf(mounted, true);

        rig.Hitch.DisableMachineWithPanel();

        // One play for the hitch and one for the detach.
        Assert.Equal(2, rig.AttachSound.PlayCount);
        Assert.False(rig.Hitch.IsAttached);
        Assert.True(rig.Areas[level].GetChild(0).ActiveSelf, "the standing machine stands again");
        Assert.All(rig.Mounted, m => Assert.False(m.ActiveSelf));
        Assert.All(rig.Panels, p => Assert.False(p.ActiveSelf));
        // Nothing else was touched: the trailer's coupling bar stays unless the trailer came off.
        Assert.True(rig.Connectors[0].ActiveSelf);
        // Before the detach, machine and panel shared the same slot, or both were -1 as in level
        // 1.
        Assert.Equal(slot, Array.IndexOf(panels, true));
        Assert.Equal(-1, rig.Hitch.MountedSlot);
    }

    [Fact]
    public void Detaching_the_trailer_takes_its_coupling_bar_with_it()
    {
        // Position 13 carries the trailer from the start, so it can be detached without a hitch
        // first.
        using var rig = new FieldRig(new RigOptions { Level = 13 });
        Assert.True(rig.Mounted[4].ActiveSelf);

        rig.Hitch.DisableMachineWithPanel();

        Assert.False(rig.Mounted[4].ActiveSelf);
        Assert.False(rig.Connectors[0].ActiveSelf);
        Assert.Equal(LevelOutcome.Open, rig.Ui.Outcome);
    }

    [Theory]
    [InlineData(true, LevelOutcome.Won)]
    [InlineData(false, LevelOutcome.Open)]
    public void Detaching_after_the_field_is_complete_wins(bool completed, LevelOutcome expected)
    {
        using var rig = new FieldRig(new RigOptions { Level = 3 });
        // Set by hand in place of working the field, so the two cases differ in this flag alone
        // and the detach is what decides the outcome.
        rig.FieldManager.areaCompleted = completed;

        rig.Hitch.DisableMachineWithPanel();

        Assert.Equal(expected, rig.Ui.Outcome);
    }

    [Fact]
    public void A_contact_with_anything_but_a_machine_shows_no_button_and_its_end_hides_both()
    {
        using var rig = new FieldRig(new RigOptions { Level = 1 });
        rig.Attach.SetActive(true);
        rig.Detach.SetActive(true);
        // The level's root serves as an obstacle that is no machine; its name is what the log line
        // below reports.
        var wall = rig.LevelRoots[1];
        wall.AddComponent(new Collider { Size = new Vector3(2f, 4f, 2f) });
        wall.Transform.Position = new Vector3(0f, 1f, -60f);
        rig.Attach.SetActive(false);
        rig.Detach.SetActive(false);

        rig.MoveTractor(new Vector3(0f, 0f, -58f));
        Assert.False(rig.Attach.ActiveSelf);
        Assert.False(rig.Detach.ActiveSelf);
        Assert.Contains("Collision with Level1", rig.Host.LogLines);

        // Both buttons are lit while the contact still lasts, so only its end, brought about by
        // parking, can hide them again.
        rig.Attach.SetActive(true);
        rig.Detach.SetActive(true);
        rig.Park();
        Assert.False(rig.Attach.ActiveSelf);
        Assert.False(rig.Detach.ActiveSelf);
    }

    [Fact]
    public void While_attached_touching_a_machine_offers_the_detach_button()
    {
        using var rig = new FieldRig(new RigOptions { Level = 2 });
        rig.Areas[2].SetActive(true);
        rig.Host.Step();
        rig.Hitch.EnableMachineWithPanel();
        // A second standing machine, solid, away from the first.
        var other = rig.Areas[7].GetChild(0);
        // Out of its area, the machine no longer depends on whether area 7 is active, and it can
        // be placed on its own.
        other.SetParent(null);
        other.Transform.Position = new Vector3(20f, 0.5f, 40f);
        rig.Host.Step();

        rig.MoveTractor(new Vector3(20f, 0f, 38f));

        Assert.True(rig.Detach.ActiveSelf);
        Assert.False(rig.Attach.ActiveSelf);
    }

    /// <summary>
    /// The levels stand at positions 3, 6, 9 and 12 of various modes: 39 - 30 = 9 gives slot 2, and
    /// 72 - 60 = 12 gives slot 3. Only the plough logs the animator prefix.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "Machine Animator Name : ")]
    [InlineData(6, 1, "Machine Active : ")]
    [InlineData(39, 2, "Machine Active : ")]
    [InlineData(72, 3, "Machine Active : ")]
    public void Raising_and_lowering_play_the_field_machines_animation(int level, int slot, string logPrefix)
    {
        using var rig = new FieldRig(new RigOptions { Level = level });
        var machine = rig.Mounted[slot];
        var animator = machine.GetComponent<Animator>()!;
        var buttons = BtnsController.instance!;
        // The shared instance must be the controller on the visible panel, since raising and
        // lowering record their status there.
        Assert.Same(rig.Panels[slot].GetComponent<BtnsController>(), buttons);

        rig.Hitch.Play_Plougher_Down_Animation();
        Assert.True(animator.GetBool("Down"));
        Assert.False(animator.GetBool("Up"));
        Assert.True(buttons.machineDownStatus);
        Assert.Contains(logPrefix + machine.Name, rig.Host.LogLines);
        if (slot == 2)
        {
            // The sprayer's booms unfold, every child but the last.
            Assert.Equal(Enumerable.Range(0, 9).Select(i => i < 8), Enumerable.Range(0, 9).Select(i => machine.GetChild(i).ActiveSelf));
        }

        // Up and Down are kept opposite: each call sets its own flag and clears the other.
        rig.Hitch.Play_Plougher_Up_Animation();
        Assert.True(animator.GetBool("Up"));
        Assert.False(animator.GetBool("Down"));
        Assert.False(buttons.machineDownStatus);
    }

    [Fact]
    public void Lowering_outside_a_field_level_changes_only_the_buttons()
    {
        using var rig = new FieldRig(new RigOptions { Level = 2 });
        // Position 2 shows no panel by itself, so one is switched on to give the lowering a
        // buttons controller to change.
        rig.Panels[0].SetActive(true);
        rig.Host.Step();

        rig.Hitch.Play_Plougher_Down_Animation();

        Assert.True(BtnsController.instance!.machineDownStatus);
        Assert.False(rig.Mounted[0].GetComponent<Animator>()!.GetBool("Down"));
        Assert.DoesNotContain(rig.Host.LogLines, l => l.StartsWith("Machine Animator", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Driving_into_water_loses_every_level(int level)
    {
        using var rig = new FieldRig(new RigOptions { Level = level });
        rig.MoveTractor(FieldRig.WaterSpot);
        Assert.Equal(LevelOutcome.Lost, rig.Ui.Outcome);
    }

    [Fact]
    public void The_finish_point_wins_hides_the_controls_at_once_and_freezes_the_tractor_later()
    {
        using var rig = new FieldRig(new RigOptions { Level = 2, LevelTag = "Location" });
        Assert.True(rig.Finishes[2].ActiveSelf);
        var body = rig.Tractor.GetComponent<RigidBody>()!;

        // A single frame is stepped so that the asserts see the state right at the contact, before
        // the delayed freeze.
        rig.MoveTractor(FieldRig.FinishSpot, frames: 1);

        Assert.Equal(LevelOutcome.Won, rig.Ui.Outcome);
        Assert.False(rig.Canvas.ActiveSelf);
        Assert.Contains("On Trigger Enter", rig.Host.LogLines);
        Assert.False(body.IsKinematic);
        // The body is still free after 0.6 seconds and kinematic after 0.15 more, which places the
        // freeze between about 0.6 and 0.75 seconds after the win.
        rig.Host.StepSeconds(0.6f);
        Assert.False(body.IsKinematic);
        rig.Host.StepSeconds(0.15f);
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void Reaching_the_field_hides_the_target_marker()
    {
        using var rig = new FieldRig(new RigOptions { Level = 3 });
        var marker = rig.Targets[3].GetChild(0);
        Assert.True(marker.ActiveSelf);

        // Level 3 is in mode 0, so its field is the first; arriving at that field's second child
        // is enough to hide the marker.
        rig.MoveTractor(rig.Fields[0].GetChild(1).Transform.Position);

        Assert.False(marker.ActiveSelf);
    }
}
