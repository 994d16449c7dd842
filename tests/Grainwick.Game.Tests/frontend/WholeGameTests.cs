/*
 * Plays the game through from the splash to a won first level, the second level and back to the
 * menu, then starts it again on the same data directory. Both runs open their own store and host,
 * so what the second run knows must have come from disk. Input goes through clicks and keys, apart
 * from placing the tractor near the plough. Clicks after the splash first close any test ad, since
 * an ad that blocks input would swallow them. Waits are bounded either by a frame count or by real
 * time.
 */
using System.Numerics;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Frontend;

/// <summary>The game from its first scene, on a saved progress in a data directory of its own, played as a player would.</summary>
public sealed class WholeGameTests : IDisposable
{
    /// <summary>
    /// Real-time limit for waits that are not counted in frames, such as scene loads and the
    /// banner.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    /// <summary>
    /// The random name gives the test an empty directory, so its first run really is a first start.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "grainwick-whole-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    private string Scene(HeadlessHost h) => h.World.Scenes.ActiveScene.Name;

    /// <summary>Closes every full-screen test ad with the back key, as a player would, until none is up.</summary>
    private static void CloseAds(HeadlessHost h)
    {
        // Ten tries at most, so an ad that will not close ends the loop instead of hanging the
        // test.
        for (var i = 0; i < 10 && TopLayer.Of(h.World).BlocksInput; i++)
        {
            h.Input.Press(Key.Escape);
            h.Step();
            h.Input.Release(Key.Escape);
            h.Step(3);
        }
    }

    /// <summary>Clicks a button once any ad that came up in the meantime is closed.</summary>
    private static void Click(HeadlessHost h, string path)
    {
        CloseAds(h);
        h.Click(path);
    }

    private static bool Shown(HeadlessHost h, string path) => h.World.Find(path) is { ActiveInHierarchy: true };

    [Fact]
    public void AWholeGameFromAFreshDataDirectoryAndASecondRunThatKeepsIt()
    {
        int reward;
        var log = new Log();
        // The host is declared after the store and is therefore disposed first, while the store it
        // uses is still open.
        using (var store = SqliteStore.Open(_dataDir, log))
        using (var h = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Store = store }))
        {
            h.World.Scenes.Load(0);
            Assert.Equal("Splash", Scene(h));
            h.StepSeconds(1f);
            h.Click("/Canvas/Privacy/Close");
            Assert.True(h.RunUntil(() => Scene(h) == "Menu", 300));
            h.StepSeconds(1f);
            Assert.True(Shown(h, MenuHost.Menu));
            Assert.True(h.RunUntilReal(() => TopLayer.Of(h.World).Drawers.Count > 0, Patience), "the menu's test banner shows");

            Click(h, MenuHost.Menu + "/Buttons/Play");
            Assert.True(Shown(h, "/Showroom/Tractor0"));
            h.StepSeconds(1f);
            Click(h, MenuHost.Controls + "/Next");
            Assert.Equal(0, store.GetInt(ProgressKeys.SelectedVehicle));
            h.StepSeconds(0.5f);
            Click(h, MenuHost.Missions + "/Modes/Mode0");
            h.StepSeconds(0.5f);
            Click(h, MenuHost.Missions + "/Wheat/Board/List/Content/Level1");
            Assert.True(h.RunUntilReal(() => Scene(h) == "GamePlay" && UIScript.instance is not null, Patience));
            var ui = UIScript.instance!;
            Assert.Equal(1, General.CurrentLevel);

            CloseAds(h);
            // The null-conditional lookup lets the wait begin before the dialog or its button
            // exists.
            Assert.True(h.RunUntil(() => h.World.Find("/Dialogs/Objective/OK")?.GetComponent<Button>() is { Interactable: true }, 900));
            Click(h, "/Dialogs/Objective/OK");
            // Straight at the standing plough, then the throttle held until it is hitched and the level won.
            var tractor = ui.tractorArr[0]!;
            var machine = ui.machineArea[1].Transform.Position;
            // The tractor is set 9 units short of the plough on Z, in line with it on X and at its
            // own height: a plough at Z 20 puts it at Z 11.
            tractor.Transform.Position = new Vector3(machine.X, tractor.Transform.Position.Y, machine.Z - 9f);
            tractor.Transform.Rotation = Quaternion.Identity;
            h.Input.Press(Key.Up);
            Assert.True(h.RunUntil(() => Shown(h, "/HUD/Attach"), 60 * 20), $"the tractor reaches the plough: at {tractor.Transform.Position}, the plough at {machine}");
            h.Input.Release(Key.Up);
            Click(h, "/HUD/Attach");
            Assert.True(h.RunUntil(() => ui.dia_success is { ActiveInHierarchy: true }, 60 * 10), "level 1 is won");
            reward = ui.scoreArray[1];
            Assert.True(reward > 0);
            Assert.Equal(reward, store.GetInt(ProgressKeys.TotalScore));
            Assert.Equal(0, store.GetInt(ProgressKeys.LevelLock(2)));

            h.StepSeconds(1f);
            Click(h, "/Dialogs/Success/Claim");
            // UIScript.instance may still be the old scene's while level 2 loads, so the wait asks
            // for a different instance as well as the new level number.
            Assert.True(h.RunUntilReal(() => UIScript.instance is { } next && next != ui && General.CurrentLevel == 2, Patience), "level 2 loads");
            h.StepSeconds(1f);
            CloseAds(h);
            Assert.True(h.RunUntil(() => h.World.Find("/Dialogs/Objective/OK")?.GetComponent<Button>() is { Interactable: true }, 900));
            Click(h, "/Dialogs/Objective/OK");
            Click(h, "/HUD/Pause");
            Click(h, "/Dialogs/PauseDialog/MainMenu");
            Assert.True(h.RunUntilReal(() => Scene(h) == "Menu", Patience));
            h.StepSeconds(1f);
            Assert.True(Shown(h, MenuHost.Menu));
            // The invariant culture keeps the expected digits independent of the machine's
            // settings.
            Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Get(MenuHost.Menu + "/Coins/Amount").GetComponent<Text>()!.Value);
            Assert.Equal(0, h.World.Lifecycle.ExceptionCount);
        }

        using (var store = SqliteStore.Open(_dataDir, log))
        using (var h = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Store = store }))
        {
            Assert.Equal(reward, store.GetInt(ProgressKeys.TotalScore));
            h.World.Scenes.Load(0);
            h.Step();
            Assert.False(Shown(h, "/Canvas/Privacy"));
            Assert.True(Shown(h, "/Canvas/Loading"));
            Assert.True(h.RunUntil(() => Scene(h) == "Menu", 300));
            h.StepSeconds(1f);
            Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Get(MenuHost.Menu + "/Coins/Amount").GetComponent<Text>()!.Value);
            Click(h, MenuHost.Menu + "/Buttons/Play");
            h.StepSeconds(1f);
            Click(h, MenuHost.Controls + "/Next");
            h.Step();
            var missions = h.Get(MenuHost.Missions).GetComponent<MissionSelection>()!;
            // Modes hold 15 levels, so their first levels are 1, 16, 31, 46 and 61. Level 2 joins
            // them because the first run won level 1.
            Assert.Equal([1, 2, 16, 31, 46, 61], Enumerable.Range(0, 76).Where(n => missions.Buttons[n]!.GetComponent<Button>()!.Enabled));
        }
    }
}
