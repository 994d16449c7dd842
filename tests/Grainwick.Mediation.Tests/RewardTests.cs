/*
 * These tests follow an ad from show to close and count what the game is told: loaded, completed
 * or skipped. Started fills or starves each network, Heard subscribes to the mediator's events,
 * and the test then drives the overlay, the ad worker and the host's frames. AdMob closes without
 * a reward become a skip after a wait of 0.2 real seconds, so those tests must step time past it
 * before they count. The other checks cover reloads, which are counted as requests to the
 * simulated networks, and readiness after an ad is spent.
 */
using Grainwick.Mediation.Adapters.Admob;
using Grainwick.Mediation.Adapters.Lumo;
using Grainwick.Platform.Ads;

namespace Grainwick.Mediation.Tests;

/// <summary>Rewarded outcomes as the game hears them, and the three readiness and placement faults mended.</summary>
public sealed class RewardTests
{
    /// <summary>
    /// Counters for the mediator's three rewarded events. They start at zero when On is called, so
    /// a load that finished earlier is not included.
    /// </summary>
    private sealed class Heard
    {
        public int Loaded;
        public int Completed;
        public int Skipped;

        public static Heard On(QuillonAdsMediation m)
        {
            var h = new Heard();
            m.OnRewardedAdLoaded += () => h.Loaded++;
            m.OnRewardedAdCompleted += () => h.Completed++;
            m.OnAdSkipped += () => h.Skipped++;
            return h;
        }
    }

    /// <summary>
    /// Gives one outcome to both the interstitial and the rewarded ad of a network. The Fill queued
    /// before Initialize serves the start-up load, which leaves the rewarded interstitial ready
    /// even when both arguments are NoFill.
    /// </summary>
    private static AdWorld Started(AdOutcome admob, AdOutcome lumo)
    {
        var w = new AdWorld();
        w.Simulator.AdMobScript.Then(AdOutcome.Fill);
        w.Mediator.Initialize();
        w.Simulator.AdMobScript.Then(admob, admob);
        w.Simulator.LumoScript.Then(lumo, lumo);
        w.Mediator.LoadAds();
        w.Pump();
        return w;
    }

    /// <summary>
    /// Counts load calls for one Lumo placement since the simulated network began. Tests compare it
    /// before and after a show, so a reload appears as a difference of 1.
    /// </summary>
    private static int Loads(string placement) => QuillonPlatform.Lumo.Calls.Count(c => c.Kind == "load" && c.Detail == placement);

    [Fact]
    public void isrewardloaded_answers_the_networks_present_readiness_not_an_old_answer()
    {
        using var w = Started(AdOutcome.Fill, AdOutcome.NoFill);
        Assert.True(w.Mediator.isrewardloaded(0));

        // Makes the reload that follows the show fail. Readiness must then be false while the ad
        // is on screen and still false after the close, although the first answer was true.
        w.Simulator.AdMobScript.Then(AdOutcome.NoFill);
        w.Mediator.ShowRewardedAd(0);
        w.Pump();
        Assert.False(w.Mediator.isrewardloaded(0));

        w.Overlay.PressClose();
        w.Pump();
        Assert.False(w.Mediator.isrewardloaded(0));
        // Screen 1 has no ready ad either, as Lumo was started with NoFill.
        Assert.False(w.Mediator.isrewardloaded(1));
    }

