/*
 * Runs the shipped field-work prefabs through the real game module in a headless host. Before a
 * test, the constructor copies the prefabs into a fresh temp folder and writes the scene from
 * SceneText beside them. Start then sets the level in the static General fields, loads that scene
 * and hands back the host. Tests press HUD buttons and move the first tractor by Drive, or along a
 * row of patches by Pass, then read the state of scene objects. Dispose removes the folder and
 * puts the statics back to zero.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Testing;

namespace Grainwick.Game.Tests.Fieldwork;

/// <summary>
/// The field-work prefabs as the game's scene uses them: a scene file written at run time beside a
/// copy of the shipped prefabs, with two tractors carrying the machine rig, the raise/lower panels
/// bound by name, one field and a transport level.
/// </summary>
public sealed class PrefabRigTests : IDisposable
{
    /// <summary>
    /// Height of the tractor's origin above the ground. It cancels the -1.278 offset of the
    /// MachineRig child in SceneText, so the rig's own origin lies at height 0. The tractor's box
    /// also ends at the ground: 1.278 - 0.278 - 1 = 0.
    /// </summary>
    private const float TractorY = 1.278f;
    /// <summary>
    /// The index is the panel number as well as the place in the Machines and BtnsPanel lists of
    /// SceneText, so the order must stay the same in all three. The trailer is the fifth machine
    /// and has no panel.
    /// </summary>
    private static readonly string[] Slots = ["Plough", "Seeder", "Sprayer", "Harvester"];
    /// <summary>
    /// The Guid gives each test instance its own folder, so tests running side by side don't meet,
    /// and File.Copy, which refuses to overwrite, finds no file in the way.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "grainwick-prefabs-" + Guid.NewGuid().ToString("N"));

    public PrefabRigTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "prefabs");
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            // Keeps the subfolder below prefabs, because the scene names prefabs with it, as in
            // "fieldwork/Bundle".
            var to = Path.Combine(_root, "prefabs", Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders. Creating one that already exists does nothing, so
            // this can run for each file.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Rig.scene.json"), SceneText());
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        // These fields are static and outlive the host, so a level left here would carry over into
        // the next test.
        General.CurrentLevel = 0;
        General.mode_no = 0;
    }

    [Fact]
    public void The_plough_works_the_patches_it_is_lowered_onto_and_none_while_raised()
    {
        using var host = Start(3);
        var plough = host.Get("/Tractors/Tractor0/MachineRig/Plough");
        Assert.True(plough.ActiveSelf);
        Assert.True(host.Get("/HUD/Panel0").ActiveSelf);
        var manager = host.Get("/Field/Patches").GetComponent<Manager>()!;
        // Every patch of the field counts towards the total, worked or not; this one has 400.
        Assert.Equal(400f, manager.totalPatches);

        // Raised, as it starts: a pass over a row of the field works nothing.
        Pass(host, 0, 5);
        Assert.Equal(0f, manager.patchesDone);

        host.Press("/HUD/Panel0/Down");
        // Gives the lowering 0.6 s to play out while the tractor still stands off the field, where
        // Pass left it.
        host.StepSeconds(0.6f);
        Assert.True(host.Get("/HUD/Panel0/Up").ActiveSelf);
        // The buttons call both tractors; only the one in play answers.
        Assert.False(host.World.Scenes.ActiveScene.Roots.Single(r => r.Name == "Tractors").GetChild(1).FindChild("MachineRig/Plough")!.GetComponent<Animator>()!.GetBool("Down"));
        // Both tractors get the click, so a single log line shows that only one of them acted on
        // it.
        Assert.Single(host.LogLines, l => l == "Down  : True");
        // Children 0 to 2 are the plough's effects, switched on by lowering and off again by
        // raising.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(plough.GetChild(i).ActiveSelf));
        Pass(host, 0, 5);
        // Five stops must work at least one patch each, hence 5; the upper bound of 30 allows six
        // a stop.
        var worked = manager.patchesDone;
        // The plough is wider than a patch: each stop works a few.
        Assert.InRange(worked, 5f, 30f);
        // Patch 2 is the middle one of stops 0 to 4. A worked patch has its collider off and its
        // renderer on.
        var patch = manager.patches[2];
        Assert.False(patch.GetComponent<Collider>()!.Enabled);
        Assert.True(patch.GetComponent<MeshRenderer>()!.Enabled);

        host.Press("/HUD/Panel0/Up");
        host.StepSeconds(0.6f);
        // Starts at patch 30, which no earlier stop aimed at, so an unchanged count comes from the
        // raised plough and not from patches already worked.
        Pass(host, 30, 5);
        Assert.Equal(worked, manager.patchesDone);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(plough.GetChild(i).ActiveSelf));
    }

    [Fact]
    public void Lowering_the_sprayer_opens_its_eight_nozzles_and_leaves_its_light()
    {
        using var host = Start(9);
        var sprayer = host.Get("/Tractors/Tractor0/MachineRig/Sprayer");

        host.Press("/HUD/Panel2/Down");

        // Children 0 to 7 are the nozzles and child 8 is the light, so the index ranges below
        // depend on the order of children in the prefab. The checks follow the press with no
        // further step.
        Assert.Equal(9, sprayer.ChildCount);
        Assert.All(Enumerable.Range(0, 8), i => Assert.True(sprayer.GetChild(i).ActiveSelf));
        Assert.True(sprayer.GetChild(8).ActiveSelf);
        Assert.True(sprayer.GetComponent<Animator>()!.GetBool("Down"));
    }

    /// <summary>
    /// Each row gives a level, its stage, the texture of the ground and the texture a patch shows
    /// once worked. At level 3 the two differ: hay turns to soil under the plough.
    /// </summary>
    [Theory]
    [InlineData(3, FieldStage.Plough, "hay", "soil")]
    [InlineData(6, FieldStage.Seed, "soil", "soil")]
    [InlineData(9, FieldStage.Spray, "crop", "crop")]
    [InlineData(12, FieldStage.Harvest, "hay", "hay")]
    public void The_field_is_dressed_for_the_levels_work(int level, FieldStage stage, string ground, string worked)
    {
        using var host = Start(level);
        Assert.Equal(stage, FieldLook.StageOf(level));
        Assert.Equal(ground, host.Get("/Field/Ground").GetComponent<MeshRenderer>()!.Texture);
        var patch = host.Get("/Field/Patches").GetChild(0);
        Assert.Equal(worked, patch.GetComponent<MeshRenderer>()!.Texture);
        // The pattern also passes over children that have no ScaleTween, so exactly four must
        // carry one, and those four must be switched off before the patch is worked.
        Assert.Equal(4, patch.Children.Count(c => c.GetComponent<ScaleTween>() is { Enabled: false }));
    }

    [Fact]
    public void The_trailer_takes_bundles_into_its_group_and_the_closing_delivery_shows_its_wheat()
    {
        // Each host is disposed before the next starts, because General and UIScript.instance are
        // static and shared between them.
        using (var host = Start(28))
        {
            var trailer = host.Get("/Tractors/Tractor0/MachineRig/Trailer");
            Assert.Equal(6, Enumerable.Range(0, 6).Count(g => trailer.GetChild(g).ChildCount >= 5));
            for (var b = 0; b < 3; b++)
            {
                var bundle = host.Get($"/Levels/Level28/Bundle{b}");
                // Stops the tractor 4.6 m ahead of the bundle in z, so the trailer it pulls comes
                // to the bundle. The next call takes it away again before the following bundle.
                Drive(host, bundle.Transform.Position + new Vector3(0f, 0f, 4.6f));
                Drive(host, new Vector3(0f, 0f, 200f));
            }

            Assert.Equal(3, host.Get("/Levels/Level28").GetComponent<TransportManager>()!.bundlesCollected);
            // Level 28 fills the group at index 1. Three bundles switch on its first three places
            // and leave the other three off.
            Assert.Equal([true, true, true, false, false, false], trailer.GetChild(1).Children.Select(c => c.ActiveSelf));
            // The level has three bundles, so the third one wins it.
            Assert.Equal(LevelOutcome.Won, UIScript.instance!.Outcome);
        }

        using (var host = Start(30))
        {
            // The last level of the mode shows its storage area; its bay is the storage point.
            var bay = host.Get("/Store1/StoragePoint");
            Assert.Equal("StoragePoint", bay.Tag);
            Assert.True(bay.GetComponent<Collider>()!.IsTrigger);
        }

        using (var host = Start(15))
        {
            var wheat = host.Get("/Tractors/Tractor0/MachineRig/Trailer/WheatHolder");
            Assert.Equal([true, true, true, false], wheat.Children.Select(c => c.ActiveSelf));
            Assert.All(host.Get("/Tractors/Tractor0/MachineRig/Trailer/CornHolder").Children, c => Assert.False(c.ActiveSelf));
        }
    }

    /// <summary>
    /// Level and mode must be set before LoadScene, since the loaded scene arranges itself by them.
    /// The two steps let its components run before a test looks. The caller owns the host and
    /// disposes it.
    /// </summary>
    private HeadlessHost Start(int level)
    {
        var host = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Assets = new JsonAssetSource(_root) });
        General.CurrentLevel = level;
        General.mode_no = LevelNumbering.Mode(level);
        host.LoadScene("Rig");
        host.Step(2);
        return host;
    }

    /// <summary>Drives the lowered machine along patches first..first+n-1 of the field, a patch per stop.</summary>
    private static void Pass(HeadlessHost host, int first, int n)
    {
        var patches = host.Get("/Field/Patches");
        for (var i = first; i < first + n; i++)
        {
            // The plough's box sits 3.1 m behind the tractor's origin.
            Drive(host, patches.GetChild(i).Transform.Position + new Vector3(0f, 0f, 3.1f));
        }

        // Leaves the field, which lies around z 60. Otherwise a later press of Down would lower
        // the plough onto the last patch and add to the count.
        Drive(host, new Vector3(0f, 0f, 200f));
    }

    /// <summary>
    /// Places the tractor at the spot in one jump, without driving the way between. Only X and Z
    /// are used, as the height stays at TractorY. The two steps let physics notice the new
    /// contacts.
    /// </summary>
    private static void Drive(HeadlessHost host, Vector3 ground)
    {
        host.Get("/Tractors/Tractor0").Transform.Position = new Vector3(ground.X, TractorY, ground.Z);
        host.Step(2);
    }

    /// <summary>
    /// Builds the scene from three pieces that are valid JSON only when joined in this order: the
    /// first leaves the HUD's child list open, the loop adds panels to it, and the last closes it.
    /// </summary>
    private static string SceneText()
    {
        var s = new StringBuilder();
        // A plain raw string, so {i} reaches the scene loader, which fills it in for each repeat.
        // The levels number 28 + 1 + 47 = 76, to match the 76 areas, poses and targets. The five
        // field entries share one field, and the five store entries one store.
        s.Append("""
            { "version": 1, "objects": [
              { "name": "Controller", "components": [ { "type": "UIScript",
                "LevelsParent": "/Levels", "machineAreaParent": "/Areas", "controller_canvas": "/Controls",
                "Plougher_Button_Panel": "/HUD/MachineButtons",
                "POS": { "repeat": { "count": 76 }, "item": "/Poses/Pos{i}" },
                "tractorArr": { "repeat": { "count": 2 }, "item": "/Tractors/Tractor{i}" } } ] },
              { "name": "MachineAttach", "components": [ { "type": "AudioSource" } ] },
              { "name": "Controls" },
              { "name": "Levels", "children": [
                { "repeat": { "count": 28 }, "name": "Level{i}", "template": { "name": "Level" } },
                { "name": "Level28", "components": [ { "type": "TransportManager", "trailers": [ "/Tractors/Tractor0/MachineRig/Trailer", "/Tractors/Tractor1/MachineRig/Trailer" ] } ],
                  "children": [ { "repeat": { "count": 3, "step": [ 10, 0, 0 ] }, "name": "Bundle{i}", "template": { "prefab": "fieldwork/Bundle", "position": [ 0, 0, -60 ] } } ] },
                { "repeat": { "count": 47, "start": 29 }, "name": "Level{i}", "template": { "name": "Level" } } ] },
              { "name": "Areas", "children": [ { "repeat": { "count": 76 }, "name": "Area{i}",
                "template": { "name": "Area", "active": false, "children": [ { "name": "Machine", "tag": "Machine" }, { "name": "Marker" } ] } } ] },
              { "name": "Poses", "children": [ { "repeat": { "count": 76 }, "name": "Pos{i}", "template": { "name": "Pos", "position": [ 0, 0, 150 ] } } ] },
              { "name": "Targets", "children": [ { "repeat": { "count": 76 }, "name": "T{i}",
                "template": { "name": "T", "active": false, "children": [ { "name": "Marker" } ] } } ] },
              { "name": "Arrow", "components": [ { "type": "DirectionArrow", "targetsAreas": { "repeat": { "count": 76 }, "item": "/Targets/T{i}" } } ] },
              { "prefab": "fieldwork/Field", "name": "Field", "position": [ 0, 0, 60 ], "active": false,
                "set": { "Patches": { "components": { "Manager": { "pBar": "/HUD/Progress/Fill" } } } } },
              { "prefab": "fieldwork/StorageArea", "name": "Store1", "position": [ 40, 0, -60 ], "active": false },
              { "name": "Fields", "components": [ { "type": "Enabling_Fields_Reqarding_Levels", "Fields_Area": [ "/Field", "/Field", "/Field", "/Field", "/Field" ], "Store_Area": [ "/Store1", "/Store1", "/Store1", "/Store1", "/Store1" ] } ] },
              { "name": "HUD", "children": [
                { "name": "MachineButtons", "active": false },
                { "name": "Progress", "active": false, "children": [ { "name": "Fill", "components": [ { "type": "Image", "fillMethod": "Horizontal" } ] } ] },
                { "name": "Attach", "active": false }, { "name": "Detach", "active": false }
            """);
        // Each panel opens with a comma because it follows an entry already in the list. With two
        // dollar signs only doubled braces are filled in: slot 2 gives Panel2 and the Sprayer of
        // both tractors, while single braces stay JSON.
        for (var slot = 0; slot < 4; slot++)
        {
            s.Append(CultureInfo.InvariantCulture, $$"""
                , { "name": "Panel{{slot}}", "active": false,
                  "components": [ { "type": "BtnsController", "btnUp": "/HUD/Panel{{slot}}/Up", "btnDown": "/HUD/Panel{{slot}}/Down",
                    "machines": [ "/Tractors/Tractor0/MachineRig/{{Slots[slot]}}", "/Tractors/Tractor1/MachineRig/{{Slots[slot]}}" ] } ],
                  "children": [
                    { "name": "Up", "components": [ { "type": "Button", "OnClick": [ { "target": "/Tractors/Tractor0", "handler": "EnableRespectiveMachine.Play_Plougher_Up_Animation" }, { "target": "/Tractors/Tractor1", "handler": "EnableRespectiveMachine.Play_Plougher_Up_Animation" } ] } ] },
                    { "name": "Down", "components": [ { "type": "Button", "OnClick": [ { "target": "/Tractors/Tractor0", "handler": "EnableRespectiveMachine.Play_Plougher_Down_Animation" }, { "target": "/Tractors/Tractor1", "handler": "EnableRespectiveMachine.Play_Plougher_Down_Animation" } ] } ] } ] }
                """);
        }

        // Closes the HUD before adding the tractors. Both start inactive, and {i} in the
        // template's paths ties each one to its own rig, while the attach buttons and panels are
        // shared.
        s.Append("""
              ] },
              { "name": "Tractors", "children": [ { "repeat": { "count": 2 }, "name": "Tractor{i}", "template": {
                "name": "Tractor", "tag": "Player", "active": false,
                "components": [
                  { "type": "RigidBody", "mass": 4000 },
                  { "type": "Collider", "size": [ 2.3, 2, 4 ], "center": [ 0, -0.278, 0.3 ] },
                  { "type": "CameraSettings" },
                  { "type": "EnableRespectiveMachine", "trolly_connector": "/Tractors/Tractor{i}/MachineRig/Connector",
                    "btnAttach": "/HUD/Attach", "btnDetach": "/HUD/Detach",
                    "Machines": [ "/Tractors/Tractor{i}/MachineRig/Plough", "/Tractors/Tractor{i}/MachineRig/Seeder", "/Tractors/Tractor{i}/MachineRig/Sprayer", "/Tractors/Tractor{i}/MachineRig/Harvester", "/Tractors/Tractor{i}/MachineRig/Trailer" ],
                    "BtnsPanel": [ "/HUD/Panel0", "/HUD/Panel1", "/HUD/Panel2", "/HUD/Panel3" ] } ],
                "children": [ { "prefab": "fieldwork/MachineRig", "position": [ 0, -1.278, 0 ] } ] } } ] }
            ] }
            """);
        return s.ToString();
    }
}
