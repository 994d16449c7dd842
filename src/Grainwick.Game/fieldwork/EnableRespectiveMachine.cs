using System.Globalization;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Game;

/// <summary>
/// On every tractor: from the level's position in its mode it mounts the machine the tractor carries
/// and shows its raise/lower panel; it hitches and unhitches the level's standing machine, plays the
/// carried machine's raise and lower animations, and turns the tractor's contacts into the level's
/// outcome: water loses, the finish point, the storage point and hitching win, bundles load onto the
/// trailer, and reaching the field hides the target marker.
/// </summary>
public class EnableRespectiveMachine : Behaviour
{
    public const string MachineTag = "Machine";
    public const string WaterTag = "Water";
    public const string StoragePointTag = "StoragePoint";
    public const string BundlesTag = "Bundles";
    public const string FieldAreaTag = "FieldArea";
    public const string FinishPointTag = "Finish_Point";

    /// <summary>The trailer's slot.</summary>
    public const int TrailerSlot = 4;

    /// <summary>The follow camera of a tractor pulling a trailer.</summary>
    public const float TrailerCameraDistance = 10.5f;

    public const float TrailerCameraHeight = 3.0f;

    /// <summary>The trailer's coupling bar on this tractor; hidden with the trailer.</summary>
    public SceneObject? trolly_connector;

    public SceneObject? btnAttach;

    public SceneObject? btnDetach;

    /// <summary>Mounted machines by slot: plough, seeder, sprayer, harvester, trailer.</summary>
    public SceneObject?[] Machines = [];

    /// <summary>The raise/lower panel of slots 0 to 3.</summary>
    public SceneObject?[] BtnsPanel = [];

    /// <summary>The level's standing machine: child 0 of its machine area.</summary>
    public SceneObject? machine;

    private bool isAttached;

    // The slot this controller mounted last, so that a detach takes off what is on the tractor.
    private int mountedSlot = -1;

    /// <summary>True after an attach, false after a detach.</summary>
    public bool IsAttached => isAttached;

    /// <summary>The slot mounted on this tractor, or -1 for none.</summary>
    public int MountedSlot => mountedSlot;

    /// <summary>The slot a position carries from the first frame, or -1 (hitching levels carry nothing).</summary>
    public static int CarriedSlot(int position) => position switch
    {
        2 or 3 => 0,
        5 or 6 => 1,
        8 or 9 => 2,
        11 or 12 => 3,
        13 or 14 or 15 => TrailerSlot,
        _ => -1,
    };

    /// <summary>The slot a hitching position mounts on attach, or -1 (position 1 mounts nothing).</summary>
    public static int HitchedSlot(int position) => position switch
    {
        4 => 1,
        7 => 2,
        10 => 3,
        _ => -1,
    };

    /// <summary>The slot of a field position's machine (its raise/lower panel), or -1.</summary>
    public static int FieldSlot(int position) => position switch
    {
        3 => 0,
        6 => 1,
        9 => 2,
        12 => 3,
        _ => -1,
    };

    /// <summary>Shows the panel of the level's field machine.</summary>
    public void Enabling_Plougher_Buttons_WRT_Levels()
    {
        if (FieldSlot(Position) is var s and >= 0)
        {
            FieldWork.Show(this, BtnsPanel, s, "panel");
        }
    }

    /// <summary>The attach button: hitch the standing machine.</summary>
    public void EnableMachineWithPanel()
    {
        if (!InPlay())
        {
            return;
        }

        PlayAttachSound();
        if (World.FindWithTag(MachineTag) is not { } standing)
        {
            FieldWork.Missing(this, "an active object tagged Machine");
            return;
        }

        if (standing.GetComponent<Collider>() is not { } box)
        {
            FieldWork.Missing(this, $"the box collider of {standing.Path}");
            return;
        }

        box.IsTrigger = true;
        World.Log.Info("Name ---> " + standing.Name);
        var level = General.CurrentLevel;
        if (FieldWork.Child(MachineArea(level), 1) is not { } marker)
        {
            FieldWork.Missing(this, $"the marker of the machine area of level {level}");
            return;
        }

        marker.SetActive(false);
        isAttached = true;
        if (machine is null)
        {
            FieldWork.Missing(this, "the standing machine");
            return;
        }

        machine.SetActive(false);
        var p = Position;
        if (p == 1)
        {
            ReportHitched(level);
        }
        else if (HitchedSlot(p) is var s and >= 0)
        {
            if (!FieldWork.Show(this, Machines, s, "machine") || !FieldWork.Show(this, BtnsPanel, s, "panel"))
            {
                return;
            }

            mountedSlot = s;
            ReportHitched(level);
        }
    }

