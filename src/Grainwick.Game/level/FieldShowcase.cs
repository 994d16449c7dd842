using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// A showcase step's handler (pictures and benches): works every patch of the level's field at
/// once, as the level's machine would, so the field shows its worked look all over with its plants
/// growing. The progress stops one patch short of the win, so the level stays in play.
/// </summary>
public class FieldShowcase : Behaviour
{
    /// <summary>The machine tag that works a field at a stage, or null when nothing works it.</summary>
    public static string? MachineTag(FieldStage stage) => stage switch
    {
        FieldStage.Plough => PatchTrigger.PlougherTag,
        FieldStage.Seed => PatchTrigger.SeederTag,
        FieldStage.Spray => PatchTrigger.SprayerTag,
        FieldStage.Harvest => PatchTrigger.HarvesterTag,
        _ => null,
    };

    /// <summary>Works the whole field of the current level.</summary>
    public void WorkAll()
    {
        var level = General.CurrentLevel;
        if (!FieldWork.FieldLevels.Contains(level) || MachineTag(FieldLook.StageOf(level)) is not { } tag)
        {
            World.Log.Warning($"FieldShowcase: level {level} has no field work; nothing worked.");
            return;
        }

        if (Manager.instance is not { } manager)
        {
            FieldWork.Missing(this, "the field's manager");
            return;
        }

        foreach (var patch in manager.patches)
        {
            patch.GetComponent<PatchTrigger>()?.Work(tag, count: false);
        }

        manager.patchesDone = MathF.Max(0f, MathF.Ceiling(Manager.Threshold(manager.totalPatches)) - 1f);
        if (manager.pBar is not null && manager.totalPatches > 0f)
        {
            manager.pBar.FillAmount = manager.patchesDone / manager.totalPatches;
        }
    }
}
