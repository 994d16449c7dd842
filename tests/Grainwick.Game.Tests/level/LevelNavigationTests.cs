/*
 * Checks the ways out of a running level: the handlers that leave by scene name, the load by build
 * index, and what happens when a load is refused or fails. Each test builds a fixture, starts
 * play, calls a handler and checks its immediate effects, then lets the host run in real time
 * until the load has ended. Real time is needed because scenes are built in the background while
 * the host keeps stepping. The first controller is kept for comparison, since a restart ends in a
 * scene of the same name.
 */
using Grainwick.Platform.Audio;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Level;

public class LevelNavigationTests
{
    // The time scale is 0 and the audio paused when the handler is pressed, as from a dialog.
    [Theory]
    [InlineData(nameof(UIScript.Btn_Next), 3, "Menu", 1f)]
    [InlineData(nameof(UIScript.Btn_MainMenu), 1, "Menu", 1f)]
    [InlineData(nameof(UIScript.BtnLevels), 3, "Menu", 0f)]
    [InlineData(nameof(UIScript.VehicleSelection), 2, "Menu", 0f)]
    [InlineData(nameof(UIScript.Btn_Restart), 0, "GamePlay", 1f)]
    public void EachWayOutSetsThePanelAndLoadsBehindTheBar(string handler, int panel, string scene, float scale)
    {
        // Level 22 must still be current at the end: none of these handlers, Btn_Next included,
        // moves on to another level.
        using var f = new LevelFixture(22);
        f.StartPlay();
        f.Host.World.Time.Scale = 0f;
        AudioListener.Of(f.Host.World).Paused = true;
        var first = f.Ui;
        // Found by name, so every handler listed above has to stay public and without parameters.
        typeof(UIScript).GetMethod(handler)!.Invoke(first, null);

        // One click comes from the OK in StartPlay, the other from the handler.
        Assert.Equal(2, f.Sound("ClickSound").PlayCount);
        Assert.Equal(panel, EnableRespectivePanel.menuPanelNum);
        // Btn_Next, Btn_MainMenu and Btn_Restart start time again, while BtnLevels and
        // VehicleSelection leave it at 0. Sound resumes in all five cases.
        Assert.Equal(scale, f.Host.World.Time.Scale);
        Assert.False(AudioListener.Of(f.Host.World).Paused);
        Assert.True(f.Active("Canvas/Loading"));
        // After a restart the scene name is right from the start, so only a changed instance
        // proves that the switch took place.
        Assert.True(f.Host.RunUntilReal(() => f.Host.World.Scenes.ActiveScene.Name == scene && UIScript.instance != first, TimeSpan.FromSeconds(30)));
        Assert.Equal(22, General.CurrentLevel);
    }

    [Fact]
    public void TheBarFillsWithTheLoadsProgressAndTheSceneSwitchesAtNineTenths()
    {
        var gate = new ManualResetEventSlim(false);
        using var f = new LevelFixture(2);
        // Set after the fixture has loaded its own scene, so only the restart is held back. The
        // wait is limited, so a failing test cannot block the build for good.
        f.Assets.BeforeBuild = _ => gate.Wait(TimeSpan.FromSeconds(30));
        f.StartPlay();
        var bar = f.Obj("Canvas/Loading/Bar").GetComponent<Image>()!;
        f.Ui.Btn_Restart();
        f.Host.Step(5);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(UIScript.SceneName, f.Host.World.Scenes.ActiveScene.Name);
        var first = f.Ui;
        gate.Set();
        // The switch may happen between two looks at the bar, so either sign is accepted here.
        Assert.True(f.Host.RunUntilReal(() => bar.FillAmount > 0f || UIScript.instance != first, TimeSpan.FromSeconds(30)));
        Assert.True(f.Host.RunUntilReal(() => UIScript.instance != first, TimeSpan.FromSeconds(30)));
        // The bar belongs to the scene that was left, but the reference still shows its last fill.
        Assert.Equal(0.9f, bar.FillAmount);
    }

    [Fact]
    public void ASecondPressWhileLoadingStartsNoSecondLoad()
    {
        using var f = new LevelFixture(2);
        f.StartPlay();
        var first = f.Ui;
        first.Btn_Restart();
        first.Btn_MainMenu();
        Assert.Contains("A scene is already loading; Menu is not loaded as well", f.Host.LogLines);
        Assert.True(f.Host.RunUntilReal(() => UIScript.instance is { } ui && ui != first, TimeSpan.FromSeconds(30)));
        // A second load that had started after all would get the chance to replace the scene
        // during these steps.
        f.Host.Step(10);
        Assert.Equal(UIScript.SceneName, f.Host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void AFailedLoadKeepsTheLevelAndHidesTheBar()
    {
        using var f = new LevelFixture(2, withMenu: false);
        f.StartPlay();
        f.Ui.Btn_MainMenu();
        // The hidden bar is the sign that the load has failed; only then are the log and the scene
        // checked.
        Assert.True(f.Host.RunUntilReal(() => !f.Active("Canvas/Loading"), TimeSpan.FromSeconds(30)));
        Assert.Contains("Leaving for Menu failed; the level stays.", f.Host.LogLines);
        Assert.Equal(UIScript.SceneName, f.Host.World.Scenes.ActiveScene.Name);
        // Once failed, the way out can be tried again.
        f.Ui.Btn_Restart();
        // This line would appear if the failed load still counted as running and blocked the
        // restart.
        Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith("A scene is already loading", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, "Menu")]
    [InlineData(2, "GamePlay")]
    public void LoadTheLevelLoadsByBuildIndexWithoutHold(int index, string scene)
    {
        using var f = new LevelFixture(2);
        f.StartPlay();
        var first = f.Ui;
        first.LoadTheLevel(index);
        Assert.True(f.Active("Canvas/Loading"));
        Assert.NotNull(first.LevelLoad);
        // Activation is not held back, so the scene switches by itself once it is built.
        Assert.True(first.LevelLoad!.AllowActivation);
        // For index 2 the scene name does not change, so the finished operation is what shows that
        // a load ran.
        Assert.True(f.Host.RunUntilReal(() => first.LevelLoad.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Equal(scene, f.Host.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// 9 lies past the three entries of the build order; 0 names an entry for which the fixture has
    /// no scene.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(0)]
    public void AMissingBuildIndexIsLoggedAndTheLevelStays(int index)
    {
        using var f = new LevelFixture(2);
        f.StartPlay();
        f.Ui.LoadTheLevel(index);
        Assert.Contains(f.Host.LogLines, l => l.Contains("build order", StringComparison.Ordinal));
        // Checked without a step in between: the call itself must refuse, leaving no bar and no
        // load operation behind.
        Assert.False(f.Active("Canvas/Loading"));
        Assert.Null(f.Ui.LevelLoad);
    }
}