    [Fact]
    public void An_AdMob_rewarded_ad_closed_early_is_spent_reloaded_and_reported_as_a_skip()
    {
        using var w = Started(AdOutcome.Fill, AdOutcome.NoFill);
        var heard = Heard.On(w.Mediator);
        var adapter = (AdmobRewarded)NetworkInitialization.dictionaryNetworks[10]!;
        // Counted after start-up, so the later "loads + 1" means exactly one reload for the whole
        // show and close.
        var loads = QuillonPlatform.AdMob.Requests.Count(r => r.Format == "rewarded");
        w.Simulator.AdMobScript.Then(AdOutcome.NoFill);

        w.Mediator.ShowRewardedAd(0);
        w.Pump();
        Assert.False(adapter.isAdLoaded());
        Assert.True(w.Overlay.CapturesInput);
        // The countdown is still running, so no reward has been earned when the close is pressed.
        Assert.NotNull(w.Overlay.FullScreen!.CountdownRemaining);

        w.Overlay.PressClose();
        w.Pump();
        // 0.3 seconds is longer than the 0.2 second wait, so the skip has been raised by the time
        // it is counted.
        w.Host.StepSeconds(0.3f);

        Assert.False(adapter.isAdLoaded());
        Assert.Equal(loads + 1, QuillonPlatform.AdMob.Requests.Count(r => r.Format == "rewarded"));
        Assert.Equal((0, 1), (heard.Completed, heard.Skipped));
        Assert.Contains("Admob Rewarded Video Closed", w.Lines);
    }

    [Fact]
    public void An_AdMob_rewarded_ad_watched_to_its_end_grants_one_reward_and_no_skip()
    {
        using var w = Started(AdOutcome.Fill, AdOutcome.NoFill);
        var heard = Heard.On(w.Mediator);
        w.Mediator.ShowRewardedAd(0);
        w.Pump();
        // Steps just past the full viewing time. The reward must arrive while the ad still covers
        // the screen, before any close.
        w.Host.StepSeconds(w.Simulator.RewardedSeconds + 0.1f);
        w.Pump();
        Assert.Equal(1, heard.Completed);
        Assert.True(w.Overlay.CapturesInput);

        w.Overlay.PressClose();
        w.Pump();
        // Longer than the skip wait, so a skip wrongly raised after the reward would be counted
        // here.
        w.Host.StepSeconds(0.5f);
        Assert.Equal((1, 0), (heard.Completed, heard.Skipped));
        // The listener was attached after the first load, so this one event is the reload, and it
        // is what makes the ad ready again.
        Assert.Equal(1, heard.Loaded);
        Assert.True(w.Mediator.isrewardloaded(0));
    }

    [Fact]
    public void A_skipped_Lumo_interstitial_reloads_itself_and_raises_no_rewarded_skip()
    {
        using var w = Started(AdOutcome.NoFill, AdOutcome.Fill);
        var heard = Heard.On(w.Mediator);
        // Both placements are counted because the two Lumo adapters must not answer each other's
        // events: the interstitial reloads once, while the rewarded ad keeps its loaded ad and
        // raises no skip.
        var interstitialLoads = Loads("Interstitial_Android");
        var rewardedLoads = Loads("Rewarded_Android");

        w.Mediator.ShowInterstitialAd(1);
        Assert.Equal("Lumo", w.Overlay.FullScreen!.Network);
        w.Overlay.PressClose();
        w.Pump();

        Assert.Equal(0, heard.Skipped);
        Assert.Contains("LumoAds Interstitial Ad Skipped", w.Lines);
        Assert.DoesNotContain("LumoAds Rewarded Ad Skipped", w.Lines);
        Assert.Equal(interstitialLoads + 1, Loads("Interstitial_Android"));
        Assert.Equal(rewardedLoads, Loads("Rewarded_Android"));
        Assert.True(((LumoRewarded)NetworkInitialization.dictionaryNetworks[11]!).isAdLoaded());
    }

