/*
 * These tests check which ad network ends up on screen for each placement: interstitial, rewarded,
 * banner, icon and native. Each one builds an AdWorld, queues the outcomes the simulated networks
 * will give, calls the mediator, pumps so that pending answers arrive, and then reads the overlay,
 * the log lines or the adapters. Outcomes are used up in the order queued, so they must be
 * scripted before the call that needs them. The adapter registry and the simulated networks are
 * reached through static members, so every test makes and disposes of its own world.
 */
using Grainwick.Mediation.Adapters.Admob;
using Grainwick.Mediation.Adapters.Lumo;
using Grainwick.Platform.Ads;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Mediation.Tests;

public sealed class PlacementTests
{
    /// <summary>Initialises, then loads interstitials and rewarded ads with the given fills.</summary>
    private static AdWorld Loaded(bool admob, bool lumo, Action<AdSequence>? configure = null)
    {
        var w = new AdWorld(configure);
        // Queued ahead of Initialize for the load made at start-up. Without it that load would use
        // up the first of the two outcomes meant for the interstitial and the rewarded ad.
        w.Simulator.AdMobScript.Then(AdOutcome.Fill);
        w.Mediator.Initialize();
        // Two equal outcomes per network, one for its interstitial and one for its rewarded ad, so
        // a flag of false leaves that network with neither.
        w.Simulator.AdMobScript.Then(admob ? AdOutcome.Fill : AdOutcome.NoFill, admob ? AdOutcome.Fill : AdOutcome.NoFill);
        w.Simulator.LumoScript.Then(lumo ? AdOutcome.Fill : AdOutcome.NoFill, lumo ? AdOutcome.Fill : AdOutcome.NoFill);
        w.Mediator.LoadAds();
        w.Pump();
        return w;
    }

    /// <summary>
    /// The last two numbers are how often each adapter is asked. With AdMob ready, Lumo is not
    /// asked at all (1, 0); with only Lumo ready each is asked once (1, 1); with nothing ready
    /// AdMob is asked again (2, 1).
    /// </summary>
    [Theory]
    [InlineData(false, true, "Lumo", 1, 1)]
    [InlineData(false, false, null, 2, 1)]
    [InlineData(true, true, "AdMob", 1, 0)]
    [InlineData(true, false, "AdMob", 1, 0)]
    public void An_interstitial_comes_from_the_first_ready_network_of_the_sequence_then_the_fail_over(bool admob, bool lumo, string? shown, int admobAsked, int lumoAsked)
    {
        using var w = Loaded(admob, lumo);
        // The numbers are registry keys, 0 for the AdMob interstitial and 1 for Lumo's. Wrapping
        // after the loads means the counts cover just the show below.
        var admobSpy = SpyInterstitial.Wrap(0);
        var lumoSpy = SpyInterstitial.Wrap(1);
        // Marks the end of the log so far, so that the check for a single "not Loaded" line
        // ignores what loading wrote.
        var lines = w.Lines.Count;

        w.Mediator.ShowInterstitialAd(0);

        Assert.Equal(admobAsked, admobSpy.Asked);
        Assert.Equal(lumoAsked, lumoSpy.Asked);
        Assert.Equal(shown, w.Overlay.FullScreen?.Network);
        Assert.Equal(0, w.Mediator.SceneId);
        if (shown is null)
        {
            Assert.Equal(["Lumo Ads Interstitial not Loaded"], w.Lines.Skip(lines));
        }
    }

    // A scene load while an AdMob interstitial is on screen reloads that spent object; its close
    // swaps in a fresh object that has loaded nothing, so the ready Lumo ad must be the one shown.
    [Fact]
    public void After_an_AdMob_interstitial_reloaded_on_screen_closes_the_fresh_ad_is_not_taken_for_loaded()
    {
        using var w = Loaded(admob: true, lumo: true);
        var admob = NetworkInitialization.dictionaryNetworks[0]!;
        w.Mediator.ShowInterstitialAd(0);
        Assert.Equal("AdMob", w.Overlay.FullScreen?.Network);

        w.Host.LoadScene("Field");
        w.Pump();
        // Queued before the close, so that an AdMob load made in answer to it gets no ad and
        // cannot hide a wrong readiness answer.
        w.Simulator.AdMobScript.Then(AdOutcome.NoFill);
        w.Overlay.PressClose();
        w.Pump();
        Assert.Null(w.Overlay.FullScreen);
        Assert.False(((InterstitialBase)admob).isAdLoaded());

        w.Mediator.ShowInterstitialAd(0);
        Assert.Equal("Lumo", w.Overlay.FullScreen?.Network);
    }

