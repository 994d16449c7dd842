/*
 * Checks the garage screen through its buttons, and through direct calls to Garrage where a button
 * is hidden or two actions must fall in one frame. Garage prepares the store and opens the screen,
 * which starts on tractor 0, and ShowTractor clicks on from there. Results are read from the
 * visible objects and from the stored coins, unlock flags and selected vehicle.
 */
using Grainwick.Platform.Animation;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Frontend;

public sealed class GarageTests
{
    private const string C = MenuHost.Controls;

    /// <summary>
    /// The setup runs before the host is built, so the screen opens on the changed store.
    /// </summary>
    private static MenuHost Garage(int coins = 0, Action<Platform.Storage.IStore>? setup = null)
    {
        var store = MenuHost.Defaults(coins);
        setup?.Invoke(store);
        return new MenuHost(store).Open(2);
    }

    /// <summary>
    /// Counts from the tractor on show, so n is the tractor's number only in a garage just opened.
    /// </summary>
    private static void ShowTractor(MenuHost m, int n)
    {
        for (var i = 0; i < n; i++)
        {
            m.Click(C + "/Right");
        }
    }

    [Theory]
    [InlineData(0, "Owned")]
    [InlineData(1, "15000")]
    [InlineData(2, "25000")]
    [InlineData(3, "45000")]
    public void TheDefaultsShowTractorZeroOwnedAndTheOthersWithPriceLockAndBuy(int tractor, string label)
    {
        using var m = Garage();
        ShowTractor(m, tractor);
        m.Host.Step();
        var owned = tractor == 0;
        Assert.Equal(label, m.Text(C + "/Price/Amount"));
        Assert.Equal(owned, m.Shown(C + "/Next"));
        Assert.Equal(!owned, m.Shown(C + "/Buy"));
        Assert.Equal(!owned, m.Shown(C + "/Price/Lock"));
        // Compares all four at once, so the chosen tractor must show and the other three must not;
        // the same goes for the sheets below.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == tractor), Enumerable.Range(0, 4).Select(i => m.Shown($"/Showroom/Tractor{i}")));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == tractor), Enumerable.Range(0, 4).Select(i => m.Shown($"{C}/Sheets/Sheet{i}")));
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNoCoinsAndOwnsTheTractor()
    {
        // Exactly the price of tractor 2: 25000 - 25000 leaves 0, so having just enough must count
        // as enough.
        using var m = Garage(coins: 25000);
        ShowTractor(m, 2);
        m.Click(C + "/Buy");
        m.Host.Step();
        Assert.Equal(0, m.Store.GetInt(ProgressKeys.TotalScore));
        Assert.Equal(1, m.Store.GetInt(ProgressKeys.Unlocked(2)));
        Assert.Equal("Owned", m.Text(C + "/Price/Amount"));
        Assert.True(m.Shown(C + "/Next"));
        Assert.False(m.Shown(C + "/Buy"));
    }

    [Fact]
    public void OneCoinShortOpensTheDialogAndHidesTheTractorUntilOk()
    {
        using var m = Garage(coins: 24999);
        ShowTractor(m, 2);
        m.Click(C + "/Buy");
        Assert.True(m.Shown(C + "/NoCoins"));
        // While the dialog is open no tractor shows, not even the one asked for. Ok brings that
        // one back.
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(m.Shown($"/Showroom/Tractor{i}")));
        Assert.Equal(24999, m.Store.GetInt(ProgressKeys.TotalScore));
        Assert.Equal(0, m.Store.GetInt(ProgressKeys.Unlocked(2)));
        m.Click(C + "/NoCoins/Ok");
        Assert.False(m.Shown(C + "/NoCoins"));
        Assert.True(m.Shown("/Showroom/Tractor2"));
    }

    [Fact]
    public void AnOwnedTractorIsNeverPaidForTwice()
    {
        // After the purchase 40000 - 15000 = 25000 is left, enough to pay again, so only the
        // ownership check can stop a second charge.
        using var m = Garage(coins: 40000);
        ShowTractor(m, 1);
        m.Click(C + "/Buy");
        m.Host.Step();
        Assert.Equal(25000, m.Store.GetInt(ProgressKeys.TotalScore));
        // The button is hidden now; a handler call that still reaches Buy must not charge again.
        m.Garrage.Buy();
        Assert.Equal(25000, m.Store.GetInt(ProgressKeys.TotalScore));
    }

    [Fact]
    public void BuyChargesThePriceOfTheTractorOnShowEvenInTheFrameOfAnArrow()
    {
        using var m = Garage(coins: 50000);
        ShowTractor(m, 1);
        m.Host.Step();
        // The arrow and the purchase in one frame: the price is the new tractor's, 25000, not 15000.
        m.Garrage.RightArrow();
        m.Garrage.Buy();
        // 50000 - 25000 = 25000. Charging the price of the tractor shown before would leave 35000.
        Assert.Equal(25000, m.Store.GetInt(ProgressKeys.TotalScore));
        Assert.Equal(1, m.Store.GetInt(ProgressKeys.Unlocked(2)));
        Assert.Equal(0, m.Store.GetInt(ProgressKeys.Unlocked(1)));
    }