    /// <summary>
    /// Unlike a skipped Lumo interstitial or an AdMob ad closed early, a skipped Lumo rewarded ad
    /// is not reloaded. Screen 1 therefore has no rewarded ad afterwards, while the interstitial
    /// stays loaded.
    /// </summary>
    [Fact]
    public void A_skipped_Lumo_rewarded_ad_raises_one_skip_and_leaves_the_interstitial_alone()
    {
        using var w = Started(AdOutcome.NoFill, AdOutcome.Fill);
        var heard = Heard.On(w.Mediator);
        var interstitialLoads = Loads("Interstitial_Android");
        var rewardedLoads = Loads("Rewarded_Android");

        w.Mediator.ShowRewardedAd(1);
        w.Overlay.PressClose();
        w.Pump();

        Assert.Equal((0, 1), (heard.Completed, heard.Skipped));
        Assert.DoesNotContain("LumoAds Interstitial Ad Skipped", w.Lines);
        Assert.Equal(interstitialLoads, Loads("Interstitial_Android"));
        Assert.Equal(rewardedLoads, Loads("Rewarded_Android"));
        Assert.False(w.Mediator.isrewardloaded(1));
        Assert.True(NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.Lumo)!.isAdLoaded());
    }

    [Fact]
    public void A_Lumo_rewarded_ad_shown_to_its_end_reloads_then_grants_one_reward()
    {
        using var w = Started(AdOutcome.NoFill, AdOutcome.Fill);
        var heard = Heard.On(w.Mediator);
        var rewardedLoads = Loads("Rewarded_Android");
        // The scripted reward lets the ad run to its end by itself, so no close is pressed and the
        // overlay is empty after the pump.
        w.Simulator.LumoScript.Then(AdOutcome.Reward);

        w.Mediator.ShowRewardedAd(1);
        w.Pump();

        Assert.Equal((1, 0), (heard.Completed, heard.Skipped));
        Assert.Equal(rewardedLoads + 1, Loads("Rewarded_Android"));
        Assert.Null(w.Overlay.FullScreen);
        Assert.Contains("LumoAds Rewarded Ad Completed", w.Lines);
        Assert.DoesNotContain("LumoAds Interstitial Ad Completed", w.Lines);
    }

    [Fact]
    public void The_rewarded_interstitial_grants_its_reward_or_reports_a_skip_after_a_fifth_of_a_real_second()
    {
        using var w = Started(AdOutcome.NoFill, AdOutcome.NoFill);
        var heard = Heard.On(w.Mediator);
        Assert.NotNull(w.Mediator.RewardedInterstitial);
        // Stops game time. A skip wait measured in game time would never end, so the skip below
        // proves that real time is used.
        w.World.Time.Scale = 0f;

        w.Simulator.AdMobScript.Then(AdOutcome.Reward);
        w.Mediator.ShowRewardedInterstitialAd();
        w.Pump();
        w.Host.StepSeconds(0.3f);
        Assert.Equal((1, 0), (heard.Completed, heard.Skipped));
        Assert.Contains("GIVING REWARDED", w.Lines);
        Assert.Contains("Rewarded interstitial ad has dismissed presentation", w.Lines);

        w.Simulator.AdMobScript.Then(AdOutcome.CloseEarly);
        w.Mediator.ShowRewardedInterstitialAd();
        w.Pump();
        // The close has been heard but the wait has not passed, so no skip may be counted yet. The
        // 0.25 seconds that follow take it past 0.2.
        Assert.Equal(0, heard.Skipped);
        w.Host.StepSeconds(0.25f);
        Assert.Equal((1, 1), (heard.Completed, heard.Skipped));
        // One request at start-up and one after each of the two shows.
        Assert.Equal(3, QuillonPlatform.AdMob.Requests.Count(r => r.Format == "rewarded_interstitial"));
    }

    /// <summary>
    /// Shows one of the two AdMob reward formats and insists that an ad is on screen, so the
    /// theories below cannot pass without one.
    /// </summary>
    private static void Show(AdWorld w, bool rewardedInterstitial)
    {
        if (rewardedInterstitial)
        {
            w.Mediator.ShowRewardedInterstitialAd();
        }
        else
        {
            w.Mediator.ShowRewardedAd(0);
        }

        w.Pump();
        Assert.NotNull(w.Overlay.FullScreen);
    }

    // The wait before a close without a reward counts as a skip is a fifth of a real second from
    // the frame that heard the close, whatever the frame length and with game time stopped.
    [Theory]
    [InlineData(false, 1f / 60f)]
    [InlineData(false, 0.05f)]
    [InlineData(false, 0.1f)]
    [InlineData(false, 0.25f)]
    [InlineData(true, 1f / 60f)]
    [InlineData(true, 0.1f)]
    [InlineData(true, 0.25f)]
    public void A_close_without_a_reward_is_a_skip_a_fifth_of_a_real_second_after_it_was_heard(bool rewardedInterstitial, float frame)
    {
        using var w = Started(AdOutcome.Fill, AdOutcome.NoFill);
        var heard = Heard.On(w.Mediator);
        w.Host.Clock.SecondsPerFrame = frame;
        w.World.Time.Scale = 0f;
        Show(w, rewardedInterstitial);

        w.Overlay.PressClose();
        // One worker run and one frame are used in place of Pump, so the time read next is that of
        // the frame which heard the close.
        w.Worker.RunDue(TimeSpan.Zero);
        w.Host.Step();
        var closed = w.World.Time.RealTime;
        Assert.Equal(0, heard.Skipped);

        Assert.True(w.Host.RunUntil(() => heard.Skipped > 0, 100));
        var waited = w.World.Time.RealTime - closed;
        // The wait ends on the first frame at or after 0.2 seconds, with 0.0001 allowed for
        // rounding. With frames of 0.1 it may last 0.2, but a frame more, 0.3, is above the limit
        // of 0.2999.
        Assert.InRange(waited, 0.2 - 1e-4, 0.2 + frame - 1e-4);
        w.Host.StepSeconds(0.5f);
        Assert.Equal((0, 1), (heard.Completed, heard.Skipped));
    }

    [Theory]
    [InlineData(false, 1f / 60f)]
    [InlineData(false, 0.1f)]
    [InlineData(false, 0.25f)]
    [InlineData(true, 1f / 60f)]
    [InlineData(true, 0.25f)]
    public void A_reward_heard_one_frame_after_the_close_is_a_completion_not_a_skip(bool rewardedInterstitial, float frame)
    {
        using var w = Started(AdOutcome.Fill, AdOutcome.NoFill);
        var heard = Heard.On(w.Mediator);
        w.Host.Clock.SecondsPerFrame = frame;
        // Holds the reward back for a second of worker time. RunDue(TimeSpan.Zero) then delivers
        // just the close, and RunAll brings the reward in for the next frame.
        w.Simulator.RewardDelay = TimeSpan.FromSeconds(1);
        Show(w, rewardedInterstitial);

        w.Overlay.FinishCountdown();
        w.Overlay.PressClose();
        w.Worker.RunDue(TimeSpan.Zero);
        w.Host.Step();
        Assert.Equal(0, heard.Completed);
        w.Worker.RunAll();
        // With a frame of 0.25 the 0.2 second wait has already run out when this frame begins, yet
        // a reward arriving in the same frame must win over the skip.
        w.Host.Step();
        Assert.Equal(1, heard.Completed);

        w.Host.StepSeconds(0.5f);
        Assert.Equal((1, 0), (heard.Completed, heard.Skipped));
    }

    [Fact]
    public void Showing_the_rewarded_interstitial_twice_fails_the_second_time_and_loads_anew()
    {
        using var w = Started(AdOutcome.NoFill, AdOutcome.NoFill);
        w.Mediator.ShowRewardedInterstitialAd();
        // The start-up ad is already in use, so this show fails and asks for a new ad. That makes
        // two requests in all, and the first ad stays on screen.
        w.Mediator.ShowRewardedInterstitialAd();
        w.Pump();

        Assert.Contains(w.Errors, e => e.StartsWith("Rewarded interstitial ad has failed to present..", StringComparison.Ordinal));
        Assert.Equal(2, QuillonPlatform.AdMob.Requests.Count(r => r.Format == "rewarded_interstitial"));
        Assert.Equal(AdKind.RewardedInterstitial, w.Overlay.FullScreen!.Kind);
    }
}
