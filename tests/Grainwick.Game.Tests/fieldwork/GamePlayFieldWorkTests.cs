using System.Numerics;
using Grainwick.Game.Tests.Level;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Fieldwork;

/// <summary>The field work in the shipped "GamePlay" scene: its fields, machines, trailer and bundles, played headless.</summary>
public sealed class GamePlayFieldWorkTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Modules = [new GrainwickGame()] });

    public static TheoryData<int> AllLevels => Levels.All();

    public void Dispose()
    {
        _host.Dispose();
        General.CurrentLevel = 0;
        General.mode_no = 0;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_level_switches_on_its_own_field_storage_machine_and_load(int level)
    {
        var ui = _host.OpenGamePlay(level, vehicle: 1);
        var mode = (level - 1) / 15;
        var p = Levels.Position(level);
        var closing = mode == 3 ? level is >= 57 and <= 59 : p >= 13;
        var field = p is 3 or 6 or 9 or 12 || closing;
        for (var m = 0; m < 5; m++)
        {
            Assert.Equal(field && m == mode, World($"Fields/Field{m}").ActiveSelf);
            Assert.Equal(p == 15 && m == mode, World($"Storage/Store{m}").ActiveSelf);
        }

        var rig = World("Tractor1/MachineRig");
        int? carried = p switch { 2 or 3 => 0, 5 or 6 => 1, 8 or 9 => 2, 11 or 12 => 3, >= 13 => 4, _ => null };
        Assert.Equal(Enumerable.Range(0, 5).Select(s => s == carried), Enumerable.Range(0, 5).Select(s => rig.GetChild(s).ActiveSelf));
        var trailer = rig.FindChild("Trailer")!;
        string? crop = level switch { 15 => "Wheat", 30 => "SunFlower", 45 => "Corn", 60 => "Rice", 75 => "Cotton", _ => null };
        foreach (var holder in trailer.Children.Where(c => c.GetComponent<Enabling_Crops_in_Trailer>() is not null))
        {
            Assert.Equal(Enumerable.Range(0, holder.ChildCount).Select(i => holder.Name == crop + "Holder" && i < holder.ChildCount - 1), holder.Children.Select(c => c.ActiveSelf));
        }

        // Nothing is decided on the first frames: no level wins or loses by itself.
        _host.Step(30);
        Assert.Equal(LevelOutcome.Open, ui.Outcome);
        Assert.Equal(0, _host.World.Lifecycle.ExceptionCount);
    }

    [Fact]
    public void The_plough_works_nothing_until_lowered_and_the_field_is_won_at_nine_tenths()
    {
        var ui = _host.OpenGamePlay(3);
        PlayAfterObjective();
        var manager = World("Fields/Field0/Patches").GetComponent<Manager>()!;
        var patches = manager.patches;
        Assert.Equal(400, patches.Length);

        // Raised, as it starts: a pass over the first rows works nothing.
        for (var i = 0; i < 40; i += 2)
        {
            PutMachineOver(0, patches[i].Transform.Position);
        }

        Assert.Equal(0f, manager.patchesDone);

        _host.Press("/HUD/Panel0/Down");
        _host.StepSeconds(0.6f);
        var open = patches.ToList();
        while (ui.Outcome == LevelOutcome.Open && open.Count > 0)
        {
            var before = manager.patchesDone;
            Assert.True(before < Manager.Threshold(manager.totalPatches), $"{before} patches done and the level still open");
            PutMachineOver(0, open[0].Transform.Position);
            open.RemoveAll(o => !o.GetComponent<Collider>()!.Enabled);
        }

        Assert.Equal(LevelOutcome.Won, ui.Outcome);
        Assert.True(manager.areaCompleted);
        Assert.InRange(manager.patchesDone, Manager.Threshold(manager.totalPatches), Manager.Threshold(manager.totalPatches) + 4);
        Assert.Equal(manager.patchesDone / manager.totalPatches, _host.Get("/HUD/Progress/Fill").GetComponent<Image>()!.FillAmount, 5);
    }

    [Theory]
    [InlineData(28, 1)]
    [InlineData(75, 5)]
    public void Bundles_of_the_level_light_its_load_group_in_the_trailer(int level, int group)
    {
        var ui = _host.OpenGamePlay(level, vehicle: 3);
        PlayAfterObjective();
        var root = ui.levels[level];
        var tm = root.GetComponent<TransportManager>()!;
        var slots = World("Tractor3/MachineRig/Trailer").GetChild(group);
        Assert.True(tm.totalBundles >= 3);
        Assert.True(slots.ChildCount >= tm.totalBundles, $"group {group} has {slots.ChildCount} slots for {tm.totalBundles} bundles");

        for (var b = 0; b < tm.totalBundles; b++)
        {
            Assert.Equal(LevelOutcome.Open, ui.Outcome);
            Drive(3, root.GetChild(b).Transform.Position);
            Assert.False(root.GetChild(b).ActiveSelf);
            Assert.Equal(Enumerable.Range(0, slots.ChildCount).Select(k => k <= b), slots.Children.Select(s => s.ActiveSelf));
            Drive(3, new Vector3(0f, 0f, -150f));
        }

        _host.Step();
        Assert.Equal(LevelOutcome.Won, ui.Outcome);
    }

    // The last level of a mode carries its crop and loads bundles too: they lie on the crop, not in
    // it; the same load group in a level without a crop keeps its bundles on the trailer's bed.
    [Theory]
    [InlineData(30, 2, "SunFlowerHolder/SunFlower")]
    [InlineData(45, 3, "CornHolder/Corn")]
    [InlineData(60, 4, "RiceHolder/Rice0")]
    [InlineData(75, 5, "CottonHolder/Cotton0")]
    [InlineData(44, 2, null)]
    [InlineData(58, 3, null)]
    public void Loaded_bundles_lie_on_the_crop_load_and_otherwise_on_the_bed(int level, int group, string? load)
    {
        var ui = _host.OpenGamePlay(level, vehicle: 2);
        PlayAfterObjective();
        var trailer = World("Tractor2/MachineRig/Trailer");
        var root = ui.levels[level];
        Drive(2, root.GetChild(0).Transform.Position);
        _host.Step();
        var slot = trailer.GetChild(group).GetChild(0);
        Assert.True(slot.ActiveInHierarchy);
        var bed = trailer.Transform.Position.Y + 1.03f;
        if (load is null)
        {
            Assert.Equal(bed, slot.Transform.Position.Y, 2);
            return;
        }

        var crop = trailer.FindChild(load)!;
        Assert.True(crop.ActiveInHierarchy);
        var top = crop.Transform.Position.Y + (crop.GetComponent<Grainwick.Platform.Rendering.MeshRenderer>()!.Size.Y / 2f);
        Assert.InRange(slot.Transform.Position.Y, top - 0.12f, top + 0.05f);
    }

    // Each mode's bundles wear its crop's look and keep the tag and trigger box by which the
    // tractor loads them and the autopilot finds them.
    [Fact]
    public void Every_transport_levels_bundles_wear_its_crops_look_and_keep_their_trigger()
    {
        var ui = _host.OpenGamePlay(13);
        for (var level = 1; level < ui.levels.Length; level++)
        {
            var root = ui.levels[level];
            Assert.Equal(Levels.Position(level) >= 13, root.ChildCount > 0);
            foreach (var bundle in root.Children)
            {
                Assert.Equal(EnableRespectiveMachine.BundlesTag, bundle.Tag);
                Assert.Equal(BundleLooks[(level - 1) / 15], bundle.GetComponent<MeshRenderer>()!.Model);
                var box = bundle.GetComponent<Collider>()!;
                Assert.True(box.IsTrigger);
                Assert.Equal((new Vector3(1.8f, 1.4f, 1.8f), new Vector3(0f, 0.7f, 0f)), (box.Size, box.Center));
            }
        }
    }

    // The trailer's slot that takes a bundle shows it as it lay, also in a load group that the
    // levels of two modes share (group 2: the last sunflower level, the corn levels before theirs).
    [Theory]
    [InlineData(13, 0)]
    [InlineData(30, 2)]
    [InlineData(44, 2)]
    [InlineData(59, 3)]
    [InlineData(74, 4)]
    public void A_loaded_bundle_shows_in_its_slot_with_the_look_it_had_on_the_ground(int level, int group)
    {
        var ui = _host.OpenGamePlay(level, vehicle: 1);
        PlayAfterObjective();
        var slots = World("Tractor1/MachineRig/Trailer").GetChild(group);
        var root = ui.levels[level];
        for (var b = 0; b < 2; b++)
        {
            var bundle = root.GetChild(b);
            Drive(1, bundle.Transform.Position);
            Assert.False(bundle.ActiveSelf);
            Assert.True(slots.GetChild(b).ActiveSelf);
            Assert.Equal(BundleLooks[(level - 1) / 15], slots.GetChild(b).GetComponent<MeshRenderer>()!.Model);
            Drive(1, new Vector3(0f, 0f, -150f));
        }
    }

    // The arrow keeps pointing at the target, upright; its face, a child, turns to the camera so
    // that the low trailer camera sees a chevron instead of its edge.
    [Theory]
    [InlineData(13)]
    [InlineData(3)]
    public void The_guidance_arrow_points_at_the_target_and_turns_its_face_to_the_camera(int level)
    {
        _host.OpenGamePlay(level, vehicle: 2);
        PlayAfterObjective();
        _host.Step(30);
        var arrow = World("Tractor2/Arrow");
        var target = arrow.GetComponent<DirectionArrow>()!.target!;
        Assert.True(Vector3.Dot(Vector3.Normalize(target.Transform.Position - arrow.Transform.Position), arrow.Transform.Forward) > 0.999f);
        Assert.Equal(0f, arrow.Transform.Right.Y, 3);

        var face = arrow.FindChild("Face")!;
        Assert.Equal("Arrow", face.GetComponent<MeshRenderer>()!.Model);
        var toCamera = Vector3.Normalize(_host.Get("/Main Camera").Transform.Position - face.Transform.Position);
        Assert.InRange(Vector3.Dot(face.Transform.Right, toCamera), -0.05f, 0.05f);
        Assert.True(Vector3.Dot(face.Transform.Up, toCamera) > 0.2f, $"the arrow's face turns {face.Transform.Up}, the camera is at {toCamera} from it");
    }

    // The level's target stands out from afar: a pointer bobs over its beacon's flag, and goes
    // with the marker once the tractor reaches the field.
    [Fact]
    public void The_targets_pointer_bobs_over_its_flag_and_goes_with_the_marker_at_the_field()
    {
        _host.OpenGamePlay(3);
        PlayAfterObjective();
        var marker = World("Targets/Target3/Marker");
        var pointer = marker.FindChild("Pointer")!;
        Assert.True(pointer.ActiveInHierarchy);
        var heights = new List<float>();
        for (var i = 0; i < 25; i++)
        {
            _host.StepSeconds(0.1f);
            heights.Add(pointer.Transform.Position.Y - marker.Transform.Position.Y);
        }

        Assert.InRange(heights.Min(), 6.2f, 6.5f);
        Assert.InRange(heights.Max(), 6.7f, 7.0f);

        Drive(0, World("Fields/Field0").Transform.Position);
        Assert.False(marker.ActiveSelf);
        Assert.False(pointer.ActiveInHierarchy);
    }

    private static readonly string[] BundleLooks = ["WheatBundle", "SunflowerBundle", "CornBundle", "RiceBundle", "CottonBundle"];

    [Fact]
    public void Level_fifteen_delivers_its_wheat_at_the_storage_area()
    {
        var ui = _host.OpenGamePlay(15);
        PlayAfterObjective();
        Assert.Equal("Location", ui.levels[15].Tag);
        Assert.True(ui.levels[15].ChildCount >= 1);
        Assert.All(ui.levels[15].Children, b => Assert.False(b.ActiveSelf));
        _host.Step(120);
        Assert.Equal(LevelOutcome.Open, ui.Outcome);

        var finish = ui.Finish_Positions[15]!;
        var bay = World("Storage/Store0/StoragePoint");
        Assert.True(Vector2.Distance(new(finish.Transform.Position.X, finish.Transform.Position.Z), new(bay.Transform.Position.X, bay.Transform.Position.Z)) < 6f, "the finish of the delivery is at the storage area");
        Drive(0, finish.Transform.Position);
        Assert.Equal(LevelOutcome.Won, ui.Outcome);
    }

    // A stored tractor that does not exist: the first drives, and the camera, the trailer and the buttons all take it.
    [Fact]
    public void A_stored_tractor_that_does_not_exist_gives_way_to_the_first_everywhere()
    {
        var ui = _host.OpenGamePlay(28, vehicle: 7);
        PlayAfterObjective();
        Assert.True(ui.tractorArr[0]!.ActiveSelf);
        Assert.Equal(0, _host.Store.GetInt(ProgressKeys.SelectedVehicle));
        Assert.Equal(ui.tractorArr[0], _host.Get("/Main Camera").GetComponent<Grainwick.Platform.Cameras.FollowCamera>()!.Target);
        var bundle = ui.levels[28].GetChild(0);
        Drive(0, bundle.Transform.Position);
        Assert.False(bundle.ActiveSelf);
        Assert.True(World("Tractor0/MachineRig/Trailer").GetChild(1).GetChild(0).ActiveSelf);
    }

    // The panel shown on entering the field speaks of what wins this level, not always of field work.
    [Theory]
    [InlineData(3, "Work nine tenths of the field to win")]
    [InlineData(57, "Work nine tenths of the field to win")]
    [InlineData(13, "Load every bundle onto the trailer")]
    [InlineData(30, "Load every bundle onto the trailer")]
    [InlineData(45, "Load every bundle onto the trailer")]
    [InlineData(75, "Load every bundle onto the trailer")]
    [InlineData(15, "Deliver the load to the storage barn")]
    public void Entering_the_field_shows_a_hint_that_fits_the_level(int level, string hint)
    {
        var ui = _host.OpenGamePlay(level);
        PlayAfterObjective();
        var mode = LevelNumbering.Mode(level);
        Drive(0, World($"Fields/Field{mode}").Transform.Position);
        Assert.True(ui.Plougher_Button_Panel!.ActiveInHierarchy);
        Assert.Equal(hint, _host.Get("/HUD/MachineButtons/Hint").GetComponent<Text>()!.Value);
    }

    // The objective says the same as the field's hint: levels won by loading the fifth bundle ask
    // for the bundles, not for a delivery; the one delivery level asks for it.
    [Theory]
    [InlineData(13, false)]
    [InlineData(30, false)]
    [InlineData(45, false)]
    [InlineData(60, false)]
    [InlineData(75, false)]
    [InlineData(15, true)]
    public void A_transport_objective_asks_for_what_wins_its_level(int level, bool delivery)
    {
        var ui = _host.OpenGamePlay(level);
        var text = ui.objTextArray[level];
        Assert.Equal(delivery, ui.levels[level].Tag == UIScript.LocationTag);
        Assert.Equal(delivery, text.Contains("deliver", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(!delivery, text.Contains("bundles", StringComparison.Ordinal));
    }

    private void PlayAfterObjective()
    {
        _host.PressObjectiveOk(2000);
        _host.Step();
    }

    private SceneObject World(string path) =>
        _host.World.Scenes.ActiveScene.Roots.First(r => r.Name == "World").FindChild(path) ?? throw new InvalidOperationException($"No /World/{path}");

    /// <summary>Puts the tractor so that its plough's box lies over a spot.</summary>
    private void PutMachineOver(int vehicle, Vector3 spot)
    {
        var tractor = World($"Tractor{vehicle}");
        var plough = World($"Tractor{vehicle}/MachineRig/Plough");
        var box = plough.Transform.TransformPoint(plough.GetComponent<Collider>()!.Center);
        var offset = box - tractor.Transform.Position;
        Drive(vehicle, spot - offset);
    }

    private void Drive(int vehicle, Vector3 ground)
    {
        var tractor = World($"Tractor{vehicle}");
        tractor.Transform.Position = new Vector3(ground.X, tractor.Transform.Position.Y, ground.Z);
        _host.Step(2);
    }
}
