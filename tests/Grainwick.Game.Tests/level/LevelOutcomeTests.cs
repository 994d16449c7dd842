/*
 * Covers how a level ends: success or failure is reported, its dialog opens after a delay in game
 * time, and claiming the reward leads to the next level or, after level 75, back to the menu.
 * Payment, unlocking and the analytics event come with the success dialog and not with the report.
 * The dialog then stops game time, so the reward counts down in real time. Most tests step to just
 * before and just after a delay to pin its length. The reward is 100 times the level unless a test
 * configures another.
 */
using Grainwick.Platform.Audio;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Level;

public class LevelOutcomeTests
{
    /// <summary>
    /// 15 and 30 are the last levels of their modes, so unlocking has to cross into the next mode;
    /// 74 unlocks the very last level.
    /// </summary>
    [Theory]
    [InlineData(7, 8)]
    [InlineData(15, 16)]
    [InlineData(30, 31)]
    [InlineData(74, 75)]
    public void SuccessPaysUnlocksTheNextLevelAndStopsTime(int level, int next)
    {
        using var f = new LevelFixture(level);
        f.Host.Store.SetInt(ProgressKeys.TotalScore, 50);
        // 1 means locked. It is set first so that the 0 expected later can only come from the
        // unlocking.
        f.Host.Store.SetInt(ProgressKeys.LevelLock(next), 1);
        f.StartPlay();

        f.Ui.SuccessFunction();
        Assert.False(f.Active("Canvas/Controls"));
        Assert.Equal(1, f.Sound("SuccessSOUND").PlayCount);
        Assert.Equal((100 * level).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Text("Canvas/Success/Reward"));
        // 1.9 s and then 2.1 s enclose the two-second delay. Until it ends the reward text is
        // already set, but the dialog is hidden and nothing is paid.
        f.Host.StepSeconds(1.9f);
        Assert.False(f.Active("Canvas/Success"));
        Assert.Equal(50, f.Host.Store.GetInt(ProgressKeys.TotalScore));

        f.Host.StepSeconds(0.2f);
        Assert.True(f.Active("Canvas/Success"));
        Assert.False(f.Active("Canvas/Pause"));
        // Added to the stored coins, not written over them: level 7 gives 50 + 700 = 750.
        Assert.Equal(50 + (100 * level), f.Host.Store.GetInt(ProgressKeys.TotalScore));
        Assert.Equal(0, f.Host.Store.GetInt(ProgressKeys.LevelLock(next)));
        Assert.Equal(0f, f.Host.World.Time.Scale);
        Assert.True(AudioListener.Of(f.Host.World).Paused);
        var e = Assert.Single(f.Host.Analytics.Events);
        Assert.Equal("LevelComplete", e.Name);
        // The event carries the level plus one, so level 7 is reported as 8.
        Assert.Equal(level + 1, e.Values["GamePlay"]);
    }

    [Fact]
    public void SuccessInTheLastLevelPaysAndUnlocksNothing()
    {
        using var f = new LevelFixture(75);
        f.StartPlay();
        f.Ui.SuccessFunction();
        f.Host.StepSeconds(2.1f);
        Assert.Equal(7500, f.Host.Store.GetInt(ProgressKeys.TotalScore));
        // There is no level 76, so not even a key for its lock may be written.
        Assert.False(f.Host.Store.HasKey(ProgressKeys.LevelLock(76)));
    }

    [Fact]
    public void FailureOpensItsDialogAfterADelayAndStoresNothing()
    {
        using var f = new LevelFixture(7);
        f.StartPlay();
        // Taken after StartPlay, so the comparison at the end covers only what the failure itself
        // stores.
        var keys = f.Host.Store.Entries().ToList();
        f.Ui.FailFunction();
        Assert.Equal(1, f.Sound("FailSOUND").PlayCount);
        // The controls stay visible after a failure; success hides them at once.
        Assert.True(f.Active("Canvas/Controls"));
        // The dialog opens between 1.4 s and 1.6 s, sooner than the one for success.
        f.Host.StepSeconds(1.4f);
        Assert.False(f.Active("Canvas/Failed"));
        f.Host.StepSeconds(0.2f);
        Assert.True(f.Active("Canvas/Failed"));
        Assert.Equal(0f, f.Host.World.Time.Scale);
        Assert.True(AudioListener.Of(f.Host.World).Paused);
        var e = Assert.Single(f.Host.Analytics.Events);
        Assert.Equal(("LevelFailed", (object?)8), (e.Name, e.Values["GamePlay"]));
        Assert.Equal(keys, f.Host.Store.Entries().ToList());
        Assert.Equal(0, f.Host.Store.GetInt(ProgressKeys.TotalScore));
    }

