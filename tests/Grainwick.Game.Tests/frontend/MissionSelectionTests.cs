/*
 * Checks the mission screen: which levels it offers, how a choice turns into a load of the
 * gameplay scene, and how the screen recovers when that load fails. MissionSelectionTests opens
 * the real menu scene on panel 3 over a seeded store, while MissionLoadFailureTests builds a tiny
 * menu in code so that the gameplay scene can be made to throw. A mode is picked before a level,
 * and the load that follows is awaited with RunUntilReal under a time limit. General.CurrentLevel
 * and General.mode_no are static and outlive a host, so a test can find values that an earlier one
 * left.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Frontend;

public sealed class MissionSelectionTests
{
    private const string P = MenuHost.Missions;

    /// <summary>
    /// The index is the mode number, so Mode2 opens Corn; the names must match the panel objects
    /// and their order.
    /// </summary>
    private static readonly string[] Crops = ["Wheat", "Sunflower", "Corn", "Rice", "Cotton"];

    /// <summary>
    /// Valid for levels 1 to 75. Level 15 gives 14 / 15 = 0, Wheat; level 16 gives 1, Sunflower;
    /// level 31 gives 2, Corn. Level 76 would index past the array.
    /// </summary>
    private static string LevelPath(int level) => $"{P}/{Crops[(level - 1) / 15]}/Board/List/Content/Level{level}";

    /// <summary>
    /// The setup runs after the defaults and before the scene loads, so it can override them and
    /// the screen sees its values from the first frame.
    /// </summary>
    private static MenuHost Missions(Action<Platform.Storage.IStore>? setup = null)
    {
        var store = MenuHost.Defaults();
        setup?.Invoke(store);
        return new MenuHost(store).Open(3);
    }

    [Fact]
    public void TheScreenHasFiveCropPanelsAndSeventySixButtonsWithAPlaceholder()
    {
        using var m = Missions();
        var s = m.Missions_;
        Assert.Equal(Crops, s.panels.Select(p => p!.Name));
        // Slot 0 is the placeholder, so level n sits at index n without a subtraction, and 75
        // levels need 76 slots.
        Assert.Equal(76, s.Buttons.Length);
        Assert.Equal(76, s.rewardedBtns.Length);
        Assert.True(s.Buttons[0]!.ChildCount >= 3);
        Assert.All(Enumerable.Range(1, 75), n => Assert.Equal($"Level{n}", s.Buttons[n]!.Name));
        // The screen relies on the order of a button's children: 0 is the mark of the chosen
        // level, 2 the lock and 3 the rewarded button.
        Assert.All(Enumerable.Range(0, 76), n => Assert.Same(s.Buttons[n]!.GetChild(3), s.rewardedBtns[n]));
        // Until a level is chosen the mark rests on the placeholder.
        Assert.True(s.Buttons[0]!.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void AFreshInstallOpensOnlyTheFirstLevelOfEachMode()
    {
        using var m = Missions(s => s.SetInt(ProgressKeys.LevelLock(40), 1));
        var firsts = new[] { 1, 16, 31, 46, 61 };
        foreach (var n in Enumerable.Range(1, 75))
        {
            var button = m.Missions_.Buttons[n]!;
            var open = firsts.Contains(n);
            // A locked level has its Button component disabled while its object stays visible,
            // with the lock and the rewarded button shown on top.
            Assert.Equal(open, button.GetComponent<Button>()!.Enabled);
            Assert.Equal(!open, button.GetChild(2).ActiveSelf);
            Assert.Equal(!open, m.Missions_.rewardedBtns[n]!.ActiveSelf);
        }

        // One line per button, the placeholder first, each with the stored lock state.
        var states = Enumerable.Range(0, 76).Select(n => "Level State : " + (n is 1 or 16 or 31 or 46 or 61 ? "0" : "1"));
        // The full sequence is compared, so filling the buttons twice during one opening would log
        // 152 lines and fail.
        Assert.Equal(states, m.Host.LogLines.Where(l => l.StartsWith("Level State", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALevelWhoseLockKeyIsMissingIsShownUnlocked()
    {
        // Opened directly on panel 3 without a prepared store, so the main menu never ran its
        // first frame and no lock keys were written. The missing key then counts like the unlocked
        // value 0.
        using var m = new MenuHost().Open(3);
        Assert.True(m.Missions_.Buttons[7]!.GetComponent<Button>()!.Enabled);
    }

    [Fact]
    public void AModeButtonSetsTheModeAndOpensItsPanelOverTheList()
    {
        using var m = Missions();
        m.Click($"{P}/Modes/Mode2");
        Assert.Equal(2, General.mode_no);
        Assert.True(m.Shown($"{P}/Corn"));
        Assert.True(m.Obj($"{P}/Modes").ActiveSelf);
        m.Host.StepSeconds(0.5f);
        m.Click($"{P}/Corn/Board/Back");
        Assert.All(Crops, c => Assert.False(m.Shown($"{P}/{c}")));
        // Going back closes the panel but keeps the mode number.
        Assert.Equal(2, General.mode_no);
    }

    [Fact]
    public void AnUnlockedLevelOfTheOpenPanelLoadsTheGameplaySceneBehindTheBar()
    {
        using var m = Missions();
        m.Click($"{P}/Modes/Mode2");
        m.Host.StepSeconds(0.5f);
        m.Click(LevelPath(31));
        Assert.Equal(31, General.CurrentLevel);
        Assert.True(m.Shown($"{P}/Loading"));
        // The mark has moved from the placeholder to the chosen level.
        Assert.True(m.Missions_.Buttons[31]!.GetChild(0).ActiveSelf);
        Assert.False(m.Missions_.Buttons[0]!.GetChild(0).ActiveSelf);
        // While it loads the back key does nothing.
        m.Back();
        Assert.True(m.Shown(P));
        Assert.True(m.Host.RunUntilReal(() => m.World.Scenes.ActiveScene.Name == "GamePlay", TimeSpan.FromSeconds(60)));
        Assert.Equal(31, General.CurrentLevel);
    }

    /// <summary>
    /// Each row is refused for its own reason: 0 is the placeholder, 76 lies past the last level,
    /// 31 belongs to mode 2 while mode 1 is open, and 2 is in the open mode but still locked.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(76, 4)]
    [InlineData(31, 1)]
    [InlineData(2, 0)]
    public void PlayStartsNothingForALevelOutsideTheOpenPanelOrLocked(int level, int openMode)
    {
        using var m = Missions();
        m.Missions_.ModeSelected(openMode);
        m.Missions_.LevelSelected(level);
        m.Host.Step(5);
        // The refused number is stored all the same; only the load is held back.
        Assert.Equal(level, General.CurrentLevel);
        Assert.False(m.Missions_.IsLoading);
        Assert.False(m.Shown($"{P}/Loading"));
        Assert.True(m.Missions_.Enabled);
    }

    [Fact]
    public void ADoubleClickStartsOneLoadOfTheFirstLevel()
    {
        // Level 2 is unlocked so that its selection can be refused only because a load is already
        // running, not because of a lock.
        using var m = Missions(s => s.SetInt(ProgressKeys.LevelLock(2), 0));
        m.Missions_.ModeSelected(0);
        m.Missions_.LevelSelected(1);
        m.Missions_.LevelSelected(2);
        m.Missions_.Play();
        Assert.Equal(1, General.CurrentLevel);
        var loads = 0;
        // Subscribed after the menu scene has loaded, so the count starts with the gameplay scene.
        m.World.Scenes.SceneLoaded += _ => loads++;
        Assert.True(m.Host.RunUntilReal(() => m.World.Scenes.ActiveScene.Name == "GamePlay", TimeSpan.FromSeconds(60)));
        // Thirty more frames give a second load, had one been queued, time to show in the count.
        m.Host.Step(30);
        Assert.Equal(1, loads);
        Assert.Equal(1, General.CurrentLevel);
    }

    [Fact]
    public void ALockedLevelsRewardedButtonExplainsAndUnlocksNothing()
    {
        using var m = Missions();
        m.Click($"{P}/Modes/Mode0");
        m.Host.StepSeconds(0.5f);
        m.Click(LevelPath(5) + "/Rewarded");
        Assert.True(m.Shown($"{P}/LockedNote"));
        Assert.Equal("Win level 4 to open level 5.", m.Text($"{P}/LockedNote/Text"));
        Assert.Equal(1, m.Store.GetInt(ProgressKeys.LevelLock(5)));
        // The field is static and may hold an earlier test's level, so only the value 5 is ruled
        // out.
        Assert.NotEqual(5, General.CurrentLevel);
        m.Click($"{P}/LockedNote/Ok");
        Assert.False(m.Shown($"{P}/LockedNote"));
    }

    [Fact]
    public void TheBackKeyReturnsToTheGarageInCameraModeAndTheCoinsFollowTheStore()
    {
        using var m = Missions();
        m.Store.SetInt(ProgressKeys.TotalScore, 450);
        m.Host.Step();
        Assert.Equal("450", m.Text($"{P}/Coins/Amount"));
        m.Back();
        Assert.True(m.Shown(MenuHost.Garage));
        Assert.False(m.Shown(P));
        Assert.Equal(CanvasRenderMode.Camera, m.CanvasMode);
    }

    [Fact]
    public void TheLevelListIsHeldAtItsStartForATenthOfASecondOnlyTheFirstTime()
    {
        using var m = Missions();
        m.Click($"{P}/Modes/Mode0");
        var bar = m.Obj($"{P}/Wheat/Board/Scrollbar").GetComponent<Scrollbar>()!;
        // The bar is moved within the first tenth of a second, so the next frame pulls it back to
        // 0. After another 0.15 seconds the hold is over and the same move stays.
        bar.Value = 0.7f;
        m.Host.Step();
        Assert.Equal(0f, bar.Value);
        m.Host.StepSeconds(0.15f);
        bar.Value = 0.7f;
        m.Host.Step();
        Assert.Equal(0.7f, bar.Value);

        m.Missions_.PanelBack();
        m.Missions_.ModeSelected(0);
        // The second opening still starts the list at 0, but without the hold: the 0.5 set next
        // survives the following frame.
        Assert.Equal(0f, bar.Value);
        bar.Value = 0.5f;
        m.Host.Step();
        Assert.Equal(0.5f, bar.Value);
    }
}

public sealed class MissionLoadFailureTests
{
    [Fact]
    public void AGameplaySceneThatFailsToLoadGivesTheScreenBackInsteadOfAnEndlessBar()
    {
        // The menu holds just what this path touches: one panel, the loading object and its bar.
        // There are no level buttons, so LevelSelected has to cope without them.
        var assets = new CodeAssetSource()
            .Scene("Menu", () =>
            {
                var root = new SceneObject("Missions");
                var s = root.AddComponent<MissionSelection>();
                var panel = new SceneObject("Wheat");
                panel.SetParent(root);
                var loading = new SceneObject("Loading");
                // Starts hidden, as the screen itself shows it during a load and must hide it
                // again after the failure.
                loading.SetActive(false);
                loading.SetParent(root);
                var bar = new SceneObject("Bar");
                bar.SetParent(loading);
                s.panels = [panel];
                s.loadingUI = loading;
                s.loadingBar = bar.AddComponent<Image>();
                return [root];
            })
            .Scene("GamePlay", () => throw new InvalidDataException("the level table is damaged"));
        using var h = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Assets = assets });
        h.LoadScene("Menu");
        h.Step();
        var screen = h.Get("/Missions").GetComponent<MissionSelection>()!;
        screen.LevelSelected(1);
        Assert.True(screen.IsLoading);
        // IsLoading falling back to false is the sign that the failure was handled; without it the
        // wait runs into its limit and the test fails.
        Assert.True(h.RunUntilReal(() => !screen.IsLoading, TimeSpan.FromSeconds(30)));
        Assert.Equal("Menu", h.World.Scenes.ActiveScene.Name);
        Assert.False(h.Get("/Missions").FindChild("Loading")!.ActiveSelf);
        Assert.True(screen.Enabled);
        Assert.Contains(h.LogLines, l => l.Contains("the mission screen stays", StringComparison.Ordinal));

        // The player can try again.
        screen.LevelSelected(1);
        // A second load is accepted only if the failure has cleared the loading state completely.
        Assert.True(screen.IsLoading);
    }
}
