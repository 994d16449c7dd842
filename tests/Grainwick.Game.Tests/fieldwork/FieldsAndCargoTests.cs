/*
 * Drives a FieldRig through the field and cargo rules: which field and store show, which crop the
 * trailer carries, and how loading bundles or delivering wins a level. Each test builds its own
 * rig with the level in its options and asserts on the state that leaves, or moves the tractor
 * first and then reads the outcome. Two ways to win are kept apart: having all bundles loaded, and
 * reaching the storage or finish point.
 */
namespace Grainwick.Game.Tests.Fieldwork;

public class FieldsAndCargoTests
{
    public static TheoryData<int> AllLevels => Levels.All();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_level_shows_its_modes_field_where_it_works_or_closes_and_storage_at_its_end(int level)
    {
        using var rig = new FieldRig(new RigOptions { Level = level });
        // Integer division gives the mode from 0 to 4: level 15 is (15 - 1) / 15 = 0 and level 16
        // is 1.
        var mode = (level - 1) / 15;
        var p = Levels.Position(level);
        // Fields in the field positions and the three closing ones; the fourth mode closes a level early (57-59).
        var closing = mode == 3 ? level is >= 57 and <= 59 : p >= 13;
        // Level 15 thus shows both a field and its store, while level 60, at position 15 but
        // outside 57-59, shows its store alone.
        var field = p is 3 or 6 or 9 or 12 || closing;

        for (var m = 0; m < 5; m++)
        {
            Assert.Equal(field && m == mode, rig.Fields[m].ActiveSelf);
            Assert.Equal(p == 15 && m == mode, rig.Stores[m].ActiveSelf);
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_last_level_of_each_mode_carries_that_modes_crop(int level)
    {
        using var rig = new FieldRig(new RigOptions { Level = level, Vehicle = 3 });
        var trailer = rig.Mounted[4];
        string? crop = level switch
        {
            15 => "Wheat",
            30 => "SunFlower",
            45 => "Corn",
            60 => "Rice",
            75 => "Cotton",
            _ => null,
        };

        foreach (var holder in trailer.Children.Where(c => c.Name.EndsWith("Holder", StringComparison.Ordinal)))
        {
            // A null crop concatenates to plain "Holder", which matches none of the crop holders,
            // so in other levels they must all be dark.
            var shown = holder.Name == crop + "Holder";
            // The last child stays hidden even under the shown crop, so the loop stops before it
            // and it is checked separately.
            var last = holder.ChildCount - 1;
            for (var i = 0; i < last; i++)
            {
                Assert.Equal(shown, holder.GetChild(i).ActiveSelf);
            }

            Assert.False(holder.GetChild(last).ActiveSelf);
        }

        // OfType drops the nulls that children without the component yield; Single below then
        // demands exactly one component per crop flag.
        var crops = trailer.Children.Select(c => c.GetComponent<Enabling_Crops_in_Trailer>()).OfType<Enabling_Crops_in_Trailer>().ToList();
        Assert.Equal(level == 15 ? 3 : 0, crops.Single(c => c.Is_Wheat)._Wheat_Crops.Length);
        Assert.Equal(level == 60 ? 3 : 0, crops.Single(c => c.Is_Rice).Rice_Crop.Length);
        Assert.Equal(level == 75 ? 3 : 0, crops.Single(c => c.Is_Cotton).Cotton_Crop.Length);
    }

    /// <summary>
    /// The group does not simply follow the mode: level 30 is in mode 1 but fills group 2, together
    /// with 43 and 44. Level 15 is absent because it is won by delivery.
    /// </summary>
    [Theory]
    [InlineData(13, 0)]
    [InlineData(14, 0)]
    [InlineData(28, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(43, 2)]
    [InlineData(44, 2)]
    [InlineData(45, 3)]
    [InlineData(58, 3)]
    [InlineData(59, 3)]
    [InlineData(60, 4)]
    [InlineData(73, 4)]
    [InlineData(74, 4)]
    [InlineData(75, 5)]
    public void Bundles_light_the_load_slots_of_the_levels_group_in_order(int level, int group)
    {
        using var rig = new FieldRig(new RigOptions { Level = level, Vehicle = 1, Bundles = 3 });
        var tm = rig.Transport!;
        Assert.Equal(3, tm.totalBundles);

        for (var b = 0; b < 3; b++)
        {
            // Checked before each pick-up, so the level must still be open with none, one and two
            // bundles loaded.
            Assert.Equal(LevelOutcome.Open, rig.Ui.Outcome);
            var bundle = rig.LevelRoots[level].GetChild(b);
            rig.MoveTractor(bundle.Transform.Position);
            Assert.False(bundle.ActiveSelf);
            Assert.Equal(b + 1, tm.bundlesCollected);
            for (var g = 0; g < 6; g++)
            {
                for (var k = 0; k < 4; k++)
                {
                    // After the second bundle (b = 1), slots 0 and 1 of the group are lit, 2 and 3
                    // are dark, and so are the other five groups.
                    Assert.Equal(g == group && k <= b, rig.LoadSlot(g, k).ActiveSelf);
                }
            }

            rig.Park();
        }

        // Loaded: the level is won wherever the tractor is.
        Assert.True(tm.flag);
        Assert.Equal(LevelOutcome.Won, rig.Ui.Outcome);
    }

    [Fact]
    public void The_storage_point_accepts_the_trailer_only_once_everything_is_loaded()
    {
        using var rig = new FieldRig(new RigOptions { Level = 30, Bundles = 2 });
        // Level 30 belongs to mode 1, (30 - 1) / 15, hence store 1.
        var store = rig.Stores[1].Transform.Position;

        rig.MoveTractor(store);
        Assert.Equal(LevelOutcome.Open, rig.Ui.Outcome);

        rig.Park();
        // Loaded by hand, so that the transport manager has not reported first.
        rig.Transport!.flag = true;
        rig.MoveTractor(store);
        Assert.Equal(LevelOutcome.Won, rig.Ui.Outcome);
    }

    [Fact]
    public void A_transport_level_without_bundles_is_won_on_its_first_frame()
    {
        // With nothing to load, zero of zero counts as fully loaded. The test steps no frame
        // itself, so the win must come while the rig is set up.
        using var rig = new FieldRig(new RigOptions { Level = 14, Bundles = 0 });
        Assert.Equal(0, rig.Transport!.totalBundles);
        Assert.Equal(LevelOutcome.Won, rig.Ui.Outcome);
    }

    [Fact]
    public void Level_fifteen_is_a_delivery_its_hidden_bundles_never_win_but_its_finish_at_the_storage_does()
    {
        using var rig = new FieldRig(new RigOptions { Level = 15, Bundles = 2, LevelTag = "Location" });
        var tm = rig.Transport!;
        // The bundles are hidden yet still counted in the total, so the level cannot be finished
        // by collecting them.
        Assert.All(rig.LevelRoots[15].Children, b => Assert.False(b.ActiveSelf));
        Assert.Equal(2, tm.totalBundles);
        Assert.True(rig.Finishes[15].ActiveSelf);
        Assert.True(rig.Stores[0].ActiveSelf);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(rig.Mounted[4].Children.Single(c => c.Name == "WheatHolder").GetChild(i).ActiveSelf));

        // Three hundred frames give a mistaken win by the hidden bundles time to appear before the
        // tractor moves.
        rig.Host.Step(300);
        Assert.False(tm.flag);
        Assert.Equal(LevelOutcome.Open, rig.Ui.Outcome);

        rig.MoveTractor(FieldRig.FinishSpot);
        Assert.Equal(LevelOutcome.Won, rig.Ui.Outcome);
    }
}