    // S = success reported, F = failure reported, . = three seconds of play (the dialog may open).
    [Theory]
    [InlineData("SS", LevelOutcome.Won)]
    [InlineData("S.S", LevelOutcome.Won)]
    [InlineData("SF", LevelOutcome.Won)]
    [InlineData("S.F", LevelOutcome.Won)]
    [InlineData("FS", LevelOutcome.Lost)]
    [InlineData("F.S", LevelOutcome.Lost)]
    [InlineData("FF", LevelOutcome.Lost)]
    public void TheFirstReportDecidesTheLevel(string reports, LevelOutcome outcome)
    {
        using var f = new LevelFixture(20);
        f.StartPlay();
        foreach (var r in reports)
        {
            switch (r)
            {
                case 'S':
                    f.Ui.SuccessFunction();
                    break;
                case 'F':
                    f.Ui.FailFunction();
                    break;
                default:
                    f.Host.StepSeconds(3f);
                    break;
            }
        }

        // Longer than both delays, so a dialog still pending after the last report has opened
        // before the checks.
        f.Host.StepSeconds(3f);
        var won = outcome == LevelOutcome.Won;
        Assert.Equal(outcome, f.Ui.Outcome);
        // Level 20 pays 2000 once; a second payment would show as 4000.
        Assert.Equal(won ? 2000 : 0, f.Host.Store.GetInt(ProgressKeys.TotalScore));
        Assert.Equal(won, f.Active("Canvas/Success"));
        Assert.Equal(!won, f.Active("Canvas/Failed"));
        Assert.Equal(won ? 1 : 0, f.Sound("SuccessSOUND").PlayCount);
        Assert.Equal(won ? 0 : 1, f.Sound("FailSOUND").PlayCount);
        Assert.Equal([won ? "LevelComplete" : "LevelFailed"], f.Host.Analytics.Events.Select(e => e.Name));
        // Each row holds two reports, so the refusal of the second one is logged in all of them.
        Assert.Contains(f.Host.LogLines, l => l.StartsWith("Level 20 already " + (won ? "won" : "lost"), StringComparison.Ordinal));
    }

    [Fact]
    public void TheSuccessDialogPaysOnceEvenWhenCalledAgain()
    {
        using var f = new LevelFixture(9);
        f.StartPlay();
        f.Ui.SuccessFunction();
        f.Host.StepSeconds(2.1f);
        // The delayed call has already opened the dialog and paid 900, so this one is the repeat.
        f.Ui.Dia_Success();
        Assert.Equal(900, f.Host.Store.GetInt(ProgressKeys.TotalScore));
        Assert.Single(f.Host.Analytics.Events);
    }

    [Fact]
    public void PauseStopsTimeAndMusicAndResumeRestoresThem()
    {
        using var f = new LevelFixture(5);
        f.StartPlay();
        f.Ui.Btn_Paused();
        Assert.Equal(0f, f.Host.World.Time.Scale);
        Assert.True(AudioListener.Of(f.Host.World).Paused);
        Assert.False(f.Sound("AudioSource").Enabled);
        Assert.True(f.Active("Canvas/Pause Dialog"));
        var before = f.Host.World.Time.Time;
        // The host steps on for a second, but at scale 0 game time must not move.
        f.Host.StepSeconds(1f);
        Assert.Equal(before, f.Host.World.Time.Time);

        f.Ui.Btn_Resume();
        Assert.Equal(1f, f.Host.World.Time.Scale);
        Assert.False(AudioListener.Of(f.Host.World).Paused);
        Assert.True(f.Sound("AudioSource").Enabled);
        Assert.False(f.Active("Canvas/Pause Dialog"));
        // OK, pause and resume each click once.
        Assert.Equal(3, f.Sound("ClickSound").PlayCount);
    }

