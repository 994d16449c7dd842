using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Level;

/// <summary>The shipped "GamePlay" scene opened at a level in a headless host, and its objective dialog passed.</summary>
internal static class GamePlayHost
{
    /// <summary>Loads the scene at the level with the chosen tractor and runs its first frame.</summary>
    public static UIScript OpenGamePlay(this HeadlessHost host, int level, int vehicle = 0)
    {
        General.CurrentLevel = level;
        General.mode_no = LevelNumbering.Mode(level);
        host.Store.SetInt(ProgressKeys.SelectedVehicle, vehicle);
        host.LoadScene(UIScript.SceneName);
        host.Step();
        return UIScript.instance!;
    }

    /// <summary>Waits until the objective's OK can be pressed, then presses it.</summary>
    public static void PressObjectiveOk(this HeadlessHost host, int withinFrames)
    {
        Assert.True(host.RunUntil(() => host.Get("/Dialogs/Objective/OK").GetComponent<Button>()!.Interactable, withinFrames));
        host.Press("/Dialogs/Objective/OK");
    }
}