    /// <summary>
    /// Same rule for rewarded ads, with key 10 as the AdMob adapter. When neither network has an
    /// ad, AdMob is asked twice and the overlay stays empty, so both the network and the kind are
    /// null.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Lumo", 1)]
    [InlineData(false, false, null, 2)]
    [InlineData(true, true, "AdMob", 1)]
    public void A_rewarded_ad_comes_from_the_first_ready_network_then_the_fail_over(bool admob, bool lumo, string? shown, int admobAsked)
    {
        using var w = Loaded(admob, lumo);
        var admobSpy = SpyRewarded.Wrap(10);

        w.Mediator.ShowRewardedAd(0);

        Assert.Equal(admobAsked, admobSpy.Asked);
        Assert.Equal(shown, w.Overlay.FullScreen?.Network);
        Assert.Equal(shown is null ? null : AdKind.Rewarded, w.Overlay.FullScreen?.Kind);
    }

    [Fact]
    public void Only_the_first_banner_entry_is_used_even_when_it_has_no_ad()
    {
        using var w = Loaded(true, true);
        // The AdMob banner load fails while Lumo could still serve. The mediator must keep the
        // AdMob adapter as its banner network and leave Lumo's banner unshown, rather than move on
        // to another network.
        w.Simulator.AdMobScript.Then(AdOutcome.NoFill);
        w.Mediator.ShowBanner(0);
        w.Pump();

        Assert.IsType<AdmobBanner>(w.Mediator.BannerAdNetwork);
        Assert.Empty(w.Overlay.Banners);
        Assert.Contains("Admob Banner failed to load with error: No fill.", w.Lines);
        Assert.False(QuillonPlatform.Lumo.Banner.IsShowing);

        // A second request on the same screen recovers from the failed load. The banner then
        // covers x 480 to 800 and y 670 to 720.
        w.Mediator.ShowBanner(0);
        w.Pump();
        var banner = Assert.Single(w.Overlay.Banners);
        Assert.Equal("AdMob", banner.Network);
        Assert.Equal(new AdRect(480, 670, 320, 50), banner.Bounds);
        Assert.Equal("Test Ad", banner.Label);
        Assert.Contains("Admob Banner Loaded and showing Banner", w.Lines);
    }

    [Fact]
    public void A_screen_without_banner_entries_uses_its_fail_over_at_its_position_and_hides_it()
    {
        using var w = Loaded(true, true);
        w.Mediator.ShowBanner(1);
        w.Pump();

        Assert.IsType<LumoBanner>(w.Mediator.BannerAdNetwork);
        var banner = Assert.Single(w.Overlay.Banners);
        Assert.Equal("Lumo", banner.Network);
        // Covers x 960 to 1280 and y 0 to 50, which differs from the place used on screen 0, so
        // the position must come from the fail-over's own setting.
        Assert.Equal(new AdRect(960, 0, 320, 50), banner.Bounds);
        Assert.Contains("Showing Lumo Ads Banner", w.Lines);

        w.Mediator.HideBanner();
        w.Pump();
        Assert.Empty(w.Overlay.Banners);
        // Hiding removes the banner from the overlay but keeps the chosen network, so
        // BannerAdNetwork being set does not mean that a banner is visible.
        Assert.IsType<LumoBanner>(w.Mediator.BannerAdNetwork);
    }

    [Fact]
    public void A_banner_hidden_before_its_load_answers_stays_hidden()
    {
        using var w = Loaded(true, true);
        // There is no Pump between these calls, so both loads are still unanswered when their
        // banners are hidden. The late answers must not bring a banner back, and the AdMob view
        // must already be destroyed.
        w.Mediator.ShowBanner(0);
        w.Mediator.HideBanner();
        w.Mediator.ShowBanner(1);
        w.Mediator.HideBanner();
        w.Pump();

        Assert.Empty(w.Overlay.Banners);
        Assert.True(((AdmobBanner)NetworkInitialization.dictionaryNetworks[20]!).View!.IsDestroyed);
    }

    [Fact]
    public void Two_banner_loads_leave_one_banner()
    {
        using var w = Loaded(true, true);
        w.Mediator.ShowBanner(0);
        // Taken before the second request, which puts a new view in the adapter. The old view must
        // be destroyed, or its own late answer would leave two banners on the overlay.
        var first = ((AdmobBanner)w.Mediator.BannerAdNetwork!).View!;
        w.Mediator.ShowBanner(0);
        w.Pump();

        Assert.True(first.IsDestroyed);
        Assert.False(first.Show());
        Assert.Equal(Platform.Ads.AdMob.AdError.AdDestroyed, first.LastShowError!.Code);
        Assert.Single(w.Overlay.Banners);
    }

