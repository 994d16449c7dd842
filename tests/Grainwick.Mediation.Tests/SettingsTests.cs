/*
 * Checks the optional timing rules: the gap between interstitials, the load time-out and the
 * retries after a failed load. AdMobOnly sets up a world in which AdMob alone serves interstitials
 * and applies the settings under test. A test then scripts the answers, starts a load and
 * alternates StepSeconds, which lets a wait run out, with Pump, which delivers the answers.
 * Leaving out the Pump is how a missing answer is imitated.
 */
using Grainwick.Platform.Ads;

namespace Grainwick.Mediation.Tests;

/// <summary>The settings beyond the package's own behaviour: pacing, load time-out and retry. All off by default.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// The empty rewarded sequence still falls back to its AdMob failover, so LoadAds makes two
    /// AdMob requests, interstitial first, and scripts need an answer for both. The settings
    /// callback runs last and can override the sequences. The NoFill is used up by the request that
    /// Initialize makes, so outcomes queued by a test start with its own loads.
    /// </summary>
    private static AdWorld AdMobOnly(Action<AdSequence> settings)
    {
        var w = new AdWorld(c =>
        {
            foreach (var s in c.sequence)
            {
                s.interstitial = new() { sequence = [QuillonAdsData.InterstitialAdType.Admob], failOver = QuillonAdsData.InterstitialAdType.Admob };
                s.rewarded = new() { sequence = [], failOver = QuillonAdsData.RewardedAdType.Admob };
            }

            settings(c);
        });
        w.Simulator.AdMobScript.Then(AdOutcome.NoFill);
        w.Mediator.Initialize();
        return w;
    }

    /// <summary>
    /// The format is matched whole, so "rewarded_interstitial" requests are not counted.
    /// </summary>
    private static int InterstitialLoads => QuillonPlatform.AdMob.Requests.Count(r => r.Format == "interstitial");

    [Fact]
    public void With_pacing_no_interstitial_shows_within_the_interval_after_the_last_one_closed()
    {
        using var w = AdMobOnly(c => c.interstitialPacingSeconds = 30f);
        w.Mediator.LoadAds();
        w.Pump();
        w.Mediator.ShowInterstitialAd(0);
        // The game clock stops before the close, so the interval has to be measured in real time.
        w.World.Time.Scale = 0f;
        w.Overlay.PressClose();
        w.Pump();

        w.Host.StepSeconds(29f);
        w.Mediator.ShowInterstitialAd(0);
        Assert.Null(w.Overlay.FullScreen);
        Assert.Contains(w.Lines, l => l.StartsWith("Interstitial held back", StringComparison.Ordinal));

        // 29 s plus 1.5 s makes 30.5 s since the close, just past the 30 s interval. The refused
        // attempt at 29 s must not restart the count, or this show would be held back too.
        w.Host.StepSeconds(1.5f);
        w.Mediator.ShowInterstitialAd(0);
        Assert.NotNull(w.Overlay.FullScreen);
    }

    [Fact]
    public void Without_pacing_interstitials_may_follow_each_other_at_once()
    {
        using var w = AdMobOnly(_ => { });
        w.Mediator.LoadAds();
        w.Pump();
        w.Mediator.ShowInterstitialAd(0);
        // The second show needs a new ad, which the reload after this close supplies once Pump has
        // delivered it.
        w.Overlay.PressClose();
        w.Pump();
        w.Mediator.ShowInterstitialAd(0);
        Assert.NotNull(w.Overlay.FullScreen);
    }

    [Fact]
    public void A_failed_load_is_retried_with_back_off_up_to_the_cap()
    {
        using var w = AdMobOnly(c =>
        {
            c.loadRetryLimit = 2;
            c.loadRetryDelaySeconds = 1f;
        });
        // The interstitial's load, the rewarded ad's load, then the two retries.
        w.Simulator.AdMobScript.Then(AdOutcome.NoFill, AdOutcome.Fill, AdOutcome.NetworkError, AdOutcome.NetworkError);
        w.Mediator.LoadAds();
        w.Pump();
        Assert.Equal(1, InterstitialLoads);

        w.Host.StepSeconds(1.1f);
        w.Pump();
        Assert.Equal(2, InterstitialLoads);
        Assert.Contains("Admob Interstitial load retry 2 of 2 in 2 s", w.Lines);

        // The waits are 1 s and then 2 s, and the steps of 1.1 s and 2.1 s just pass them. The
        // extra 10 s would expose a third retry, even after a wait doubled again to 4 s. Three
        // loads are therefore one attempt plus two retries.
        w.Host.StepSeconds(2.1f);
        w.Pump();
        w.Host.StepSeconds(10f);
        w.Pump();
        Assert.Equal(3, InterstitialLoads);
        Assert.Equal(0, w.Simulator.AdMobScript.Remaining);
        Assert.False(NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.Admob)!.isAdLoaded());
    }

    [Fact]
    public void A_retry_that_fills_ends_the_retries()
    {
        using var w = AdMobOnly(c =>
        {
            c.loadRetryLimit = 3;
            c.loadRetryDelaySeconds = 1f;
        });
        // The interstitial's load, the rewarded ad's load, then the first retry.
        w.Simulator.AdMobScript.Then(AdOutcome.NoFill, AdOutcome.Fill, AdOutcome.Fill);
        w.Mediator.LoadAds();
        w.Pump();
        w.Host.StepSeconds(1.1f);
        w.Pump();
        // A second retry would be due 2 s after the first, so 10 s is ample for one to show up if
        // the fill had not ended the series.
        w.Host.StepSeconds(10f);
        w.Pump();

        Assert.Equal(2, InterstitialLoads);
        Assert.True(NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.Admob)!.isAdLoaded());
    }

    [Fact]
    public void A_load_without_an_answer_times_out_and_is_tried_again()
    {
        using var w = AdMobOnly(c =>
        {
            c.loadTimeoutSeconds = 5f;
            c.loadRetryLimit = 1;
            c.loadRetryDelaySeconds = 1f;
        });
        // Delivers the answer to Initialize's request first, so that the interstitial load below
        // is the one left waiting.
        w.Pump();
        var ad = NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.Admob)!;
        ad.LoadAd();

        // The SDK's worker is held: no answer comes.
        w.Host.StepSeconds(5.1f);
        Assert.Contains("Admob Interstitial load timed out after 5 s", w.Lines);
        // Passes the 1 s retry delay, which starts at the time-out. The Pump that follows is the
        // first chance for an answer, and the ad must end up loaded.
        w.Host.StepSeconds(1.1f);
        Assert.Equal(2, InterstitialLoads);
        w.Pump();
        Assert.True(ad.isAdLoaded());
    }

    [Fact]
    public void A_Lumo_load_that_finds_no_ad_is_noticed_by_the_time_out_and_tried_again()
    {
        using var w = new AdWorld(c =>
        {
            c.loadTimeoutSeconds = 2f;
            c.loadRetryLimit = 1;
            c.loadRetryDelaySeconds = 1f;
        });
        w.Mediator.Initialize();
        w.Pump();
        var lumo = NetworkInitialization.GetAdNetwork<QuillonAdsData.RewardedAdType, RewardedBase>(QuillonAdsData.RewardedAdType.Lumo)!;
        w.Simulator.LumoScript.Then(AdOutcome.NoFill, AdOutcome.Fill);
        lumo.LoadAd();
        w.Pump();
        Assert.False(lumo.isAdLoaded());

        // Lumo's empty load triggers no retry by itself, so the time-out has to start it: 2 s for
        // the time-out plus 1 s of delay is 3 s, within this one step.
        w.Host.StepSeconds(3.2f);
        w.Pump();
        Assert.Contains("LumoAds Rewarded load timed out after 2 s", w.Lines);
        Assert.Equal(2, QuillonPlatform.Lumo.Calls.Count(c => c.Kind == "load" && c.Detail == "Rewarded_Android"));
        Assert.True(lumo.isAdLoaded());
    }

    [Fact]
    public void By_default_a_failed_load_waits_for_the_next_scene_load()
    {
        using var w = AdMobOnly(_ => { });
        w.Simulator.AdMobScript.Then(AdOutcome.NoFill, AdOutcome.NoFill);
        w.Mediator.LoadAds();
        w.Pump();
        w.Host.StepSeconds(30f);
        w.Pump();
        // With no retry limit set, 30 s pass without a second request; the failure is only logged.
        Assert.Equal(1, InterstitialLoads);
        Assert.Contains("Admob Interstitial Ad fail to load", w.Lines);
    }
}
