/*
 * Follows the mediator from creation through initialisation, scene loads and disposal, and checks
 * how consent travels to the ad networks. A test edits the configuration in the AdWorld callback,
 * which has to happen before the mediator starts, then calls the mediator and pumps the world so
 * that queued ad answers arrive. Results are read from the written log lines, the overlay, and the
 * requests and calls the simulated networks record. Those networks, the configuration and the
 * mediator are reached through static members, so each world is disposed before the next one
 * starts.
 */
using Grainwick.Platform.Ads.AdMob;
using Grainwick.Platform.Core;

namespace Grainwick.Mediation.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Automatic_initialisation_writes_its_lines_in_order_and_initialises_each_network_once_per_kind()
    {
        // Automatic mode initialises while the world is being built, which is why Initialize is
        // not called here.
        using var w = new AdWorld(c => c.Init = NetworkType.InitializiationType.Auto);
        var m = w.Mediator;

        Assert.True(m.isInitialized);
        // The numbers are ad type values: the tens stand for the format and the units for the
        // network, so 21 is the Lumo banner. Each appears once, however many screens use it.
        Assert.Equal([0, 1], m.initializedInterstitialAds);
        Assert.Equal([10, 11], m.initializedRewardedAds);
        Assert.Equal([20, 21], m.initializedBannerAds);
        Assert.Equal([30], m.initializedNativeAds);
        // Formats come up in the order interstitial, rewarded, banner. The Lumo test mode line
        // stands only before its first adapter, since the network itself is started once and
        // shared by its later formats.
        string[] expected =
        [
            "Consent Default",
            "InitializeAdNetworks Initialized",
            "Admob Interstitial Video with TestMode : ",
            "Admob Interstitial Initialized",
            "Lumo Inilization with TestMode : ",
            "Lumo Interstitial Initialized",
            "Admob Rewarded Video with TestMode : ",
            "Admob Rewarded Initialized",
            "Lumo Rewarded Initialized",
            "Admob Banner Initialized",
            "Lumo Banner Initialized",
            "InitializeAds Initialized",
            "Quillon Initialized",
        ];
        // Scene lines are filtered out and the rest compared whole, so a new, missing or moved log
        // line fails this test.
        Assert.Equal(expected, w.Lines.Where(l => !l.StartsWith("Scene ", StringComparison.Ordinal)));
        Assert.Equal(1, QuillonPlatform.Lumo.InitializeCalls);
    }

    [Fact]
    public void On_demand_without_Initialize_every_load_request_is_refused_with_the_error()
    {
        using var w = new AdWorld();
        w.Mediator.LoadAds();
        w.Host.LoadScene("Level");
        w.Mediator.ShowInterstitialAd(0);

        Assert.False(w.Mediator.isInitialized);
        Assert.Equal(2, w.Errors.Count(e => e == "Quillon is not Initialize. Call Initialize Method first"));
        Assert.Empty(QuillonPlatform.AdMob.Requests);
    }

    [Fact]
    public void A_second_Initialize_stops_at_the_registry_and_leaves_the_first_one_working()
    {
        using var w = new AdWorld();
        w.Mediator.Initialize();
        // The count is taken after the first run, so the check below measures only what the second
        // call adds.
        var googleInits = QuillonPlatform.AdMob.InitializeCalls;
        w.Mediator.Initialize();

        // The second call gets as far as starting AdMob again, hence plus one, and is then refused
        // by the registry. It never reaches the closing "Quillon Initialized" line, which is why
        // that is still counted once.
        Assert.Equal(googleInits + 1, QuillonPlatform.AdMob.InitializeCalls);
        Assert.Single(w.Errors);
        Assert.Contains("registry", w.Errors[0], StringComparison.Ordinal);
        Assert.Equal(1, w.Count("Quillon Initialized"));
        Assert.Equal([0, 1], w.Mediator.initializedInterstitialAds);

        // One scene-load subscription: one load per full-screen adapter.
        w.Host.LoadScene("Level");
        Assert.Equal(1, QuillonPlatform.AdMob.Requests.Count(r => r.Format == "interstitial"));
        Assert.Equal(1, QuillonPlatform.AdMob.Requests.Count(r => r.Format == "rewarded"));
    }

    [Fact]
    public void A_scene_load_loads_interstitials_before_rewarded_ads()
    {
        using var w = new AdWorld(c =>
        {
            // With AdMob as the only network for both formats, one request log shows the order
            // between them.
            foreach (var s in c.sequence)
            {
                s.interstitial = new() { sequence = [QuillonAdsData.InterstitialAdType.Admob], failOver = QuillonAdsData.InterstitialAdType.Admob };
                s.rewarded = new() { sequence = [QuillonAdsData.RewardedAdType.Admob], failOver = QuillonAdsData.RewardedAdType.Admob };
            }
        });
        w.Mediator.Initialize();
        // Initialize itself asks for one rewarded interstitial; the other two formats wait for a
        // scene load or LoadAds.
        Assert.Equal(["rewarded_interstitial"], QuillonPlatform.AdMob.Requests.Select(r => r.Format));

        w.Host.LoadScene("Level");
        Assert.Equal(["rewarded_interstitial", "interstitial", "rewarded"], QuillonPlatform.AdMob.Requests.Select(r => r.Format));
    }

    [Fact]
    public void With_ads_hidden_nothing_initialises_and_every_placement_is_silent()
    {
        using var w = new AdWorld(c => c.hideAds = true);
        // The object starts active and stays so through ShowIconAd and HideIconAd, which shows
        // that neither touches it while ads are hidden.
        var icon = new SceneObject("Icon");
        var m = w.Mediator;
        m.Initialize();
        // Counted after Initialize, because that call writes the one permitted line about hidden
        // ads. Everything after it must leave the count as it is.
        var lines = w.Lines.Count(l => !l.StartsWith("Scene ", StringComparison.Ordinal));

        m.LoadAds();
        m.ShowInterstitialAd(0);
        m.ShowRewardedAd(0);
        m.ShowBanner(0);
        m.HideBanner();
        m.ShowIconAd(icon, 0);
        m.HideIconAd(icon);
        m.ShowNativeAd(0, icon, new(), new(), new(), new());
        m.HideNativeAd();
        m.ShowRewardedInterstitialAd();
        w.Host.LoadScene("Level");
        w.Pump();

        Assert.Equal(1, w.Count("Hide Ads are true. So, not initialization Quillon."));
        Assert.False(m.isrewardloaded(0));
        Assert.False(m.isInitialized);
        Assert.True(icon.ActiveSelf);
        Assert.Equal(lines, w.Lines.Count(l => !l.StartsWith("Scene ", StringComparison.Ordinal)));
        Assert.Empty(QuillonPlatform.AdMob.Requests);
        Assert.Empty(w.Overlay.Items);
    }

    [Fact]
    public void A_second_mediator_in_a_reloaded_scene_removes_itself_and_keeps_the_first()
    {
        using var w = new AdWorld();
        var first = w.Mediator;
        // The mediator's owner lives in the persistent scene, which lets it survive the scene load
        // below.
        Assert.Equal(w.World.Scenes.Persistent, first.Owner.Scene);

        w.Host.LoadScene("Menu2");
        w.Host.Step();

        Assert.Same(first, QuillonAdsMediation.Instance);
        Assert.False(first.Owner.IsDestroyed);
        // A destroyed root may still be listed in the scene, so it is accepted as removed.
        Assert.Null(w.World.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == "Quillon" && !r.IsDestroyed));
    }

    [Fact]
    public void Auto_configuration_then_a_revoke_and_Initialize_keeps_the_consent_of_creation()
    {
        // Automatic mode has already handed the consent to the adapters by the time RevokeConsent
        // runs. The revoke changes the stored value, but the following Initialize stops at the
        // registry, so no request carries "npa" and Lumo receives no metadata.
        using var w = new AdWorld(c => c.Init = NetworkType.InitializiationType.Auto);
        w.Mediator.RevokeConsent();
        w.Mediator.Initialize();
        w.Host.LoadScene("Level");

        Assert.Equal(NetworkType.Consent.Revoked, AdSequence.Instance!.consent);
        Assert.Contains(w.Errors, e => e.Contains("registry", StringComparison.Ordinal));
        Assert.All(QuillonPlatform.AdMob.Requests, r => Assert.False(r.Extras.ContainsKey("npa")));
        Assert.Empty(QuillonPlatform.Lumo.MetaDataSent);
    }

    [Fact]
    public void Offline_every_load_fails_with_a_network_error_and_nothing_shows()
    {
        using var w = new AdWorld(reachable: false);
        w.Mediator.Initialize();
        w.Mediator.LoadAds();
        w.Mediator.ShowBanner(0);
        // Load failures arrive as queued answers, so they must be pumped through before the show
        // calls and the log checks.
        w.Pump();
        w.Mediator.ShowInterstitialAd(0);
        w.Mediator.ShowRewardedInterstitialAd();

        Assert.Contains("Admob Interstitial Ad fail to load", w.Lines);
        Assert.Contains("Admob Banner failed to load with error: Network error.", w.Lines);
        Assert.Contains("LumoAds Rewarded Ad Error: Network error while loading placement Rewarded_Android.", w.Lines);
        Assert.Null(w.Mediator.RewardedInterstitial);
        Assert.Empty(w.Overlay.Items);
    }

    [Fact]
    public void The_house_interstitial_is_made_from_its_template_under_the_parent()
    {
        using var w = new AdWorld();
        var parent = w.World.Instantiate(new SceneObject("Canvas"));
        var made = AdSequence.CreateInterstitial(parent)!;
        Assert.Same(parent, made.Parent);
        Assert.True(made.ActiveInHierarchy);
        Assert.NotNull(made.FindChild("Close"));
    }

    [Fact]
    public void A_world_made_with_the_game_module_alone_starts_the_package_afresh()
    {
        // The first world is initialised and disposed to leave behind whatever static state it
        // can. The second host is built without AdWorld, so the game module alone must bring up a
        // fresh mediator.
        using (var first = new AdWorld())
        {
            first.Mediator.Initialize();
        }

        using var host = new Platform.Testing.HeadlessHost(new() { Assets = new AdWorld.FakeAssets(AdWorld.GameConfig, null), Modules = [new Game.GrainwickGame()] });
        host.LoadScene("Menu");
        var m = QuillonAdsMediation.Instance!;
        m.Initialize();

        Assert.True(m.isInitialized);
        // The static Instance must belong to the new world and not to the disposed one.
        Assert.Same(host.World, m.Owner.World);
        Assert.DoesNotContain(host.LogSink.Lines, l => l.Level == Platform.Services.LogLevel.Error);
    }

    [Fact]
    public void A_screen_with_an_empty_interstitial_sequence_still_initialises_its_fail_over()
    {
        using var w = new AdWorld(c =>
        {
            // Cut down to one screen, the configuration names an interstitial network only as a
            // fail-over. The networks to start are thus gathered from sequences and fail-overs
            // together: nothing from the empty list plus Lumo gives [1].
            c.sequence = [c.sequence[0]];
            c.sequence[0].interstitial = new() { sequence = [], failOver = QuillonAdsData.InterstitialAdType.Lumo };
        });
        w.Mediator.Initialize();
        Assert.Equal([1], w.Mediator.initializedInterstitialAds);
    }
}

