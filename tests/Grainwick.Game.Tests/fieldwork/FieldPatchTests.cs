/*
 * Checks how field patches are worked, counted and shown, and when a field is won. Each test
 * builds a FieldRig for a level, drives the mounted machine over patches with Work, and reads the
 * Manager's count, the progress bar, the patch's components and the controller's outcome. Machines
 * start raised, so a test that wants patches worked first calls Lower or sets the lowered pose
 * itself. The last two tests look at the field area beside the patches: its panel, bar and hint.
 */
using Grainwick.Platform.Animation;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game.Tests.Fieldwork;

public class FieldPatchTests
{
    /// <summary>
    /// The rows fix where rounding puts the limit. Ten patches need 9 and 25 need 23, the first
    /// whole number above 22.5, but 30 and 60 need 28 and 55, one more than the exact 27 and 54. A
    /// change to the arithmetic can move these rows. An empty field is won with nothing done.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 9)]
    [InlineData(25, 23)]
    [InlineData(30, 28)]
    [InlineData(60, 55)]
    public void The_field_is_won_at_nine_tenths_reckoned_in_single_precision(int patches, int needed)
    {
        using var rig = new FieldRig(new RigOptions { Level = 3, Patches = patches });
        var manager = rig.FieldManager;
        Assert.Equal(patches, manager.totalPatches);
        Assert.Same(manager, Manager.instance);

        // With no patches there is no count below the limit to try, so only the win is checked.
        if (needed > 0)
        {
            manager.patchesDone = needed - 1;
            // Several frames pass so that a win reported late would still be seen.
            rig.Host.Step(3);
            Assert.Equal(LevelOutcome.Open, rig.Ui.Outcome);
            Assert.False(manager.areaCompleted);
        }

        manager.patchesDone = needed;
        rig.Host.Step();
        Assert.Equal(LevelOutcome.Won, rig.Ui.Outcome);
        Assert.True(manager.areaCompleted);
    }

