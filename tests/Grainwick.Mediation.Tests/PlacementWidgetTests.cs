/*
 * Puts the scene components that sit on top of the mediator (a delayed starter, a rectangular
 * banner and two ad screens) through a simulated host, and checks what reaches the overlay, the
 * log and the AdMob request list. The tests give AdWorld a function that returns the objects of
 * the "Start" scene, load that scene and then move the world on. StepSeconds runs the delays,
 * while Pump lets pending ad answers arrive, so a check placed before the Pump would see the older
 * state.
 */
using Grainwick.Game;
using Grainwick.Platform.Ads;
using Grainwick.Platform.Ads.AdMob;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Mediation.Tests;

public sealed class PlacementWidgetTests
{
    private static SceneObject Mediator()
    {
        var o = new SceneObject("Quillon");
        o.AddComponent<QuillonAdsMediation>();
        return o;
    }

    /// <summary>
    /// The set callback runs before the object is handed to a scene, so values such as bannerstyle
    /// are in place by the time the scene loads.
    /// </summary>
    private static SceneObject With<T>(string name, Action<T>? set = null)
        where T : Component, new()
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<T>();
        set?.Invoke(c);
        return o;
    }

    [Fact]
    public void The_starter_revokes_consent_and_initialises_half_a_second_after_it_becomes_active()
    {
        using var w = new AdWorld(scenes: n => n == "Start" ? [Mediator(), With<adsStarter>("Ads")] : null, loadMenu: false);
        w.Host.LoadScene("Start");
        Assert.NotNull(adsStarter.instance);
        // 0.45 s falls short of the half-second delay and the next 0.1 s brings the total to 0.55
        // s, so the two checks bracket it.
        w.Host.StepSeconds(0.45f);
        Assert.False(w.Mediator.isInitialized);

        w.Host.StepSeconds(0.1f);
        Assert.True(w.Mediator.isInitialized);
        Assert.Equal(NetworkType.Consent.Revoked, AdSequence.Instance!.consent);
        // The lines are compared in order: consent has to be revoked before the networks are
        // initialised, so that the requests checked below can carry it.
        Assert.Equal(["Consent Revoked", "InitializeAdNetworks Initialized"], w.Lines.Where(l => l.StartsWith("Consent", StringComparison.Ordinal) || l.StartsWith("InitializeAdNetworks", StringComparison.Ordinal)));

        adsStarter.Reachable(w.World)!.show_banner(0);
        w.Host.LoadScene("Level");
        w.Pump();
        Assert.All(QuillonPlatform.AdMob.Requests.Where(r => r.Format != "rewarded_interstitial"), r => Assert.Equal("1", r.Extras["npa"]));
        Assert.Single(w.Overlay.Banners);
        // The scene function returns null for "Level", so no starter is left to find, although the
        // banner asked for before the change is on the overlay.
        Assert.Null(adsStarter.Reachable(w.World));
    }

    [Fact]
    public void Without_network_or_a_mediator_screen_requests_do_nothing()
    {
        using var offline = new AdWorld(scenes: n => n == "Start" ? [Mediator(), With<adsStarter>("Ads")] : null, loadMenu: false, reachable: false);
        offline.Host.LoadScene("Start");
        Assert.Null(adsStarter.Reachable(offline.World));
        // The first world is closed before the second is built because the starter and the
        // mediator are reached through static members. The using declaration disposes it again at
        // the end, so Dispose has to tolerate a second call.
        offline.Dispose();

        using var alone = new AdWorld(scenes: n => n == "Start" ? [With<adsStarter>("Ads")] : null, loadMenu: false);
        alone.Host.LoadScene("Start");
        adsStarter.Reachable(alone.World)!.show_banner(1);
        adsStarter.instance!.show_intersitial(1);
        // One second also runs past the starter's half-second delay, so its delayed initialisation
        // is exercised without a mediator too, not just the two direct calls.
        alone.Host.StepSeconds(1f);
        alone.Pump();
        Assert.Null(QuillonAdsMediation.Instance);
        Assert.Empty(alone.Overlay.Items);
        Assert.Equal(0, alone.World.Lifecycle.ExceptionCount);
    }

    [Fact]
    public void The_rectangular_banner_uses_the_test_unit_replaces_its_view_and_goes_with_its_object()
    {
        var banner = With<Rectangularbanner>("Rect", b =>
        {
            b.bannerstyle = adsize.mediumbanner;
            b.bannerposition = AdPosition.TopLeft;
        });
        using var w = new AdWorld(
            c => c.adIds.admobIds.Banner = "ca-app-pub-1111111111111111/3",
            scenes: n => n == "Start" ? [Mediator(), banner] : null,
            loadMenu: false);
        w.Host.LoadScene("Start");
        var rect = w.World.Find("Rect")!;
        var component = rect.GetComponent<Rectangularbanner>()!;
        w.Mediator.RevokeConsent();
        w.Pump();

        Assert.Equal("ca-app-pub-3940256099942544/6300978111", component.BannerId);
        var shown = Assert.Single(w.Overlay.Banners);
        Assert.Equal(new AdRect(0, 0, 300, 250), shown.Bounds);
        Assert.Contains("Rectangular banner load and show", w.Lines);
        // Single throws unless exactly one banner request was made. Its extras are empty even
        // though consent was revoked above, whereas the requests in the starter's test carry npa.
        Assert.Empty(QuillonPlatform.AdMob.Requests.Single(r => r.Format == "banner").Extras);

        var first = component.Banner!;
        // Deactivating the object destroys the view and activating it builds another; NotSame
        // rules out a reused view and Single rules out two stacked ones.
        rect.SetActive(false);
        Assert.True(first.IsDestroyed);
        Assert.Empty(w.Overlay.Banners);
        rect.SetActive(true);
        w.Pump();
        Assert.NotSame(first, component.Banner);
        Assert.Single(w.Overlay.Banners);
    }

    [Fact]
    public void The_QuillonAds_screen_uses_its_own_index_and_shows_one_message_per_reward()
    {
        var screen = new SceneObject("Screen");
        var text = With<Text>("Rewarded");
        var index = With<Text>("Index");
        var button = With<Button>("RewardButton");
        foreach (var o in new[] { text, index, button })
        {
            o.SetParent(screen);
        }

        var q = screen.AddComponent<QuillonAds>();
        q.rewardedText = text.GetComponent<Text>();
        q.indextxt = index.GetComponent<Text>();
        q.rewrdbtn = button.GetComponent<Button>();
        using var w = new AdWorld(scenes: n => n == "Start" ? [Mediator(), screen] : null, loadMenu: false);
        w.Host.LoadScene("Start");
        var live = w.World.Find("Screen")!.GetComponent<QuillonAds>()!;
        w.Host.StepSeconds(0.25f);
        Assert.True(w.Mediator.isInitialized);
        Assert.Equal("0", live.indextxt!.Value);
        w.Pump();

        live.change_index();
        Assert.Equal("1", live.indextxt.Value);
        // Three calls in all end at 1. An index that alternates between 0 and 1 and one that stops
        // at 1 would both pass, so this pins the result and not the path.
        live.change_index();
        live.change_index();
        Assert.Equal(1, live.Index);

        // The argument 7 has no effect: the screen uses its own Index, 1 here, which leads to
        // Lumo. ShowRewarded(0) below depends on the same rule, since the scripted reward is
        // Lumo's.
        live.ShowBanner(7);
        w.Pump();
        Assert.Equal("Lumo", Assert.Single(w.Overlay.Banners).Network);

        w.Simulator.LumoScript.Then(AdOutcome.Reward);
        live.ShowRewarded(0);
        live.ShowRewarded(0);
        w.Pump();
        Assert.Equal("Congrats! Rewarded Video completed.", live.rewardedText!.Value);
        Assert.True(live.rewrdbtn!.Interactable);
        // The message is timed, and 2.1 s is long enough for it to have gone.
        w.Host.StepSeconds(2.1f);
        Assert.Equal("", live.rewardedText.Value);
    }

    [Fact]
    public void The_Test_screen_shows_its_rewarded_button_when_an_ad_is_ready_and_hides_it_on_the_reward()
    {
        var screen = new SceneObject("Screen");
        var rewarded = new SceneObject("RewardedButton");
        var icon = With<IconAd>("Icon");
        rewarded.SetParent(screen);
        icon.SetParent(screen);
        var t = screen.AddComponent<Test>();
        t.rewardedButton = rewarded;
        t.iconAd = icon;
        using var w = new AdWorld(scenes: n => n == "Start" ? [Mediator(), screen] : null, loadMenu: false);
        w.Host.LoadScene("Start");
        w.Host.Step();
        var live = w.World.Scenes.ActiveScene.Roots.Single(r => r.Name == "Screen").GetComponent<Test>()!;
        Assert.False(live.rewardedButton!.ActiveSelf);
        Assert.False(live.iconAd!.ActiveSelf);

        live.InitializeQuillon();
        live.UpdateSequenceID(0);
        w.Pump();
        Assert.True(live.rewardedButton.ActiveSelf);

        live.ShowIconAd();
        Assert.True(live.iconAd.ActiveSelf);
        Assert.Equal("Textures/house_icon", live.iconAd.GetComponent<Image>()!.Sprite);

        // The reward, then no fill for the reload that follows the close.
        w.Simulator.AdMobScript.Then(AdOutcome.Reward, AdOutcome.NoFill);
        live.ShowRewardedAds();
        w.Pump();
        // Had the reload filled, a ready ad could have brought the button back, as the first load
        // did, and the hiding would go unseen.
        Assert.False(live.rewardedButton.ActiveSelf);
        Assert.Contains("<color=green>Rewarded Completed Give Reward to user</color>", w.Lines);

        w.Host.LoadScene("Level");
        // Loads again once the screen's scene has been left; an ad event that still reached the
        // old screen and threw would raise the exception count.
        w.Mediator.LoadAds();
        w.Pump();
        Assert.Equal(0, w.World.Lifecycle.ExceptionCount);
    }
}