    [Fact]
    public void ClaimingCountsTheRewardDownInRealTimeThenPlaysTheNextLevel()
    {
        using var f = new LevelFixture(10);
        f.StartPlay();
        f.Ui.SuccessFunction();
        f.Host.StepSeconds(2.1f);
        // Game time stands still from here on, so a countdown waiting in game time would never get
        // past 1000.
        Assert.Equal(0f, f.Host.World.Time.Scale);
        Assert.Equal("1000", f.Text("Canvas/Success/Reward"));

        f.Ui.claim_btn_pressed();
        Assert.False(f.Obj("Canvas/Success/Claim").GetComponent<Button>()!.Interactable);
        Assert.True(f.Active("Canvas/Success/Coins Effect"));
        var shown = new List<string>();
        for (var step = 0; step < 10; step++)
        {
            f.Host.StepSeconds(0.5f);
            shown.Add(f.Text("Canvas/Success/Reward"));
        }

        Assert.Equal(["900", "800", "700", "600", "500", "400", "300", "200", "100", "0"], shown);
        // The coin label shows the full total, since the reward was paid when the dialog opened
        // and not while counting.
        Assert.Equal("1000", f.Text("Canvas/Coins"));
        Assert.Equal(10, General.CurrentLevel);
        // Reaching 0 does not switch at once: the level is still 10 nearly half a second later.
        f.Host.StepSeconds(0.45f);
        Assert.Equal(10, General.CurrentLevel);
        // The level number alone does not prove that the new scene is up, so the root of level 11
        // must show too. Find is used because it returns null for a missing object where Obj would
        // throw.
        Assert.True(f.Host.RunUntilReal(() => General.CurrentLevel == 11 && f.Find("Ground/Levels/Level11")?.ActiveSelf == true, TimeSpan.FromSeconds(10)));
        Assert.Equal(1f, f.Host.World.Time.Scale);
        Assert.Equal(1000, f.Host.Store.GetInt(ProgressKeys.TotalScore));
    }

    /// <summary>
    /// A reward of 0, a reward equal to the step, and a step of 0, which could never bring 500
    /// down. All three go straight to 0 after a single wait of 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 100)]
    [InlineData(500, 0)]
    public void ARewardNotAboveTheStepEndsTheCountDownAfterOneWait(int reward, int step)
    {
        using var f = new LevelFixture(3, configure: ui =>
        {
            ui.scoreArray[3] = reward;
            ui.incdcrement = step;
        });
        f.StartPlay();
        f.Ui.SuccessFunction();
        f.Host.StepSeconds(2.1f);
        f.Ui.claim_btn_pressed();
        f.Host.StepSeconds(0.45f);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Text("Canvas/Success/Reward"));
        f.Host.StepSeconds(0.1f);
        Assert.Equal("0", f.Text("Canvas/Success/Reward"));
        // The old controller has position 3, so position 4 shows that the new one has taken over.
        Assert.True(f.Host.RunUntilReal(() => General.CurrentLevel == 4 && UIScript.instance?.CurrentPosition == 4, TimeSpan.FromSeconds(10)));
    }

    [Theory]
    [InlineData(30, 31, 2)]
    [InlineData(45, 46, 3)]
    [InlineData(60, 61, 4)]
    [InlineData(14, 15, 0)]
    public void TheNextLevelAfterAModesLastIsTheFirstOfTheNextMode(int level, int next, int mode)
    {
        using var f = new LevelFixture(level);
        f.StartPlay();
        f.Ui.SuccessFunction();
        f.Host.StepSeconds(2.1f);
        var first = f.Ui;
        first.claim_btn_pressed();
        Assert.True(f.Host.RunUntilReal(() => UIScript.instance is { } ui && ui != first, TimeSpan.FromSeconds(30)));
        Assert.Equal((next, mode), (General.CurrentLevel, General.mode_no));
        // A mode has 15 levels: 31 in mode 2 is position 31 - 30 = 1, and 15 in mode 0 is position
        // 15.
        Assert.Equal(next - (15 * mode), f.Ui.CurrentPosition);
        Assert.True(f.Ui.levels[next].ActiveSelf);
    }

    [Fact]
    public void AfterTheLastLevelTheRunEndsOnTheMissionScreen()
    {
        // The step is larger than the reward of 7500, so the countdown ends after one wait.
        using var f = new LevelFixture(75, configure: ui => ui.incdcrement = 10000);
        f.StartPlay();
        f.Ui.SuccessFunction();
        f.Host.StepSeconds(2.1f);
        f.Ui.claim_btn_pressed();
        f.Host.StepSeconds(1.1f);
        Assert.True(f.Active("Canvas/Finale"));
        Assert.False(f.Active("Canvas/Success"));
        // Level and mode stay at the last level instead of moving on to 76.
        Assert.Equal((75, 4), (General.CurrentLevel, General.mode_no));
        Assert.Contains("All 75 levels completed: back to the mission screen", f.Host.LogLines);
        Assert.True(f.Host.RunUntilReal(() => f.Host.World.Scenes.ActiveScene.Name == UIScript.MenuSceneName, TimeSpan.FromSeconds(30)));
        Assert.Equal(3, EnableRespectivePanel.menuPanelNum);
        Assert.Equal(75, General.CurrentLevel);
        // Time and sound must run again in the menu, as the success dialog had stopped both.
        Assert.Equal(1f, f.Host.World.Time.Scale);
        Assert.False(AudioListener.Of(f.Host.World).Paused);
        Assert.False(f.Host.Store.HasKey(ProgressKeys.LevelLock(76)));
        Assert.Equal(7500, f.Host.Store.GetInt(ProgressKeys.TotalScore));
    }
}