    [Fact]
    public void Each_worked_patch_counts_once_fills_the_bar_and_the_ninth_of_ten_wins_once()
    {
        using var rig = new FieldRig(new RigOptions { Level = 3, Patches = 10 });
        var manager = rig.FieldManager;
        var bar = manager.pBar!;
        rig.Lower();

        rig.Work(0, 8);
        Assert.Equal(8f, manager.patchesDone);
        Assert.Equal(0.8f, bar.FillAmount, 5);
        Assert.Equal(LevelOutcome.Open, rig.Ui.Outcome);

        // Driving over worked patches again adds nothing.
        rig.Work(0, 8);
        Assert.Equal(8f, manager.patchesDone);

        // Passes over the first eight again before reaching the ninth, so only one patch is added.
        rig.Work(0, 9);
        Assert.Equal(LevelOutcome.Won, rig.Ui.Outcome);
        // Takes the number of log lines at the moment of winning; the tenth patch must leave it
        // unchanged, whatever it is.
        var successLines = rig.Host.LogLines.Count(l => l.Contains("already won", StringComparison.Ordinal));

        // The last patch still counts and fills the bar; the manager does not report again.
        rig.Work(0, 10);
        Assert.Equal(10f, manager.patchesDone);
        Assert.Equal(1f, bar.FillAmount, 5);
        Assert.Equal(successLines, rig.Host.LogLines.Count(l => l.Contains("already won", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(3, "Plougher")]
    [InlineData(6, "Seeder")]
    [InlineData(9, "Sprayer")]
    [InlineData(12, "Harvester")]
    public void A_patch_takes_the_look_of_the_machine_that_works_it(int level, string tag)
    {
        using var rig = new FieldRig(new RigOptions { Level = level });
        // The path is field, then its patches object, then the first patch, in the order FieldRig
        // adds them.
        var patch = rig.Fields[0].GetChild(0).GetChild(0);
        var renderer = patch.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.Enabled);
        // Levels 3, 6, 9 and 12 map to machine slots 0 to 3.
        Assert.Equal(tag, rig.Mounted[level / 3 - 1].Tag);
        rig.Lower();

        rig.Work(0, 1);

        // A worked patch has its collider switched off, which keeps a second pass from counting
        // it.
        Assert.False(patch.GetComponent<Collider>()!.Enabled);
        Assert.True(renderer.Enabled);
        var seeded = tag == "Seeder";
        Assert.Equal(seeded ? 90f : 0f, patch.Transform.EulerAngles.Y, 2);
        // The "crop" texture comes from the SeederMat that the rig gives the Manager; "soil" is
        // what the patch was built with.
        Assert.Equal(seeded ? "crop" : "soil", renderer.Texture);
        var growing = tag is "Sprayer" or "Harvester";
        // The four plants are built with their tweens off, so an enabled one was started by the
        // machine's pass.
        Assert.All(Enumerable.Range(0, 4), k => Assert.Equal(growing, patch.GetChild(k).GetComponent<ScaleTween>()!.Enabled));
        Assert.Equal(tag == "Sprayer" ? 1 : 0, rig.Host.LogLines.Count(l => l == " Spraying the fields : "));
        Assert.Equal(1f, rig.FieldManager.patchesDone);
    }

    [Fact]
    public void A_patch_worked_by_the_plough_keeps_that_look_when_the_seeder_comes_by()
    {
        using var rig = new FieldRig(new RigOptions { Level = 3 });
        var patch = rig.Fields[0].GetChild(0).GetChild(0);
        rig.Lower();
        rig.Work(0, 1);

        // The plough is swapped for the seeder by hand. The seeder's lowered pose is set directly,
        // because the earlier Lower call does not place it, and a raised seeder would miss the
        // patch for the wrong reason.
        rig.Mounted[0].SetActive(false);
        rig.Mounted[1].Transform.LocalPosition = FieldRig.LoweredPose;
        rig.Mounted[1].SetActive(true);
        rig.Work(0, 1);

        Assert.Equal(1f, rig.FieldManager.patchesDone);
        Assert.Equal(0f, patch.Transform.EulerAngles.Y, 2);
        Assert.Equal("soil", patch.GetComponent<MeshRenderer>()!.Texture);
    }

    [Fact]
    public void Only_a_working_machine_works_a_patch()
    {
        // The trailer is put at the height where working machines reach the patches, so that
        // height cannot explain why nothing is worked.
        using var rig = new FieldRig(new RigOptions { Level = 13 });
        // The trailer and the tractor itself cross the field: nothing is worked.
        rig.Mounted[4].Transform.LocalPosition = FieldRig.LoweredPose;
        rig.Work(0, 3);
        // Work stops the tractor 3 m ahead of a patch; this call sets the tractor itself on one.
        rig.MoveTractor(rig.PatchSpot(0, 4));

        Assert.Equal(0f, rig.FieldManager.patchesDone);
        Assert.True(rig.Fields[0].GetChild(0).GetChild(0).GetComponent<Collider>()!.Enabled);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(36)]
    [InlineData(54)]
    [InlineData(72)]
    public void A_raised_machine_works_no_patch_and_a_lowered_one_does(int level)
    {
        using var rig = new FieldRig(new RigOptions { Level = level });
        var mode = LevelNumbering.Mode(level);
        var manager = rig.FieldManager;

        // It starts raised: driving over the field works nothing.
        rig.Work(mode, 3);
        Assert.Equal(0f, manager.patchesDone);

        rig.Lower();
        rig.Work(mode, 3);
        Assert.Equal(3f, manager.patchesDone);

        rig.Raise();
        // Patches 0 to 2 are already worked, so 3 to 5 are the ones that could still add to the
        // count.
        rig.Work(mode, 6);
        Assert.Equal(3f, manager.patchesDone);
        Assert.True(manager.patches[4].GetComponent<Collider>()!.Enabled, "a patch under the raised machine stays open");
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(27, true, true)]
    [InlineData(13, true, true)]
    [InlineData(57, true, true)]
    [InlineData(60, true, false)]
    [InlineData(73, true, false)]
    [InlineData(74, true, false)]
    [InlineData(75, true, false)]
    [InlineData(2, true, false)]
    public void Entering_the_field_area_shows_the_panel_and_where_it_counts_the_bar(int level, bool panel, bool bar)
    {
        using var rig = new FieldRig(new RigOptions { Level = level });
        var mode = LevelNumbering.Mode(level);
        // Levels without a field of their own get one here, to see what its area does.
        rig.Fields[mode].SetActive(true);
        // A frame passes so that the field just switched on is running before the tractor arrives.
        rig.Host.Step();

        rig.MoveTractor(rig.Fields[mode].GetChild(1).Transform.Position);

        Assert.Equal(panel, rig.MachinePanel.ActiveSelf);
        Assert.Equal(bar, rig.BarContainer.ActiveSelf);

        // Leaving the area hides the bar but leaves the panel as it was.
        rig.Park();
        Assert.False(rig.BarContainer.ActiveSelf);
        Assert.Equal(panel, rig.MachinePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    [InlineData(18, false)]
    [InlineData(42, false)]
    public void The_first_modes_field_areas_show_their_hint_from_the_start(int level, bool hint)
    {
        using var rig = new FieldRig(new RigOptions { Level = level });
        var mode = LevelNumbering.Mode(level);
        Assert.True(rig.Fields[mode].ActiveSelf);
        // The hint is the area's first child and is built inactive, so a visible one was switched
        // on by the game.
        Assert.Equal(hint, rig.Fields[mode].GetChild(1).GetChild(0).ActiveSelf);
    }
}