/// <summary>
/// Consent is read once, during initialisation. These tests therefore differ mainly in whether they
/// change it before or after Initialize.
/// </summary>
public sealed class ConsentTests
{
    /// <summary>
    /// Makes each remaining AdMob format send a request: LoadAds covers interstitial and rewarded,
    /// then come banner and native. Call it after Initialize, which requests the rewarded
    /// interstitial itself and without which loads are refused.
    /// </summary>
    private static void ShowEverything(AdWorld w)
    {
        var panel = new SceneObject("Panel");
        w.Mediator.LoadAds();
        w.Mediator.ShowBanner(0);
        w.Mediator.ShowNativeAd(0, panel, new(), new(), new(), new());
        w.Pump();
    }

    [Fact]
    public void Consent_revoked_at_initialisation_reaches_every_AdMob_request_and_Lumo_before_any_load()
    {
        using var w = new AdWorld();
        w.Mediator.RevokeConsent();
        w.Mediator.Initialize();
        ShowEverything(w);

        var requests = QuillonPlatform.AdMob.Requests;
        // Distinct keeps the order of first appearance, so this also checks the order of the
        // requests.
        Assert.Equal(["interstitial", "rewarded", "banner", "native"], requests.Where(r => r.Format != "rewarded_interstitial").Select(r => r.Format).Distinct());
        Assert.All(requests.Where(r => r.Format != "rewarded_interstitial"), r => Assert.Equal("1", r.Extras["npa"]));
        // The rewarded interstitial is requested plainly.
        Assert.Empty(requests.Single(r => r.Format == "rewarded_interstitial").Extras);

        // Several Lumo adapters are started, yet the consent is sent to the network just once.
        var gdpr = Assert.Single(QuillonPlatform.Lumo.MetaDataSent);
        Assert.Equal("gdpr", gdpr.Category);
        Assert.Equal("false", gdpr.Values["consent"]);
        var calls = QuillonPlatform.Lumo.Calls.Select(c => c.Kind).ToList();
        Assert.Equal(["initialize", "metadata"], calls.Take(2));
        // The metadata is known to be at index 1 here. Had no load happened, IndexOf would give -1
        // and the comparison would fail, so this also proves that a load took place.
        Assert.True(calls.IndexOf("metadata") < calls.IndexOf("load"));
    }