    /// <summary>
    /// There are four tractors, 0 to 3. One step left from 0 gives 3, four steps right come back to
    /// 0, and three steps right reach the last without wrapping.
    /// </summary>
    [Theory]
    [InlineData("Left", 1, 3)]
    [InlineData("Right", 4, 0)]
    [InlineData("Right", 3, 3)]
    public void TheArrowsWrapAround(string arrow, int presses, int shown)
    {
        using var m = Garage();
        for (var i = 0; i < presses; i++)
        {
            m.Click(C + "/" + arrow);
        }

        Assert.Equal(shown, m.Garrage.Count);
        Assert.True(m.Shown($"/Showroom/Tractor{shown}"));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 3)]
    [InlineData(-1, 3)]
    public void ADirectChoicePastTheEndsWraps(int choice, int shown)
    {
        using var m = Garage();
        // Sets the tractor on show by number. With four tractors, 7 becomes 7 - 4 = 3 and -1
        // becomes -1 + 4 = 3.
        m.Garrage.Select_Sniper(choice);
        m.Host.Step();
        Assert.Equal(shown, m.Garrage.Count);
    }

    [Fact]
    public void AStoredPriceOfZeroMakesATractorAvailable()
    {
        // Tractor 3 has no unlock flag set here; the zero price alone makes it count as owned, and
        // Next accepts it.
        using var m = Garage(setup: s => s.SetInt(ProgressKeys.TractorPrice3, 0));
        m.Click(C + "/Left");
        m.Host.Step();
        Assert.Equal("Owned", m.Text(C + "/Price/Amount"));
        m.Click(C + "/Next");
        Assert.Equal(3, m.Store.GetInt(ProgressKeys.SelectedVehicle));
    }

    [Fact]
    public void NextTakesTheTractorToTheMissionScreenAndAReopenedGarageStartsAtZero()
    {
        using var m = Garage(setup: s => s.SetInt(ProgressKeys.Unlocked(1), 1));
        Assert.Equal(0, m.Store.GetInt(ProgressKeys.SelectedVehicle));
        m.Click(C + "/Right");
        m.Click(C + "/Next");
        // Next is what stores the choice; browsing with the arrows does not.
        Assert.Equal(1, m.Store.GetInt(ProgressKeys.SelectedVehicle));
        Assert.True(m.Shown(MenuHost.Missions));
        Assert.False(m.Shown(MenuHost.Garage));
        Assert.False(m.Shown(C));
        // The garage draws its canvas through the camera, and the other screens use an overlay, so
        // leaving must switch the mode and coming back must restore it.
        Assert.Equal(CanvasRenderMode.Overlay, m.CanvasMode);

        m.Click(MenuHost.Missions + "/Back");
        Assert.Equal(CanvasRenderMode.Camera, m.CanvasMode);
        // The screen goes back to tractor 0 while the stored choice stays at 1; the two are
        // separate.
        Assert.Equal(0, m.Garrage.Count);
        Assert.True(m.Shown("/Showroom/Tractor0"));
        Assert.Equal(1, m.Store.GetInt(ProgressKeys.SelectedVehicle));
    }

    [Fact]
    public void NextOnATractorStillForSaleKeepsTheGarageAndItsShowroom()
    {
        using var m = Garage();
        m.Click(C + "/Right");
        // Called directly because the Next button is hidden for a tractor that is not owned.
        m.Garrage.Next();
        m.Host.Step();
        Assert.True(m.Shown(MenuHost.Garage));
        Assert.Equal(CanvasRenderMode.Camera, m.CanvasMode);
        Assert.Equal(0, m.Store.GetInt(ProgressKeys.SelectedVehicle));
    }

    [Fact]
    public void TheBackKeyLeavesForTheMainMenuAndTheDialogDoesNotWaitForTheNextVisit()
    {
        using var m = Garage();
        m.Click(C + "/Right");
        // The garage opens with no coins, so this brings up the dialog, and the back key is
        // pressed while it is still open.
        m.Click(C + "/Buy");
        m.Back();
        Assert.True(m.Shown(MenuHost.Menu));
        Assert.False(m.Shown(MenuHost.Garage));
        Assert.Equal(CanvasRenderMode.Overlay, m.CanvasMode);
        m.Host.StepSeconds(1f);
        m.Click(MenuHost.Menu + "/Buttons/Play");
        Assert.False(m.Shown(C + "/NoCoins"));
        Assert.True(m.Shown("/Showroom/Tractor0"));
    }

    [Fact]
    public void TheButtonsSitOnAnOverlayAboveTheShowroom()
    {
        using var m = Garage();
        // The list runs from the bottom canvas to the top one, so the controls, being last, cover
        // the showroom.
        var order = Canvas.InDrawOrder(m.World).Select(c => (c.Owner.Name, c.RenderMode)).ToList();
        Assert.Equal([("Canvas", CanvasRenderMode.Camera), ("GarageControls", CanvasRenderMode.Overlay)], order);
    }

    [Fact]
    public void TheSpecificationsSlideInOnceAndTheirTweenThenTakesItselfOff()
    {
        using var m = Garage();
        // By the time the garage has opened, the tween has finished and removed its own component,
        // so it can't play again, and the sheets rest at their final position.
        Assert.Null(m.Obj(C + "/Sheets").GetComponent<PositionTween>());
        Assert.Equal(new System.Numerics.Vector2(-36, -20), m.Obj(C + "/Sheets").GetComponent<RectTransform>()!.AnchoredPosition);
    }
}
