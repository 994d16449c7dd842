/*
 * Builds the scene that the field tests play in and gives them handles and driving helpers. The
 * constructor stores the options, prepares the saved vehicle and the static level numbers, then
 * loads the scene, for which Build creates the objects, and steps one frame. Build fills the
 * arrays that tests read, indexed by level, vehicle, slot or mode, and wires the same objects into
 * the game's components. Most containers start inactive, so that what is visible later shows what
 * the game did. Dispose has to run, since the level numbers are static and would carry over into
 * the next test.
 */
using System.Numerics;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Game.Tests.Fieldwork;

/// <summary>What a rig's level should hold before the scene loads.</summary>
internal sealed class RigOptions
{
    /// <summary>
    /// Used as an index into the level roots, so it has to lie between 0 and 75.
    /// </summary>
    public int Level { get; init; } = 1;

    /// <summary>
    /// Between 0 and 3. Keep it at 0 when StoreVehicle is false: the game then reads 0, while the
    /// rig's Tractor and Mounted still go by this number.
    /// </summary>
    public int Vehicle { get; init; }

    /// <summary>False leaves "SelectedVehicle" unwritten (it reads 0).</summary>
    public bool StoreVehicle { get; init; } = true;

    /// <summary>Patches in each mode's field.</summary>
    public int Patches { get; init; } = 10;

    /// <summary>Bundles under the level's root; the root gets a transport manager when this is set.</summary>
    public int? Bundles { get; init; }

    /// <summary>Load slots in each of the trailer's six groups.</summary>
    public int SlotsPerGroup { get; init; } = 4;

    /// <summary>
    /// Set on the root of the played level only.
    /// </summary>
    public string LevelTag { get; init; } = SceneObject.Untagged;
}

/// <summary>
/// A small gameplay scene built by code: the level controller with its 76 level roots, machine
/// areas and start poses, four tractors with their five machines, the raise/lower panels, the five
/// fields and storage areas, the arrow with its targets, water and the finish point. Places sit far
/// apart; tests teleport the tractor onto what they want it to touch.
/// </summary>
internal sealed class FieldRig : IDisposable
{
    /// <summary>
    /// Arrays of this length hold indices 0 to 75, so a level number is used as it is, with no
    /// offset.
    /// </summary>
    public const int Entries = 76;
    public const float TractorY = 1.278f;

    /// <summary>
    /// The standing machines of all levels share this spot; their areas start inactive, so they do
    /// not get in each other's way.
    /// </summary>
    public static readonly Vector3 MachineSpot = new(0f, 0.5f, 40f);
    public static readonly Vector3 WaterSpot = new(-40f, 0f, 0f);
    public static readonly Vector3 FinishSpot = new(40f, 0f, 0f);
    /// <summary>
    /// The first bundle lies here and the others follow along X.
    /// </summary>
    public static readonly Vector3 BundleSpot = new(0f, 0f, -40f);

    /// <summary>Where a working machine hangs behind its tractor, raised and lowered.</summary>
    public static readonly Vector3 RaisedPose = new(0f, -0.4f, -3f);
    /// <summary>
    /// With the tractor at 1.278 the machine's centre comes to 0.078, and its 0.4 m box spans
    /// -0.122 to 0.278, cutting through patches that reach from -0.1 to 0.1. Raised, its underside
    /// is at 0.678 and clears them.
    /// </summary>
    public static readonly Vector3 LoweredPose = new(0f, -1.2f, -3f);

    /// <summary>
    /// The index is the machine slot, in the order of Machines and Panels. BuildWorkingMachine
    /// counts on slot 2 being the sprayer.
    /// </summary>
    private static readonly string[] SlotTags = ["Plougher", "Seeder", "Sprayer", "Harvester", "Trailer"];