    [Theory]
    [InlineData(NetworkType.Consent.Granted, "true")]
    [InlineData(NetworkType.Consent.Default, null)]
    public void Granted_or_default_consent_asks_for_personalised_ads(NetworkType.Consent consent, string? lumoConsent)
    {
        using var w = new AdWorld(c => c.consent = consent);
        if (consent == NetworkType.Consent.Granted)
        {
            w.Mediator.GrantConsent();
        }

        w.Mediator.Initialize();
        ShowEverything(w);

        Assert.All(QuillonPlatform.AdMob.Requests, r => Assert.False(r.Extras.ContainsKey("npa")));
        // SingleOrDefault gives null when nothing was sent and throws if metadata was sent twice.
        Assert.Equal(lumoConsent, QuillonPlatform.Lumo.MetaDataSent.SingleOrDefault()?.Values["consent"]);
    }

    [Fact]
    public void A_consent_change_after_initialisation_does_not_reach_the_adapters()
    {
        using var w = new AdWorld();
        w.Mediator.RevokeConsent();
        w.Mediator.Initialize();
        // The late grant is stored and logged, but the adapters keep the revoked consent they were
        // started with.
        w.Mediator.GrantConsent();
        ShowEverything(w);
        w.Host.LoadScene("Level");

        Assert.Equal(NetworkType.Consent.Granted, AdSequence.Instance!.consent);
        Assert.All(QuillonPlatform.AdMob.Requests.Where(r => r.Format != "rewarded_interstitial"), r => Assert.Equal("1", r.Extras["npa"]));
        Assert.Equal("false", Assert.Single(QuillonPlatform.Lumo.MetaDataSent).Values["consent"]);
        Assert.Equal(2, w.Lines.Count(l => l is "Consent Revoked" or "Consent Granted"));
    }

