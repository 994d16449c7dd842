/*
 * Tests the two simulated ad SDKs, MobileAdsSdk and LumoAdsSdk, together with the overlay that
 * draws their ads and takes clicks. Each test builds a QueuedAdWorker, an AdSimulator on top of it
 * and an SDK on top of that. Loads and shows put their answers on the worker's queue, so a test
 * calls RunAll before it reads flags, event lists or errors. Time and input come from the test
 * too, through Tick and Press on the simulator's overlay. A second class checks the arithmetic
 * that fits the overlay's 1280 by 720 reference space into a real window.
 */
using Grainwick.Platform.Ads;
using Grainwick.Platform.Ads.AdMob;
using Grainwick.Platform.Ads.Lumo;

namespace Grainwick.Platform.Tests.Ads;

public sealed class StandInTests
{
    /// <summary>
    /// Differs from the live unit below only in the publisher part before the slash, so any
    /// difference in how the two fill must come from that part.
    /// </summary>
    private const string TestInterstitial = "ca-app-pub-3940256099942544/1033173712";
    private const string LiveInterstitial = "ca-app-pub-1111111111111111/1033173712";

    /// <summary>
    /// Writes each callback as one line of text, so a test can compare kind, placement, result and
    /// order in a single list comparison.
    /// </summary>
    private sealed class Recorder : ILumoAdsListener
    {
        public List<string> Events { get; } = [];

        public void OnLumoAdsReady(string placementId) => Add($"ready {placementId}");

        public void OnLumoAdsDidError(string message) => Add($"error {message}");

        public void OnLumoAdsDidStart(string placementId) => Add($"start {placementId}");

        public void OnLumoAdsDidFinish(string placementId, ShowResult result) => Add($"finish {placementId} {result}");

        private void Add(string e)
        {
            // The lock covers appends only. The tests read Events without it, so they must do so
            // after RunAll has returned.
            lock (Events)
            {
                Events.Add(e);
            }
        }
    }

    /// <summary>
    /// Returns the worker beside the simulator because the caller has to drain it; without RunAll
    /// no load or show gets its answer.
    /// </summary>
    private static (AdSimulator Sim, QueuedAdWorker Worker, MobileAdsSdk Sdk) AdMob(bool reachable = true)
    {
        var worker = new QueuedAdWorker();
        var sim = new AdSimulator(worker);
        if (!reachable)
        {
            // The host is disposed when this block ends, before any load runs, so the offline
            // answer has to work with only the World that the simulator was given.
            using var host = new Platform.Testing.HeadlessHost(new() { NetworkReachable = false });
            sim.FollowReachability(host.World);
        }

        return (sim, worker, new MobileAdsSdk(sim));
    }