    public FieldRig(RigOptions options)
    {
        // Set first, because Build reads the options when the scene is made.
        Options = options;
        Host = new HeadlessHost(new HeadlessOptions
        {
            Modules = [new GrainwickGame()],
            Assets = new CodeAssetSource().Scene("Rig", Build),
        });
        // The store and the static level numbers are written before the scene loads, so that the
        // game's components find them when they start.
        if (options.StoreVehicle)
        {
            Host.Store.SetInt(ProgressKeys.SelectedVehicle, options.Vehicle);
        }

        General.CurrentLevel = options.Level;
        // A number that is not a level gets mode 0 instead of being passed to Mode.
        General.mode_no = LevelNumbering.IsLevel(options.Level) ? LevelNumbering.Mode(options.Level) : 0;
        Host.LoadScene("Rig");
        Host.Step();
    }

    public RigOptions Options { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>
    /// Throws at once when no controller exists, so that a failed scene load does not show up later
    /// as a null reference.
    /// </summary>
    public UIScript Ui => UIScript.instance ?? throw new InvalidOperationException("No level controller.");

    /// <summary>
    /// This and the arrays below are filled by Build; their entries are null until the scene has
    /// been made.
    /// </summary>
    public SceneObject[] LevelRoots { get; } = new SceneObject[Entries];

    public SceneObject[] Areas { get; } = new SceneObject[Entries];

    public SceneObject[] Targets { get; } = new SceneObject[Entries];

    public SceneObject[] Finishes { get; } = new SceneObject[Entries];

    public SceneObject[] Tractors { get; } = new SceneObject[4];

    /// <summary>Machines by vehicle, then slot.</summary>
    public SceneObject[][] Machines { get; } = new SceneObject[4][];

    public SceneObject[] Connectors { get; } = new SceneObject[4];

    public SceneObject[] Panels { get; } = new SceneObject[4];

    public SceneObject[] Fields { get; } = new SceneObject[5];

    public SceneObject[] Stores { get; } = new SceneObject[5];

    public SceneObject Canvas { get; private set; } = null!;

    public SceneObject MachinePanel { get; private set; } = null!;

    public SceneObject BarContainer { get; private set; } = null!;

    public SceneObject Attach { get; private set; } = null!;

    public SceneObject Detach { get; private set; } = null!;

    public SceneObject Arrow { get; private set; } = null!;

    public SceneObject Pond { get; private set; } = null!;

    public AudioSource AttachSound { get; private set; } = null!;

    public SceneObject Tractor => Tractors[Options.Vehicle];

    public EnableRespectiveMachine Hitch => Tractor.GetComponent<EnableRespectiveMachine>()!;

    public SceneObject[] Mounted => Machines[Options.Vehicle];

    public int Mode => LevelNumbering.Mode(Options.Level);

    /// <summary>
    /// The Manager sits on the field's first child, the patches object, so BuildField has to add
    /// that one before the area.
    /// </summary>
    public Manager FieldManager => Fields[Mode].GetChild(0).GetComponent<Manager>()!;

    /// <summary>
    /// Null unless the options set Bundles.
    /// </summary>
    public TransportManager? Transport => LevelRoots[Options.Level].GetComponent<TransportManager>();

    /// <summary>The trailer's load slots of a group on the driven tractor.</summary>
    public SceneObject LoadSlot(int group, int slot) => Mounted[4].GetChild(group).GetChild(slot);

    /// <summary>Puts the tractor somewhere (a teleport) and lets the physics see it.</summary>
    public void MoveTractor(Vector3 ground, int frames = 2)
    {
        // The height of the given spot is ignored; the tractor is put at TractorY wherever it
        // goes.
        Tractor.Transform.Position = new Vector3(ground.X, TractorY, ground.Z);
        Host.Step(frames);
    }

    /// <summary>Drives the tractor away from everything.</summary>
    public void Park() => MoveTractor(new Vector3(0f, 0f, 200f));

    /// <summary>The world spot of patch i of a mode's field.</summary>
    public Vector3 PatchSpot(int mode, int i) => Fields[mode].GetChild(0).GetChild(i).Transform.Position;

    /// <summary>Lowers the field machine with its panel's button and lets the animation finish.</summary>
    public void Lower()
    {
        Hitch.Play_Plougher_Down_Animation();
        // The animation lasts 0.2 seconds, so 0.3 leaves it finished with some frames to spare.
        Host.StepSeconds(0.3f);
    }

    /// <summary>Raises the field machine and lets the animation finish.</summary>
    public void Raise()
    {
        Hitch.Play_Plougher_Up_Animation();
        Host.StepSeconds(0.3f);
    }

    /// <summary>Drives the mounted machine over the first n patches of the mode's field, one pass each.</summary>
    public void Work(int mode, int n)
    {
        // Parking after each patch makes the next pass a fresh entry and keeps the machine from
        // resting on a patch. The tractor's body covers 1.5 to 4.5 m beyond the patch, which fits
        // between rows 6 m apart. Passes start from patch 0 on each call, so a second call with a
        // larger n goes over the worked ones again.
        for (var i = 0; i < n; i++)
        {
            // The machine sits behind the tractor: the tractor drives to where the machine lands on the patch.
            MoveTractor(PatchSpot(mode, i) + new Vector3(0f, 0f, 3f));
            Park();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        // The level numbers outlive worlds: leave them as a fresh run has them.
        General.CurrentLevel = 0;
        General.mode_no = 0;
    }

    /// <summary>
    /// Returns only the root objects; the rest hang below them as children. The order matters where
    /// a component is handed objects or arrays, which have to be filled by then.
    /// </summary>
    private IReadOnlyList<SceneObject> Build()
    {
        var roots = new List<SceneObject>();
        var controller = new SceneObject("Controller");
        var levelsParent = Add(roots, new SceneObject("Levels"));
        var areasParent = Add(roots, new SceneObject("MachineAreas"));
        var starts = new SceneObject[Entries];
        var startsParent = Add(roots, new SceneObject("Starts"));
        var finishParent = Add(roots, new SceneObject("Finishes"));
        for (var i = 0; i < Entries; i++)
        {
            LevelRoots[i] = Child(levelsParent, new SceneObject("Level" + i));
            var area = Areas[i] = Child(areasParent, new SceneObject("Area" + i) { });
            // Areas and finishes start inactive, so a test that finds one active knows that the
            // game switched it on.
            area.SetActive(false);
            Child(area, Box("Standing" + i, MachineSpot, new Vector3(2f, 1f, 2f), trigger: false, tag: "Machine"));
            Child(area, new SceneObject("Marker" + i));
            starts[i] = Child(startsParent, new SceneObject("Start" + i));
            var finish = Finishes[i] = Child(finishParent, Box("Finish" + i, FinishSpot, new Vector3(3f, 6f, 3f), trigger: true, tag: "Finish_Point"));
            finish.SetActive(false);
        }

        var level = LevelRoots[Options.Level];
        level.Tag = Options.LevelTag;
        // Null and zero differ: both leave the level without bundles, but with zero the root still
        // gets its TransportManager further down.
        if (Options.Bundles is { } bundles)
        {
            for (var b = 0; b < bundles; b++)
            {
                // Bundles are 10 m apart, so the tractor touches one at a time: bundle 2 lies at x
                // = 20. They are triggers, 4 m high, which reaches the tractor's body.
                Child(level, Box("Bundle" + b, BundleSpot + new Vector3(b * 10f, 0f, 0f), new Vector3(1f, 4f, 1f), trigger: true, tag: "Bundles"));
            }
        }

        Canvas = Add(roots, new SceneObject("controller_canvas"));
        MachinePanel = Add(roots, new SceneObject("MachinePanel"));
        MachinePanel.SetActive(false);
        BarContainer = Add(roots, new SceneObject("BarContainer"));
        BarContainer.SetActive(false);
        var bar = Child(BarContainer, new SceneObject("Bar"));
        // One image serves as the bar of all five fields, and it starts empty.
        var barImage = new Image { FillMethod = FillMethod.Horizontal, FillAmount = 0f };
        bar.AddComponent(barImage);
        Attach = Add(roots, new SceneObject("btnAttach"));
        Attach.SetActive(false);
        Detach = Add(roots, new SceneObject("btnDetach"));
        Detach.SetActive(false);
        var sound = Add(roots, new SceneObject("MachineAttach"));
        AttachSound = (AudioSource)sound.AddComponent(new AudioSource());

        var panelsParent = Add(roots, new SceneObject("Panels"));
        for (var s = 0; s < 4; s++)
        {
            var panel = Panels[s] = Child(panelsParent, new SceneObject("Panel" + s));
            panel.SetActive(false);
            var up = Child(panel, new SceneObject("Up"));
            var down = Child(panel, new SceneObject("Down"));
            down.SetActive(false);
            // The panel starts with its Up button showing and Down hidden.
            panel.AddComponent(new BtnsController { btnUp = up, btnDown = down });
        }

        var tractorsParent = Add(roots, new SceneObject("Tractors"));
        // Tractors come before the panel and trailer wiring below, which reads the Machines rows
        // that BuildTractor fills.
        for (var v = 0; v < 4; v++)
        {
            Tractors[v] = Child(tractorsParent, BuildTractor(v));
        }

        for (var s = 0; s < 4; s++)
        {
            var slot = s;
            // Panel s gets the machines of slot s from all four tractors, so panel 2 holds the
            // four sprayers.
            Panels[s].GetComponent<BtnsController>()!.machines = [.. Machines.Select(m => m[slot])];
        }

        if (Options.Bundles is not null)
        {
            // Slot 4 of each tractor is its trailer.
            level.AddComponent(new TransportManager { trailers = [.. Machines.Select(m => m[4])] });
        }

        var fieldsRoot = Add(roots, new SceneObject("Fields"));
        for (var m = 0; m < 5; m++)
        {
            Fields[m] = Child(fieldsRoot, BuildField(m, barImage));
            // Fields and stores are built hidden; the component added after the loop gets both
            // arrays, indexed by mode.
            Fields[m].SetActive(false);
            // Stores lie on the far side from the fields, 100 m apart: mode 0 at x = -100, mode 4
            // at x = -500.
            Stores[m] = Child(fieldsRoot, Box("Store" + m, new Vector3(-100f * (m + 1), 0f, -100f), new Vector3(4f, 6f, 4f), trigger: true, tag: "StoragePoint"));
            Stores[m].SetActive(false);
        }

        fieldsRoot.AddComponent(new Enabling_Fields_Reqarding_Levels { Fields_Area = Fields, Store_Area = Stores });

        var targetsParent = Add(roots, new SceneObject("Targets"));
        for (var i = 0; i < Entries; i++)
        {
            var t = Targets[i] = Child(targetsParent, new SceneObject("Target" + i));
            // Targets stand 2 m apart along X, so target 7 is at (14, 0, 60). The distinct places
            // let a test tell which one the arrow aims at.
            t.Transform.LocalPosition = new Vector3(i * 2f, 0f, 60f);
            t.SetActive(false);
            Child(t, new SceneObject("TargetMarker" + i)).SetActive(false);
        }

        Arrow = Add(roots, new SceneObject("Arrow"));
        Arrow.AddComponent(new DirectionArrow { targetsAreas = Targets });

        Pond = Add(roots, Box("Pond", WaterSpot, new Vector3(6f, 6f, 6f), trigger: true, tag: "Water"));
        Pond.AddComponent(new MeshRenderer { Mesh = MeshKind.Plane, Texture = "water" });
        Pond.AddComponent(new Water());

        // Added once the arrays it takes are filled. Start poses and finishes are indexed by level
        // number, tractors by vehicle.
        controller.AddComponent(new UIScript
        {
            LevelsParent = levelsParent,
            machineAreaParent = areasParent,
            POS = starts,
            Finish_Positions = Finishes,
            tractorArr = Tractors,
            controller_canvas = Canvas,
            Plougher_Button_Panel = MachinePanel,
        });

        // The controller comes first, as in the game's scene: it is created before anything else starts.
        roots.Insert(0, controller);
        return roots;
    }

    private SceneObject BuildTractor(int v)
    {
        // The tractor is a solid body, not a trigger, and stays inactive until the game picks a
        // vehicle.
        var tractor = Box("Tractor" + v, Vector3.Zero, new Vector3(2f, 1.5f, 3f), trigger: false, tag: "Player");
        tractor.SetActive(false);
        tractor.AddComponent(new RigidBody());
        tractor.AddComponent(new CameraSettings());
        var machines = Machines[v] = new SceneObject[5];
        for (var s = 0; s < 5; s++)
        {
            // Slots 0 to 3 are field machines and slot 4 is the trailer, all hidden, so that the
            // game decides which one is mounted.
            var m = machines[s] = Child(tractor, s < 4 ? BuildWorkingMachine(v, s) : BuildTrailer(v));
            m.SetActive(false);
        }

        var connector = Connectors[v] = Child(tractor, new SceneObject("Connector" + v));
        connector.SetActive(true);
        // Each tractor has its own machines and connector, but the attach and detach buttons and
        // the panels are shared by all four.
        tractor.AddComponent(new EnableRespectiveMachine
        {
            trolly_connector = connector,
            btnAttach = Attach,
            btnDetach = Detach,
            Machines = machines,
            BtnsPanel = Panels,
        });
        return tractor;
    }

    private static SceneObject BuildWorkingMachine(int v, int s)
    {
        // Behind the tractor, raised clear of the ground at the start; lowered it reaches the patches.
        var m = Box($"{SlotTags[s]}{v}", RaisedPose, new Vector3(2f, 0.4f, 1f), trigger: true, tag: SlotTags[s]);
        // Each state slides the local position to its pose in 0.2 seconds. Lower and Raise wait
        // 0.3 seconds, so a longer duration here means a longer wait there.
        m.AddComponent(new Animator
        {
            States =
            [
                new AnimatorState { Parameter = "Up", AnimatePosition = true, Position = RaisedPose, Duration = 0.2f },
                new AnimatorState { Parameter = "Down", AnimatePosition = true, Position = LoweredPose, Duration = 0.2f },
            ],
        });
        // The number of effect children is asked of BtnsController, so it follows the game's own
        // count. The sprayer gets nine children instead: eight booms at 0 to 7 and the frame at 8.
        var effects = BtnsController.EffectCount(SlotTags[s]);
        // The sprayer's booms are all its children but the frame, its last.
        var children = s == 2 ? 9 : effects;
        for (var i = 0; i < children; i++)
        {
            Child(m, new SceneObject($"Effect{i}")).SetActive(false);
        }

        return m;
    }

    private SceneObject BuildTrailer(int v)
    {
        var trailer = new SceneObject("Trailer" + v);
        trailer.Transform.LocalPosition = new Vector3(0f, 0f, -4f);
        trailer.AddComponent(new Collider { Size = new Vector3(2f, 1.5f, 3f), IsTrigger = true });
        // The six groups are added before the crop holders and so are children 0 to 5, which
        // LoadSlot relies on. The holders follow as children 6 to 10.
        for (var g = 0; g < 6; g++)
        {
            var group = Child(trailer, new SceneObject("Group" + g));
            for (var k = 0; k < Options.SlotsPerGroup; k++)
            {
                Child(group, new SceneObject($"Slot{g}_{k}")).SetActive(false);
            }
        }

        Child(trailer, BuildHolder("Wheat", new Enabling_Crops_in_Trailer { Is_Wheat = true }, loads: 3));
        var sun = BuildHolder("SunFlower", new Enabling_Crops_in_Trailer { Is_SunFlower = true }, loads: 1);
        // The single load is the holder's first child, because BuildHolder adds loads before the
        // cover. Corn is wired the same way.
        sun.GetComponent<Enabling_Crops_in_Trailer>()!.SunFlower_Crop = sun.GetChild(0);
        Child(trailer, sun);
        var corn = BuildHolder("Corn", new Enabling_Crops_in_Trailer { Is_Corn = true }, loads: 1);
        corn.GetComponent<Enabling_Crops_in_Trailer>()!.Corn_Crop = corn.GetChild(0);
        Child(trailer, corn);
        Child(trailer, BuildHolder("Rice", new Enabling_Crops_in_Trailer { Is_Rice = true }, loads: 3));
        Child(trailer, BuildHolder("Cotton", new Enabling_Crops_in_Trailer { Is_Cotton = true }, loads: 3));
        return trailer;
    }

    /// <summary>
    /// Loads come first and the cover last, so the cover's index equals the number of loads: 3 for
    /// wheat, 1 for sunflower. All of them start hidden.
    /// </summary>
    private static SceneObject BuildHolder(string crop, Enabling_Crops_in_Trailer holder, int loads)
    {
        var o = new SceneObject(crop + "Holder");
        for (var i = 0; i < loads; i++)
        {
            Child(o, new SceneObject($"{crop}Load{i}")).SetActive(false);
        }

        // The child that the holder leaves alone.
        Child(o, new SceneObject(crop + "Cover")).SetActive(false);
        o.AddComponent(holder);
        return o;
    }

    private SceneObject BuildField(int mode, Image bar)
    {
        var field = new SceneObject("Field" + mode);
        // Fields lie 100 m apart along X, mode 0 at x = 100 and mode 4 at x = 500, so work in one
        // does not reach another.
        field.Transform.LocalPosition = new Vector3(100f * (mode + 1), 0f, 100f);
        var patches = Child(field, new SceneObject("Patches"));
        // The grid is as near square as the count allows. Ten patches give 4 columns and rows of
        // 4, 4 and 2; patch 7 is in column 3, row 1, at (18, 0, 6). With no patches the column
        // count is 0, but the loop then never divides by it.
        var cols = (int)MathF.Ceiling(MathF.Sqrt(Options.Patches));
        for (var i = 0; i < Options.Patches; i++)
        {
            // Patches sit 6 m apart so that one pass of the machine works exactly one.
            var patch = Child(patches, Box($"Patch{i}", new Vector3(i % cols * 6f, 0f, i / cols * 6f), new Vector3(1f, 0.2f, 1f), trigger: true, tag: "Patch"));
            // The renderer starts off, so an unworked patch cannot be seen.
            patch.AddComponent(new MeshRenderer { Texture = "soil", Enabled = false });
            patch.AddComponent(new PatchTrigger());
            for (var k = 0; k < 4; k++)
            {
                var plant = Child(patch, new SceneObject($"Plant{k}"));
                plant.AddComponent(new ScaleTween { From = Vector3.Zero, To = Vector3.One, Enabled = false });
            }
        }

        // The Manager is added after the patches, which are already its object's children when it
        // starts.
        patches.AddComponent(new Manager { pBar = bar, SeederMat = new Material { Texture = "crop" } });
        // The area has to be the field's second child, since tests reach it by index. It sits 10 m
        // off the grid's first corner, covering -12 to -8 on both axes, so working the patches
        // does not enter it.
        var area = Child(field, Box("FieldArea" + mode, new Vector3(-10f, 0f, -10f), new Vector3(4f, 6f, 4f), trigger: true, tag: "FieldArea"));
        area.AddComponent(new FieldAreaProgress());
        Child(area, new SceneObject("Hint" + mode)).SetActive(false);
        return field;
    }

    /// <summary>
    /// The position is local to whatever parent the box gets later, so it is a world position only
    /// under a parent at the origin.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger, string tag)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.LocalPosition = position;
        o.AddComponent(new Collider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>
    /// Hands back the object it registers, as Child does below, so that a call can create, attach
    /// and store in one expression. Objects given to Child are not listed as roots, since they are
    /// reached through their parent.
    /// </summary>
    private static SceneObject Add(List<SceneObject> roots, SceneObject o)
    {
        roots.Add(o);
        return o;
    }

    private static SceneObject Child(SceneObject parent, SceneObject child)
    {
        child.SetParent(parent);
        return child;
    }
}
