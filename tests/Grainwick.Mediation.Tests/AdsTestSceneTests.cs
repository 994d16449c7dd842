using System.Numerics;
using Grainwick.Game;
using Grainwick.Platform.Ads;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Mediation.Tests;

/// <summary>The real AdsTest scene with its buttons pressed as a person would, the ads shown on the top layer.</summary>
public sealed class AdsTestSceneTests : IDisposable
{
    private readonly QueuedAdWorker _worker = new();
    private readonly AdSimulator _simulator;
    private readonly HeadlessHost _host;
    private readonly UiSystem _ui;
    private readonly List<string> _pressed = [];

    public AdsTestSceneTests()
    {
        _simulator = new AdSimulator(_worker, seed: 3);
        _host = new HeadlessHost(new HeadlessOptions { Modules = [new MediationModule(() => _simulator), new GrainwickGame()] });
        _ui = UiSystem.EnsureIn(_host.World);
        _ui.ButtonPressed += b => _pressed.Add(b.Owner.Path);
        _host.LoadScene("AdsTest");
        // The starter initialises after half a second, the test screen loads its ads.
        _host.StepSeconds(0.6f);
        Pump();
    }

    private AdOverlay Overlay => _simulator.Overlay;

    private IEnumerable<string> Errors => _host.LogSink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_scene_has_the_mediator_and_the_entry_point_and_the_overlay_sits_in_the_top_layer()
    {
        Assert.NotNull(adsStarter.instance);
        Assert.True(QuillonAdsMediation.Instance is { isInitialized: true });
        Assert.Contains(_simulator.View, TopLayer.Of(_host.World).Drawers);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("/Canvas/Test/ShowAds", AdKind.Interstitial)]
    [InlineData("/Canvas/QuillonAds/ShowInterstitial", AdKind.Interstitial)]
    [InlineData("/Canvas/Test/ShowRewardedAds", AdKind.Rewarded)]
    [InlineData("/Canvas/Test/RewardedInterstitial", AdKind.RewardedInterstitial)]
    public void A_full_screen_ad_takes_every_click_until_its_close_button_is_clicked(string button, AdKind kind)
    {
        _host.Press(button);
        Pump();
        var ad = Assert.IsType<AdOverlayItem>(Overlay.FullScreen);
        Assert.Equal(kind, ad.Kind);
        Assert.True(TopLayer.Of(_host.World).BlocksInput);

        // A button under the ad: the click goes nowhere.
        Click(Centre("/Canvas/Test/LoadAds"));
        Click(Centre("/Canvas/QuillonAds/ShowBanner"));
        Assert.Empty(_pressed);
        Assert.Same(ad, Overlay.FullScreen);

        Click(ScreenPoint(ad.CloseButton!.Value));
        Pump();
        Assert.Null(Overlay.FullScreen);
        Assert.Empty(_pressed);

        Click(Centre("/Canvas/Test/LoadAds"));
        Assert.Equal(["/Canvas/Test/LoadAds"], _pressed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_rewarded_ad_grants_the_reward_at_the_end_of_its_count_down_and_a_close_before_skips_it()
    {
        var text = _host.Get("/Canvas/QuillonAds/RewardedText").GetComponent<Text>()!;
        _host.Press("/Canvas/QuillonAds/ShowRewarded");
        Pump();
        var early = Overlay.FullScreen!;
        _host.StepSeconds(2f);
        Assert.InRange(early.CountdownRemaining!.Value, 2.9f, 3.1f);
        Click(ScreenPoint(early.CloseButton!.Value));
        Pump();
        Assert.Null(Overlay.FullScreen);
        Assert.Equal("", text.Value);

        Assert.True(QuillonAdsMediation.Instance!.isrewardloaded(0));
        _host.Press("/Canvas/QuillonAds/ShowRewarded");
        Pump();
        var full = Overlay.FullScreen!;
        _host.StepSeconds(5.1f);
        Pump();
        Assert.True(full.Completed);
        Assert.Equal("Congrats! Rewarded Video completed.", text.Value);
        Click(ScreenPoint(full.CloseButton!.Value));
        Assert.Null(Overlay.FullScreen);
    }

    [Fact]
    public void The_banner_native_and_icon_buttons_show_and_hide_their_ads()
    {
        _host.Press("/Canvas/Test/ShowBanner");
        Pump();
        var banner = Assert.Single(Overlay.Banners);
        Assert.Equal(0f, banner.Bounds.Y); // the configuration puts screen 0's banner at the top centre
        Assert.Equal(AdOverlay.ReferenceWidth / 2f, banner.Bounds.CenterX);
        _host.Press("/Canvas/Test/HideBanner");
        Pump();
        Assert.Empty(Overlay.Banners);

        _host.Press("/Canvas/Test/ShowNative");
        Pump();
        var headline = _host.Get("/Canvas/NativeAd/Panel/Headline").GetComponent<Text>()!;
        Assert.StartsWith("Test Ad", headline.Value, StringComparison.Ordinal);
        Click(Centre("/Canvas/NativeAd/Panel/Action"));
        Pump();
        Assert.Contains("Admob Native Ad clicked", _host.LogLines);
        _host.Press("/Canvas/Test/HideNative");
        Assert.Null(_host.World.Find("/Canvas/NativeAd/Panel"));

        _host.Press("/Canvas/Test/ShowIcon");
        var icon = _host.Get("/Canvas/Test/IconAd");
        Assert.Equal("Textures/house_icon", icon.GetComponent<Image>()!.Sprite);
        Click(Centre("/Canvas/Test/IconAd"));
        Assert.Single(_host.Links.Opened);
        _host.Press("/Canvas/Test/HideIcon");
        Assert.False(icon.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_button_of_both_screens_works_in_turn()
    {
        var buttons = new[] { "/Canvas/QuillonAds", "/Canvas/Test" }
            .SelectMany(p => _host.Get(p).Children)
            .Where(c => c.GetComponent<Button>() is not null)
            .Select(c => c.Path)
            .ToList();
        Assert.True(buttons.Count >= 20, string.Join(", ", buttons));
        foreach (var path in buttons)
        {
            if (_host.World.Find(path)?.GetComponent<Button>() is not { CanPress: true })
            {
                continue; // the rewarded buttons wait for a loaded ad
            }

            _host.Press(path);
            Pump();
            _host.StepSeconds(0.1f);
            Overlay.PressClose();
            Pump();
        }

        // Initialize pressed once more is refused by the registry, as it should be, and says so.
        Assert.Equal(0, _host.World.Lifecycle.ExceptionCount);
        Assert.All(Errors, e => Assert.StartsWith("InitializeAdNetworks failed: the adapter registry already holds key 0", e, StringComparison.Ordinal));
    }

    private void Pump()
    {
        for (var i = 0; i < 1000; i++)
        {
            _worker.RunAll(1);
            _host.Step();
            if (_worker.Pending == 0 && _host.World.Dispatcher.Pending == 0)
            {
                return;
            }
        }

        throw new InvalidOperationException("ad work never settled");
    }

    private void Click(Vector2 at)
    {
        _host.Input.MouseDown(at);
        _host.Step();
        _host.Input.MouseUp(at);
        _host.Step();
    }

    private Vector2 Centre(string path) => UiLayout.ScreenRect(_host.Get(path), _host.Input.ScreenSize)!.Value.Center;

    private Vector2 ScreenPoint(AdRect reference)
    {
        var screen = _host.Input.ScreenSize;
        var r = AdOverlayLayout.For((int)screen.X, (int)screen.Y).ToScreen(reference);
        return new Vector2(r.CenterX, r.Y + (r.Height / 2f));
    }
}