    /// <summary>The detach button: unhitch, and the standing machine stands again.</summary>
    public void DisableMachineWithPanel()
    {
        if (!InPlay())
        {
            return;
        }

        PlayAttachSound();
        isAttached = false;
        if (machine is null)
        {
            FieldWork.Missing(this, "the standing machine");
            return;
        }

        machine.SetActive(true);
        if (mountedSlot >= 0)
        {
            var slot = mountedSlot;
            FieldWork.At(Machines, slot)?.SetActive(false);
            if (slot == TrailerSlot)
            {
                trolly_connector?.SetActive(false);
            }
            else
            {
                FieldWork.At(BtnsPanel, slot)?.SetActive(false);
            }

            mountedSlot = -1;
        }

        if (Manager.instance is not { } manager)
        {
            FieldWork.Missing(this, "the field's manager");
            return;
        }

        if (manager.areaCompleted)
        {
            Ui()?.SuccessFunction();
        }
    }

    /// <summary>A panel's raise button.</summary>
    public void Play_Plougher_Up_Animation()
    {
        if (!InPlay() || Buttons() is not { } buttons)
        {
            return;
        }

        buttons.Machine_Only_Up();
        Animate(up: true);
    }

    /// <summary>A panel's lower button.</summary>
    public void Play_Plougher_Down_Animation()
    {
        if (!InPlay() || Buttons() is not { } buttons)
        {
            return;
        }

        buttons.MachineUpDown();
        if (Animate(up: false) == 2 && FieldWork.At(Machines, 2) is { } sprayer)
        {
            // The sprayer's booms unfold; its last child stays as it is.
            for (var i = 0; i < sprayer.ChildCount - 1; i++)
            {
                sprayer.GetChild(i).SetActive(true);
            }
        }
    }

    /// <summary>Called by name 0.7 s after the finish point: the tractor stops and no longer reacts to physics.</summary>
    public void Level_Win()
    {
        if (Owner.GetComponent<RigidBody>() is not { } body)
        {
            FieldWork.Missing(this, "the tractor's rigid body");
            return;
        }

        body.IsKinematic = true;
    }

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        var level = General.CurrentLevel;
        if (!LevelNumbering.IsLevel(level))
        {
            FieldWork.Missing(this, $"a level to play (the current level is {level})");
            return;
        }

        if (Arrow() is not { } arrow)
        {
            FieldWork.Missing(this, "the guidance arrow \"Arrow\"");
            return;
        }

        if (FieldWork.Child(FieldWork.At(arrow.targetsAreas, level), 0) is not { } targetMarker)
        {
            FieldWork.Missing(this, $"the target marker of level {level}");
            return;
        }

        targetMarker.SetActive(true);
        if (Ui() is not { } ui)
        {
            return;
        }

        if (FieldWork.Child(MachineArea(level), 0) is not { } standing)
        {
            FieldWork.Missing(this, $"the standing machine of level {level}");
            return;
        }

        foreach (var tractor in ui.tractorArr)
        {
            if (tractor?.GetComponent<EnableRespectiveMachine>() is { } controller)
            {
                controller.machine = standing;
            }
        }

        var s = CarriedSlot(Position);
        if (s < 0 || FieldWork.At(Machines, s) is not { } carried)
        {
            if (s >= 0)
            {
                FieldWork.Missing(this, $"machine {s}");
            }

            return;
        }

        carried.SetActive(true);
        mountedSlot = s;
        if (s == TrailerSlot)
        {
            World.Log.Info("Machine Active : " + carried.Name);
            if (Owner.GetComponent<CameraSettings>() is not { } camera)
            {
                FieldWork.Missing(this, "the tractor's camera settings");
                return;
            }

            camera.Distance = TrailerCameraDistance;
            camera.Height = TrailerCameraHeight;
            return;
        }