    /// <summary>
    /// Columns are the unit, the scripted outcome (null leaves the script empty), whether the
    /// network is reachable, and the expected error code, where null means the load succeeds.
    /// Malformed and empty units fail as invalid requests with no script at all. The last two rows
    /// show that being offline outranks both a scripted Fill and a test unit.
    /// </summary>
    public static TheoryData<string, AdOutcome?, bool, int?> LoadCases => new()
    {
        { TestInterstitial, null, true, null },
        { TestInterstitial, AdOutcome.NoFill, true, AdError.NoFill },
        { LiveInterstitial, AdOutcome.InternalError, true, AdError.InternalError },
        { LiveInterstitial, AdOutcome.NetworkError, true, AdError.NetworkError },
        { "not-a-unit", null, true, AdError.InvalidRequest },
        { "", null, true, AdError.InvalidRequest },
        { TestInterstitial, AdOutcome.Fill, false, AdError.NetworkError },
        { TestInterstitial, null, false, AdError.NetworkError },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void AdMob_loads_answer_with_the_real_error_codes(string unit, AdOutcome? scripted, bool reachable, int? code)
    {
        var (sim, worker, sdk) = AdMob(reachable);
        if (scripted is { } s)
        {
            sim.AdMobScript.Then(s);
        }

        var ad = sdk.CreateInterstitial(unit);
        AdError? error = null;
        var loaded = false;
        // Handlers are attached before LoadAd, so the answer cannot arrive unheard.
        ad.OnAdLoaded += () => loaded = true;
        ad.OnAdFailedToLoad += e => error = e;
        ad.LoadAd(new AdRequest.Builder().AddExtra("npa", "1").Build());
        worker.RunAll();

        // When no failure event came, error?.Code is null, so a row with a null code also asserts
        // that OnAdFailedToLoad stayed silent.
        Assert.Equal(code, error?.Code);
        Assert.Equal(code is null, loaded);
        Assert.Equal(code is null, ad.IsLoaded);
        // The request is recorded even when the load fails, since this runs for the failing rows
        // as well.
        Assert.Equal("1", sdk.Requests.Single().Extras["npa"]);
    }

    [Fact]
    public void Test_units_always_fill_while_live_units_sometimes_do_not()
    {
        var (sim, worker, sdk) = AdMob();
        // The rate applies to live units only: at 0.5 the test unit must still fill 40 times out
        // of 40.
        sim.AdMobScript.FillRate = 0.5;
        int Fills(string unit)
        {
            // The counter is local to each call, so the live count starts again from zero after
            // the test units' forty fills.
            var n = 0;
            for (var i = 0; i < 40; i++)
            {
                var ad = sdk.CreateInterstitial(unit);
                ad.OnAdLoaded += () => Interlocked.Increment(ref n);
                ad.LoadAd(new AdRequest.Builder().Build());
            }

            worker.RunAll();
            return n;
        }

        Assert.Equal(40, Fills(TestInterstitial));
        // Only the extremes are ruled out. With independent draws at 0.5, a result of 0 or 40
        // would have a chance of 2 in 2^40, so the range does not make the test flaky.
        Assert.InRange(Fills(LiveInterstitial), 1, 39);
    }

    [Fact]
    public void A_shown_interstitial_covers_the_window_takes_the_input_and_closes_with_its_button()
    {
        var (sim, worker, sdk) = AdMob();
        var ad = sdk.CreateInterstitial(TestInterstitial);
        var events = new List<string>();
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnPaidEvent += v => events.Add($"paid {v.ValueMicros > 0}");
        ad.OnAdClosed += () => events.Add("closed");
        ad.OnAdFailedToShow += e => events.Add($"failed {e.Code}");

        // Nothing is loaded yet, so the show must fail with code 4 and must not open anything.
        ad.Show();
        worker.RunAll();
        Assert.Equal(["failed 4"], events);

        ad.LoadAd(new AdRequest.Builder().Build());
        worker.RunAll();
        ad.Show();
        worker.RunAll();
        var item = sim.Overlay.FullScreen!;
        Assert.Equal(new AdRect(0, 0, 1280, 720), item.Bounds);
        Assert.Equal("Test Ad", item.Label);
        Assert.Equal((640f, 24f), item.LabelCenter);
        Assert.True(sim.Overlay.CapturesInput);
        // A press away from the close button is swallowed (Press returns true) but leaves the ad
        // up, so it cannot reach the game underneath.
        Assert.True(sim.Overlay.Press(100, 100));
        Assert.NotNull(sim.Overlay.FullScreen);

        var close = item.CloseButton!.Value;
        // One unit inside the button's corner, which avoids depending on whether its edge counts
        // as a hit.
        Assert.True(sim.Overlay.Press(close.X + 1, close.Y + 1));
        worker.RunAll();
        Assert.False(sim.Overlay.CapturesInput);
        // The same point as before now returns false: with the ad gone, the press is free for the
        // game.
        Assert.False(sim.Overlay.Press(100, 100));
        Assert.Equal(["failed 4", "opening", "paid True", "closed"], events);

        // One load pays for one showing. After the close the ad is empty again and fails with the
        // same code as before its first load.
        ad.Show();
        worker.RunAll();
        Assert.Equal("failed 4", events[^1]);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_show_over_the_first_and_keeps_its_load()
    {
        var (sim, worker, sdk) = AdMob();
        var first = sdk.CreateInterstitial(TestInterstitial);
        var second = sdk.CreateRewarded("ca-app-pub-3940256099942544/5224354917");
        AdError? error = null;
        second.OnAdFailedToShow += e => error = e;
        first.LoadAd(new AdRequest.Builder().Build());
        second.LoadAd(new AdRequest.Builder().Build());
        worker.RunAll();

        first.Show();
        // Both shows are issued before the queue is drained, so the second must be refused even
        // though the first has not yet reported its opening.
        second.Show();
        worker.RunAll();

        Assert.Equal(AdError.AdAlreadyShowing, error!.Code);
        // A refused show must not use up the load; the caller can show this ad later without
        // requesting it again.
        Assert.True(second.IsLoaded);
        Assert.Equal(AdKind.Interstitial, sim.Overlay.FullScreen!.Kind);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_in_real_time_and_grants_its_reward_at_the_end()
    {
        var (sim, worker, sdk) = AdMob();
        var ad = sdk.CreateRewarded("ca-app-pub-3940256099942544/5224354917");
        var rewards = 0;
        // Counts rewards rather than summing amounts, so the total of 1 below proves a single
        // grant with a positive amount.
        ad.OnUserEarnedReward += r => rewards += r.Amount > 0 ? 1 : 0;
        ad.LoadAd(new AdRequest.Builder().Build());
        worker.RunAll();
        ad.Show();

        // Stops one second short of the end: no reward yet, and the countdown reads 1 to three
        // decimals.
        sim.Overlay.Tick(sim.RewardedSeconds - 1f);
        worker.RunAll();
        Assert.Equal(0, rewards);
        Assert.Equal(1f, sim.Overlay.FullScreen!.CountdownRemaining!.Value, 3);

        // Overshoots the remaining second by half a second. The reward still comes once, and the
        // ad stays on screen as completed until it is closed.
        sim.Overlay.Tick(1.5f);
        worker.RunAll();
        Assert.Equal(1, rewards);
        Assert.True(sim.Overlay.FullScreen!.Completed);
    }

    /// <summary>
    /// The positions follow from a 320 by 50 banner in a 1280 by 720 space: centred x is (1280 -
    /// 320) / 2 = 480, right-aligned x is 1280 - 320 = 960, and bottom y is 720 - 50 = 670.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480f, 0f)]
    [InlineData(AdPosition.BottomLeft, 0f, 670f)]
    [InlineData(AdPosition.TopRight, 960f, 0f)]
    public void A_banner_shows_after_its_load_at_its_position_and_not_once_destroyed(AdPosition position, float x, float y)
    {
        var (sim, worker, sdk) = AdMob();
        var banner = sdk.CreateBanner("ca-app-pub-3940256099942544/6300978111", AdSize.Banner, position);
        // Show answers through its return value, with no queue involved; before a load it is
        // false.
        Assert.False(banner.Show());
        banner.LoadAd(new AdRequest.Builder().Build());
        worker.RunAll();

        Assert.True(banner.Show());
        Assert.Equal(new AdRect(x, y, 320, 50), Assert.Single(sim.Overlay.Banners).Bounds);
        banner.Destroy();
        Assert.Empty(sim.Overlay.Banners);
        // After Destroy a show is refused for good reason of its own, told apart from "not loaded"
        // by LastShowError.
        Assert.False(banner.Show());
        Assert.Equal(AdError.AdDestroyed, banner.LastShowError!.Code);
    }

    [Fact]
    public void Lumo_tells_every_listener_of_every_placement_and_refuses_shows_that_cannot_run()
    {
        var worker = new QueuedAdWorker();
        var sim = new AdSimulator(worker);
        var sdk = new LumoAdsSdk(sim);
        var a = new Recorder();
        var b = new Recorder();
        sdk.AddListener(a);
        sdk.AddListener(b);
        sdk.Initialize("4718203", true, true);
        var gdpr = new MetaData("gdpr");
        gdpr.Set("consent", "false");
        sdk.SetMetaData(gdpr);

        // Shown before its load, so it must yield an error and then a Failed finish, ahead of both
        // ready events.
        sdk.Show("Interstitial_Android");
        sdk.Load("Interstitial_Android");
        sdk.Load("Rewarded_Android");
        worker.RunAll();
        sdk.Show("Rewarded_Android");
        // Refused because the rewarded ad is up, although this placement is ready. It stays ready,
        // as the IsReady check near the end confirms.
        sdk.Show("Interstitial_Android");
        // Closes the rewarded ad before its countdown has run, which is why its finish says
        // Skipped.
        sim.Overlay.PressClose();
        worker.RunAll();

        string[] expected =
        [
            "error Show failed: placement Interstitial_Android is not ready.",
            "finish Interstitial_Android Failed",
            "ready Interstitial_Android",
            "ready Rewarded_Android",
            "start Rewarded_Android",
            "error Show failed: another full-screen ad is showing.",
            "finish Interstitial_Android Failed",
            "finish Rewarded_Android Skipped",
        ];
        // Both listeners must get the identical sequence, for placements they never asked about by
        // name.
        Assert.Equal(expected, a.Events);
        Assert.Equal(expected, b.Events);
        Assert.True(sdk.IsReady("Interstitial_Android"));
        Assert.False(sdk.IsReady("Rewarded_Android"));
        Assert.Equal("false", sdk.MetaDataSent.Single().Values["consent"]);
    }

    [Fact]
    public void Lumo_loads_fail_with_a_network_error_when_offline_even_in_test_mode()
    {
        var worker = new QueuedAdWorker();
        var sim = new AdSimulator(worker);
        using var host = new Platform.Testing.HeadlessHost(new() { NetworkReachable = false });
        sim.FollowReachability(host.World);
        var sdk = new LumoAdsSdk(sim);
        var r = new Recorder();
        sdk.AddListener(r);
        sdk.Initialize("4718203", true, true);
        sdk.Load("Rewarded_Android");
        worker.RunAll();

        // A failed load yields an error alone. There is no finish event, because nothing was
        // shown.
        Assert.Equal(["error Network error while loading placement Rewarded_Android."], r.Events);
        Assert.False(sdk.IsReady("Rewarded_Android"));
    }
}

public sealed class OverlayLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and what is left over is split
    /// evenly. For 1280 by 1024 that gives scale 1 and (1024 - 720) / 2 = 152 above; for 1920 by
    /// 720 it gives (1920 - 1280) / 2 = 320 at the left.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1280, 1024, 1f, 0f, 152f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]
    public void The_reference_space_is_scaled_evenly_and_centred_and_clicks_map_back(int width, int height, float scale, float ox, float oy)
    {
        var layout = AdOverlayLayout.For(width, height);
        Assert.Equal(new AdOverlayLayout(scale, ox, oy), layout);
        var close = new AdRect(1208, 16, 56, 56);
        var screen = layout.ToScreen(close);
        // Goes from reference to screen and back one pixel inside the button. At scale 2 that
        // pixel is half a reference unit, so the point must still lie within the rectangle.
        var (x, y) = layout.ToReference(screen.X + 1, screen.Y + 1);
        Assert.True(close.Contains(x, y));
    }
}
