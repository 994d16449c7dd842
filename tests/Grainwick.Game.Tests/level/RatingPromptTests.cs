/*
 * Checks when the rating prompt appears after a won level, what each answer does, and that the
 * settings dialog leaves the clock alone. Tests of the prompt start from WonLevel, which plays a
 * level to its success dialog and hands over a fixture whose game time has stopped. From there
 * each test steps the host past a delay and looks just before and just after it, so the order and
 * sizes of the steps matter.
 */
namespace Grainwick.Game.Tests.Level;

public class RatingPromptTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The rated flag is stored before
    /// play starts, so the whole level runs with it.
    /// </summary>
    private static LevelFixture WonLevel(int level, int mode = -1, bool rated = false)
    {
        var f = new LevelFixture(level, mode);
        if (rated)
        {
            f.Host.Store.SetInt(ProgressKeys.GameRated, 1);
        }

        f.StartPlay();
        f.Ui.SuccessFunction();
        f.Host.StepSeconds(2.05f);
        Assert.Equal(0f, f.Host.World.Time.Scale);
        return f;
    }

    // Levels at position 5 or more ask, if even and not yet rated; the dialog keeps game time stopped.
    [Theory]
    [InlineData(20, false, true)]
    [InlineData(14, false, true)]
    [InlineData(20, true, false)]
    [InlineData(7, false, false)]
    [InlineData(4, false, false)]
    [InlineData(2, false, false)]
    public void ThePromptComesOverTheSuccessDialogInRealTime(int level, bool rated, bool shown)
    {
        using var f = WonLevel(level, rated: rated);
        f.Host.StepSeconds(1.1f);
        Assert.False(f.Active("Canvas/Rate"));
        // Together the steps bracket the delay: still hidden at 1.1 s, shown by 1.25 s.
        f.Host.StepSeconds(0.15f);
        Assert.Equal(shown, f.Active("Canvas/Rate"));
        Assert.True(f.Active("Canvas/Success"));
    }

    [Theory]
    [InlineData(4, 0.5f, true)]
    [InlineData(5, 0.5f, true)]
    [InlineData(3, 1.25f, false)]
    [InlineData(1, 1.25f, false)]
    public void AnsweringThanksThePlayerAndHidesThePrompt(int num, float hideAfter, bool storePage)
    {
        using var f = WonLevel(20);
        f.Host.StepSeconds(1.3f);
        f.Ui.Stars(num);
        Assert.Equal(1, f.Host.Store.GetInt(ProgressKeys.GameRated));
        for (var i = 0; i < 5; i++)
        {
            // For num 3, stars 0 to 2 are lit but only face 2 shows.
            Assert.Equal(i < num, f.Active("Canvas/Rate/Star" + i));
            Assert.Equal(i == num - 1, f.Active("Canvas/Rate/Face" + i));
        }

        Assert.False(f.Active("Canvas/Rate/Row"));
        Assert.Equal("Thank You!", f.Text("Canvas/Rate/Answer"));
        f.Host.StepSeconds(hideAfter - 0.05f);
        Assert.True(f.Active("Canvas/Rate"));
        f.Host.StepSeconds(0.1f);
        Assert.False(f.Active("Canvas/Rate"));
        Assert.Empty(f.Host.Links.Opened);
        // Brings the total to 1.35 s after the answer whatever hideAfter is: 0.45 + 0.1 + 0.8 for
        // 0.5, or 1.2 + 0.1 + 0.05 for 1.25.
        f.Host.StepSeconds(1.2f - hideAfter + 0.1f);
        Assert.Equal(storePage ? 1 : 0, f.Host.Links.Opened.Count);
        if (storePage)
        {
            Assert.Equal("/store/apps/details", f.Host.Links.Opened[0].AbsolutePath);
            Assert.StartsWith("?id=", f.Host.Links.Opened[0].Query, StringComparison.Ordinal);
        }
    }

    // The prompt sends the player to the same page as the menu's "rate us": the one setting of the game's links.
    [Fact]
    public void FiveStarsOpenTheGamesPageFromTheGamesLinks()
    {
        using var f = WonLevel(20);
        f.Assets.Data(GameLinks.AssetName, () => new GameLinks { store = "https://shop.example.test", package = "org.example.farm" });
        f.Host.StepSeconds(1.3f);
        f.Ui.Stars(5);
        f.Host.StepSeconds(1.3f);
        Assert.Equal("https://shop.example.test/store/apps/details?id=org.example.farm", Assert.Single(f.Host.Links.Opened).ToString());
    }

    [Fact]
    public void TheSettingsDialogOpensAndClosesWithAClickAndLeavesTimeAlone()
    {
        using var f = new LevelFixture(8);
        f.StartPlay();
        f.Ui.Btn_Settings();
        Assert.True(f.Active("Canvas/Settings"));
        Assert.Equal(1f, f.Host.World.Time.Scale);
        f.Ui.Settings_Back();
        Assert.False(f.Active("Canvas/Settings"));
        // A total for the whole fixture, so clicks sounded during StartPlay count too.
        Assert.Equal(3, f.Sound("ClickSound").PlayCount);
    }
}
