/*
 * Checks that a click given by object path presses a button where a pointer could press it, and
 * otherwise throws with the obstacle named. Screen lays out one button per situation and starts
 * the interface, and each test case builds its own copy and clicks through ui.Host. A click that
 * lands adds "button N" to ui.Counter.Order, N being the button's argument, so the tests read that
 * list to learn what was pressed. The second test attaches simulated ads to the same world and
 * shows that they block clicks too.
 */
using System.Numerics;
using Grainwick.Platform.Ads;
using Grainwick.Platform.Ads.AdMob;
using Grainwick.Platform.Tests.Ui;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Testing;

/// <summary>Clicking a button by path goes through the user interface, and says why a click would not land.</summary>
public class ClickByPathTests
{
    private static Vector2 Centre => new(0.5f, 0.5f);

    // Each button hands its number to the counter, so the test sees which one a click reached.
    private static UiFixture Screen()
    {
        var ui = new UiFixture();
        ui.AddButton("Play", Centre, Centre, Centre, Vector2.Zero, new Vector2(200, 80), argument: 1);
        var panel = ui.AddImage("Panel", Centre, Centre, new Vector2(0, -250), new Vector2(300, 100));
        ui.AddButton("Off", Centre, Centre, Centre, Vector2.Zero, new Vector2(100, 40), panel, argument: 2);
        // Not interactable here, while Unplugged below has its component disabled: two separate
        // states, each refused with its own message.
        ui.AddButton("Dull", Centre, Centre, Centre, new Vector2(0, 200), new Vector2(200, 80), argument: 3).GetComponent<Button>()!.Interactable = false;
        ui.AddButton("Covered", Centre, Centre, Centre, new Vector2(-400, 0), new Vector2(200, 80), argument: 4);
        // Shares the centre of Covered, is larger (300 by 120 over 200 by 80) and is added after
        // it, so it lies on top and takes the click.
        ui.AddImage("Lid", Centre, Centre, new Vector2(-400, 0), new Vector2(300, 120));
        // Spans 1900 to 2100 right of the middle, while the screen ends at 640, where the next
        // button is cut in half.
        ui.AddButton("Away", Centre, Centre, Centre, new Vector2(2000, 0), new Vector2(200, 80), argument: 5);
        // Half past the right edge: the click goes to the middle of the half that shows.
        ui.AddButton("Edge", Centre, Centre, Centre, new Vector2(640, -200), new Vector2(200, 80), argument: 6);
        ui.AddButton("Unplugged", Centre, Centre, Centre, new Vector2(400, 0), new Vector2(200, 80), argument: 7).GetComponent<Button>()!.Enabled = false;
        ui.AddButton("Top", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(300, 30), argument: 8);
        panel.SetActive(false);
        ui.Go();
        return ui;
    }

    /// <summary>
    /// A null reason marks a click that must land. In the other rows pressed is not read, and 0
    /// just fills the place. The bare name "Play" must find the same button as its full path.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/Play", 1, null)]
    [InlineData("Play", 1, null)]
    [InlineData("/Canvas/Edge", 6, null)]
    [InlineData("/Canvas/Panel/Off", 0, "it is inactive (/Canvas/Panel is switched off)")]
    [InlineData("/Canvas/Dull", 0, "it is not interactable")]
    [InlineData("/Canvas/Unplugged", 0, "its button is disabled")]
    [InlineData("/Canvas/Covered", 0, "/Canvas/Lid covers it")]
    [InlineData("/Canvas/Away", 0, "no part of it is on the screen")]
    [InlineData("/Canvas/Lid", 0, "/Canvas/Lid has no button")]
    [InlineData("/Canvas/Nope", 0, "there is no object /Canvas/Nope")]
    public void A_click_by_path_reaches_the_button_only_where_a_real_click_would(string path, int pressed, string? reason)
    {
        using var ui = Screen();
        if (reason is null)
        {
            ui.Host.Click(path);
            Assert.Equal([$"button {pressed}"], ui.Counter.Order);
            return;
        }

        var ex = Assert.Throws<InvalidOperationException>(() => ui.Host.Click(path));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        // A refused click must also leave no trace: throwing after the button had been pressed
        // would fail here.
        Assert.Empty(ui.Counter.Order);
    }

    [Fact]
    public void A_full_screen_ad_or_a_banner_over_the_button_keeps_the_click_from_it()
    {
        using var ui = Screen();
        var sim = new AdSimulator(new QueuedAdWorker());
        sim.AttachTo(ui.Host.World);
        var sdk = new MobileAdsSdk(sim);
        var ad = sdk.CreateInterstitial(MobileAdsSdk.TestPublisher + "/1");
        // Loading only queues work on the QueuedAdWorker; RunAll carries it out here, so the ad is
        // ready before Show without waiting on another thread.
        ad.LoadAd(new AdRequest.Builder().Build());
        ((QueuedAdWorker)sim.Worker).RunAll();
        ad.Show();

        var ex = Assert.Throws<InvalidOperationException>(() => ui.Host.Click("/Canvas/Play"));
        Assert.Contains("a full-screen ad covers the screen", ex.Message, StringComparison.Ordinal);
        // The full-screen ad has to go first, or the banner check below would meet its message
        // instead of "an ad covers it".
        sim.Overlay.PressClose();

        // A banner along the top edge, over the button placed there.
        var banner = sdk.CreateBanner(MobileAdsSdk.TestPublisher + "/2", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        ((QueuedAdWorker)sim.Worker).RunAll();
        Assert.True(banner.Show());
        ex = Assert.Throws<InvalidOperationException>(() => ui.Host.Click("/Canvas/Top"));
        Assert.Contains("an ad covers it", ex.Message, StringComparison.Ordinal);

        banner.Hide();
        ui.Host.Click("/Canvas/Top");
        ui.Host.Click("/Canvas/Play");
        // Holds just the two clicks made after the banner was hidden, so neither refused click was
        // kept and delivered later.
        Assert.Equal(["button 8", "button 1"], ui.Counter.Order);
    }
}
