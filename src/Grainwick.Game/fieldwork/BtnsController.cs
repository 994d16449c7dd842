using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// The raised or lowered state of the working machine as the player sees it: swaps the lower and
/// raise buttons and switches the machine's effects (plough and harvester three, sprayer eight,
/// seeder none). The tractor's controller moves the machine itself.
/// </summary>
public class BtnsController : Behaviour
{
    /// <summary>The controller of the shown panel; the last one created wins.</summary>
    public static BtnsController? instance;

    /// <summary>The raise button: shown while lowered.</summary>
    public SceneObject? btnUp;

    /// <summary>The lower button: shown while raised.</summary>
    public SceneObject? btnDown;

    /// <summary>False while raised (the start), true while lowered.</summary>
    public bool machineDownStatus;

    /// <summary>The working machine of each vehicle, by the stored vehicle index.</summary>
    public SceneObject?[] machines = [];

    /// <summary>How many first children of a machine are its effects, by the machine's tag.</summary>
    public static int EffectCount(string tag) => tag switch
    {
        PatchTrigger.PlougherTag or PatchTrigger.HarvesterTag => 3,
        PatchTrigger.SprayerTag => 8,
        _ => 0,
    };

    /// <summary>Lowers: raise button shown, effects on. Nothing happens when already lowered.</summary>
    public void MachineUpDown()
    {
        if (machineDownStatus)
        {
            return;
        }

        btnDown?.SetActive(false);
        btnUp?.SetActive(true);
        machineDownStatus = true;
        World.Log.Info("Down  : True");
        EnableParticles();
    }

    /// <summary>Raises: lower button shown, effects off. Nothing happens when already raised.</summary>
    public void Machine_Only_Up()
    {
        if (!machineDownStatus)
        {
            return;
        }

        btnDown?.SetActive(true);
        btnUp?.SetActive(false);
        machineDownStatus = false;
        World.Log.Info("Down  : False");
        DisableParticles();
    }

    public void EnableParticles() => SwitchEffects(true);

    public void DisableParticles() => SwitchEffects(false);

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated() => instance = this;

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        btnUp?.SetActive(false);
        btnDown?.SetActive(true);
    }

    private void SwitchEffects(bool on)
    {
        var v = World.Store.GetInt(ProgressKeys.SelectedVehicle);
        if (FieldWork.At(machines, v) is not { } machine)
        {
            FieldWork.Missing(this, $"the machine of vehicle {v}");
            return;
        }

        var count = EffectCount(machine.Tag);
        for (var i = 0; i < count; i++)
        {
            if (FieldWork.Child(machine, i) is not { } effect)
            {
                FieldWork.Missing(this, $"effect {i} of {machine.Path}");
                return;
            }

            effect.SetActive(on);
        }
    }
}