    /// <summary>
    /// The valid screens here are 0 and 1, so -1 and 2 are the nearest values outside at either
    /// end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_screen_index_out_of_range_is_an_error_and_changes_nothing(int index)
    {
        using var w = Loaded(true, true);
        // Moves SceneId to 1 first, so that a bad index which overwrote it or reset it to 0 would
        // be noticed. The two errors expected below come one from the show and one from
        // isrewardloaded.
        w.Mediator.ShowInterstitialAd(1);
        w.Overlay.PressClose();
        w.Mediator.ShowInterstitialAd(index);
        Assert.False(w.Mediator.isrewardloaded(index));

        Assert.Equal(2, w.Errors.Count(e => e == "Scene Id is out of range"));
        Assert.Equal(1, w.Mediator.SceneId);
    }

    [Fact]
    public void The_icon_ad_shows_the_house_picture_and_opens_the_link_once_per_tap()
    {
        using var w = Loaded(true, true);
        var icon = w.World.Instantiate(new SceneObject("Icon"));
        w.Mediator.ShowIconAd(icon, 0);
        // Shown twice on purpose: a second showing must not add a second click handler, or one
        // press would open two links.
        w.Mediator.ShowIconAd(icon, 0);

        Assert.True(icon.ActiveSelf);
        Assert.Equal("Textures/house_icon", icon.GetComponent<Image>()!.Sprite);
        Assert.Equal(new System.Numerics.Vector2(120f, 90f), icon.GetComponent<RectTransform>()!.SizeDelta);
        Assert.True(icon.GetComponent<Button>()!.Press());
        Assert.Single(w.Host.Links.Opened);

        w.Mediator.ShowIconAd(icon, 1);
        Assert.False(icon.ActiveSelf);
        // Turned on again by hand, because showing screen 1 has just switched the icon off and
        // HideIconAd would otherwise have nothing to change.
        icon.SetActive(true);
        w.Mediator.HideIconAd(icon);
        Assert.False(icon.ActiveSelf);
    }

    [Fact]
    public void The_native_ad_fills_the_widgets_shows_its_panel_and_hides_it()
    {
        using var w = Loaded(true, true);
        var template = new SceneObject("Native");
        var panel = new SceneObject("Panel");
        panel.SetParent(template);
        foreach (var name in new[] { "Icon", "Choices" })
        {
            var o = new SceneObject(name);
            o.AddComponent<RawImage>();
            o.SetParent(panel);
        }

        foreach (var name in new[] { "Headline", "Action" })
        {
            var o = new SceneObject(name);
            o.AddComponent<Text>();
            o.SetParent(panel);
        }

        var root = w.World.Instantiate(template);
        var p = root.FindChild("Panel")!;
        // Starts hidden, so the panel can become active only if showing the ad switches it on.
        p.SetActive(false);
        var headline = p.FindChild("Headline")!.GetComponent<Text>()!;

        // Screen 1 yields no native ad: the panel stays hidden and no native network is recorded.
        w.Mediator.ShowNativeAd(1, p, p.FindChild("Icon")!.GetComponent<RawImage>()!, p.FindChild("Choices")!.GetComponent<RawImage>()!, headline, p.FindChild("Action")!.GetComponent<Text>()!);
        w.Pump();
        Assert.False(p.ActiveSelf);
        Assert.Null(w.Mediator.NativeAdNetwork);

        w.Mediator.ShowNativeAd(0, p, p.FindChild("Icon")!.GetComponent<RawImage>()!, p.FindChild("Choices")!.GetComponent<RawImage>()!, headline, p.FindChild("Action")!.GetComponent<Text>()!);
        w.Pump();
        Assert.True(p.ActiveSelf);
        Assert.StartsWith("Test Ad", headline.Value, StringComparison.Ordinal);
        Assert.Equal(new Platform.Rendering.Color(0x3C, 0x8D, 0x2F), p.FindChild("Icon")!.GetComponent<RawImage>()!.Color);
        var native = Assert.Single(w.Overlay.Items, i => i.Kind == AdKind.Native);
        Assert.True(native.Visible);
        Assert.StartsWith("Test Ad", native.Headline, StringComparison.Ordinal);
        Assert.Contains("Admob Native Ad Impression", w.Lines);
        // The template gave Action just a Text, so the Button pressed here was added when the ad
        // was shown. One press must log one click.
        Assert.True(p.FindChild("Action")!.GetComponent<Button>()!.Press());
        w.Pump();
        Assert.Single(w.Lines, l => l == "Admob Native Ad clicked");

        w.Mediator.HideNativeAd();
        Assert.False(p.ActiveSelf);
        Assert.False(native.Visible);
        Assert.Contains("Hiding Admob Native Ad", w.Lines);
    }
}