    [Fact]
    public void Test_mode_uses_the_test_units_except_for_native_ads()
    {
        // The last digit differs per format, so a unit that slips through test mode can be told
        // apart. Only the native unit, ending in /4, is expected to come through.
        using var w = new AdWorld(c => c.adIds.admobIds = new QuillonAdsData.AdmobIDs
        {
            Interstitial = "ca-app-pub-1111111111111111/1",
            RewardedVideo = "ca-app-pub-1111111111111111/2",
            Banner = "ca-app-pub-1111111111111111/3",
            Native = "ca-app-pub-1111111111111111/4",
            RewardedVideoIntersitial = "ca-app-pub-1111111111111111/5",
        });
        w.Mediator.Initialize();
        ShowEverything(w);

        // Keeps the unit of the first request for each format.
        var units = QuillonPlatform.AdMob.Requests.GroupBy(r => r.Format).ToDictionary(g => g.Key, g => g.First().AdUnitId);
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", units["interstitial"]);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", units["rewarded"]);
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", units["banner"]);
        Assert.Equal("ca-app-pub-3940256099942544/5354046379", units["rewarded_interstitial"]);
        Assert.Equal("ca-app-pub-1111111111111111/4", units["native"]);
        Assert.True(QuillonPlatform.Lumo.TestMode);
        Assert.True(MobileAdsSdk.IsTestUnit(units["banner"]));
    }
}