        Enabling_Plougher_Buttons_WRT_Levels();
        World.Log.Info("Machine Active : " + carried.Name);
    }

    /// <inheritdoc/>
    protected override void OnCollisionEnter(Collision collision)
    {
        World.Log.Debug("Collision with " + collision.OtherObject.Name);
        ShowHitchButton(collision);
    }

    /// <inheritdoc/>
    protected override void OnCollisionStay(Collision collision) => ShowHitchButton(collision);

    /// <inheritdoc/>
    protected override void OnCollisionExit(Collision collision)
    {
        btnAttach?.SetActive(false);
        btnDetach?.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Owner.Tag;
        switch (tag)
        {
            case WaterTag:
                Ui()?.FailFunction();
                break;
            case StoragePointTag:
                if (LevelManager() is { flag: true })
                {
                    Ui()?.SuccessFunction();
                }

                break;
            case BundlesTag:
                LoadBundle(other.Owner);
                break;
            case FieldAreaTag:
                HideTargetMarker();
                break;
        }

        if (tag == FinishPointTag)
        {
            World.Log.Info("On Trigger Enter");
            if (Ui() is not { } ui)
            {
                return;
            }

            if (ui.controller_canvas is null)
            {
                FieldWork.Missing(this, "the driving controls");
                return;
            }

            ui.controller_canvas.SetActive(false);
            ui.SuccessFunction();
            CallLater(nameof(Level_Win), 0.7f);
        }
    }

    // The panels' buttons call every tractor: only the one in play answers.
    private bool InPlay() => IsActiveAndEnabled;

    private int Position => LevelNumbering.IsLevel(General.CurrentLevel) ? LevelNumbering.Position(General.CurrentLevel) : 0;

    private void ShowHitchButton(Collision collision)
    {
        if (collision.Tag != MachineTag)
        {
            return;
        }

        (isAttached ? btnDetach : btnAttach)?.SetActive(true);
    }

    private void LoadBundle(SceneObject bundle)
    {
        // Two colliders of the rig can enter the same bundle in one physics step: it loads once.
        if (!bundle.ActiveInHierarchy)
        {
            return;
        }

        if (LevelManager() is not { } tm)
        {
            return;
        }

        tm.bundlesCollected++;
        var v = World.Store.GetInt(ProgressKeys.SelectedVehicle);
        var level = General.CurrentLevel;
        if (FieldWork.At(tm.trailers, v) is not { } trailer)
        {
            FieldWork.Missing(this, $"the trailer of vehicle {v}");
            return;
        }

        var group = FieldWork.LoadGroup(level);
        if (FieldWork.Child(FieldWork.Child(trailer, group), tm.bundlesCollected - 1) is not { } slot)
        {
            FieldWork.Missing(this, $"load slot {tm.bundlesCollected - 1} of group {group} in {trailer.Path}");
            return;
        }

        // The slot shows the crop that was picked up: each mode's bundles have their own look.
        if (bundle.GetComponent<MeshRenderer>() is { } look && slot.GetComponent<MeshRenderer>() is { } shown)
        {
            shown.Model = look.Model;
        }

        slot.SetActive(true);
        bundle.SetActive(false);
    }

    private void HideTargetMarker()
    {
        var level = General.CurrentLevel;
        if (FieldWork.Child(FieldWork.At(Arrow()?.targetsAreas, level), 0) is not { } marker)
        {
            FieldWork.Missing(this, $"the target marker of level {level}");
            return;
        }

        marker.SetActive(false);
    }

    /// <summary>Sets the field machine's animation; returns its slot, or -1 outside field levels.</summary>
    private int Animate(bool up)
    {
        var s = FieldSlot(Position);
        if (s < 0)
        {
            return -1;
        }

        if (FieldWork.At(Machines, s) is not { } mounted)
        {
            FieldWork.Missing(this, $"machine {s}");
            return -1;
        }

        if (mounted.GetComponent<Animator>() is not { } animator)
        {
            FieldWork.Missing(this, $"the animator of {mounted.Path}");
            return -1;
        }

        animator.SetBool("Up", up);
        animator.SetBool("Down", !up);
        World.Log.Info((s == 0 ? "Machine Animator Name : " : "Machine Active : ") + mounted.Name);
        return s;
    }

    private void ReportHitched(int level)
    {
        if (Ui() is not { } ui)
        {
            return;
        }

        ui.SuccessFunction();
        World.Log.Info("Level " + level.ToString(CultureInfo.InvariantCulture) + "Completed");
    }

    // The raise/lower buttons of the scene; their absence is logged.
    private BtnsController? Buttons()
    {
        var buttons = BtnsController.instance;
        if (buttons is null)
        {
            FieldWork.Missing(this, "the raise/lower buttons");
        }

        return buttons;
    }

    // A missing sound is logged; the hitch goes on without it.
    private void PlayAttachSound()
    {
        if (World.Find("MachineAttach")?.GetComponent<AudioSource>() is not { } sound)
        {
            FieldWork.Missing(this, "the sound \"MachineAttach\"");
            return;
        }

        sound.Play();
    }

    private UIScript? Ui()
    {
        if (UIScript.instance is not { } ui)
        {
            FieldWork.Missing(this, "the level controller");
            return null;
        }

        return ui;
    }

    private SceneObject? MachineArea(int level) => FieldWork.At(Ui()?.machineArea, level);

    private TransportManager? LevelManager()
    {
        var level = General.CurrentLevel;
        if (FieldWork.At(Ui()?.levels, level)?.GetComponent<TransportManager>() is not { } tm)
        {
            FieldWork.Missing(this, $"the transport manager of level {level}");
            return null;
        }

        return tm;
    }

    private DirectionArrow? Arrow() => World.Find("Arrow")?.GetComponent<DirectionArrow>();
}
