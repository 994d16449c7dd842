/*
 * Plays the ads test scene without a window, against a simulated ad SDK, and checks what the
 * player would see and could press. AdsTestScene owns the host, the simulator and the queue the
 * SDK work waits in. That work moves on when Pump is called, so a test presses a button, pumps,
 * and then reads the overlay. The test classes share this fixture: one works the buttons and
 * clicks, one reads the overlay's drawing through a recording painter, and one opens the showcase
 * scenes.
 */
using System.Numerics;
using Grainwick.Game;
using Grainwick.Platform.Ads;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Mediation.Tests;

/// <summary>The real AdsTest scene on a headless host, its SDK work run on a queued worker, the scene's ads loaded.</summary>
internal sealed class AdsTestScene : IDisposable
{
    /// <summary>
    /// Holds the ad work until Pump runs it, so stepping the host alone doesn't bring an ad up or
    /// finish a load.
    /// </summary>
    private readonly QueuedAdWorker _worker = new();

    /// <summary>
    /// The order matters: the simulator exists before the host, whose mediation module gets it
    /// through a lambda, and the UI system is in the world before the scene loads.
    /// </summary>
    public AdsTestScene(string scene = "AdsTest")
    {
        Simulator = new AdSimulator(_worker, seed: 3);
        Host = new HeadlessHost(new HeadlessOptions { Modules = [new MediationModule(() => Simulator), new GrainwickGame()] });
        Ui = UiSystem.EnsureIn(Host.World);
        Host.LoadScene(scene);
        // The starter initialises after half a second, the test screen loads its ads.
        Host.StepSeconds(0.6f);
        Pump();
    }

    public AdSimulator Simulator { get; }

    public HeadlessHost Host { get; }

    public UiSystem Ui { get; }

    /// <summary>
    /// Alternates between the two sides, because finished ad work can post to the world's
    /// dispatcher and a host step can queue new ad work. It returns when both queues are empty
    /// after the same round. At least one step is made, so a little game time passes with each
    /// call, and after 1000 rounds it throws instead of hanging.
    /// </summary>
    public void Pump()
    {
        for (var i = 0; i < 1000; i++)
        {
            _worker.RunAll(1);
            Host.Step();
            if (_worker.Pending == 0 && Host.World.Dispatcher.Pending == 0)
            {
                return;
            }
        }

        throw new InvalidOperationException("ad work never settled");
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The real AdsTest scene with its buttons pressed as a person would, the ads shown on the top layer.</summary>
public sealed class AdsTestSceneTests : IDisposable
{
    private readonly AdsTestScene _scene = new();
    private readonly List<string> _pressed = [];

    /// <summary>
    /// Collects the paths of buttons pressed through the UI. Host.Press adds nothing here, which
    /// the full-screen test relies on when it opens an ad and then expects an empty list, so an
    /// entry stands for a click that got through.
    /// </summary>
    public AdsTestSceneTests() => _scene.Ui.ButtonPressed += b => _pressed.Add(b.Owner.Path);

    private HeadlessHost Host => _scene.Host;

    private AdSimulator Simulator => _scene.Simulator;

    private AdOverlay Overlay => Simulator.Overlay;

    /// <summary>
    /// Evaluated anew at each read, so it covers the log up to that moment.
    /// </summary>
    private IEnumerable<string> Errors => Host.LogSink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_scene_has_the_mediator_and_the_entry_point_and_the_overlay_sits_in_the_top_layer()
    {
        Assert.NotNull(adsStarter.instance);
        Assert.True(QuillonAdsMediation.Instance is { isInitialized: true });
        Assert.Contains(Simulator.View, TopLayer.Of(Host.World).Drawers);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("/Canvas/Test/ShowAds", AdKind.Interstitial, 1280, 720)]
    [InlineData("/Canvas/QuillonAds/ShowInterstitial", AdKind.Interstitial, 1920, 1080)]
    [InlineData("/Canvas/Test/ShowRewardedAds", AdKind.Rewarded, 1000, 800)]
    [InlineData("/Canvas/Test/RewardedInterstitial", AdKind.RewardedInterstitial, 1600, 720)]
    public void A_full_screen_ad_takes_every_click_and_the_back_key_until_the_back_key_or_its_close_button_closes_it(string button, AdKind kind, int width, int height)
    {
        // Set before anything is pressed, since Centre and CloseButton work out their points from
        // the current screen size.
        Host.Input.ScreenSize = new Vector2(width, height);
        Host.Press(button);
        Pump();
        var ad = Assert.IsType<AdOverlayItem>(Overlay.FullScreen);
        Assert.Equal(kind, ad.Kind);
        Assert.True(TopLayer.Of(Host.World).BlocksInput);

        // A button under the ad: the click goes nowhere.
        Click(Centre("/Canvas/Test/LoadAds"));
        Click(Centre("/Canvas/QuillonAds/ShowBanner"));
        Assert.Empty(_pressed);
        // The clicks must not have closed the ad or put another in its place either.
        Assert.Same(ad, Overlay.FullScreen);

        // The back key goes to the ad, which it closes; the game never reads it.
        Host.Input.Press(Key.Escape);
        Assert.False(Host.World.App.BackPressed);
        Host.Step();
        Host.Input.Release(Key.Escape);
        Pump();
        Assert.Null(Overlay.FullScreen);
        Assert.Empty(_pressed);

        // Opens the same kind of ad a second time, now to close it with its own button.
        Host.Press(button);
        Pump();
        ad = Assert.IsType<AdOverlayItem>(Overlay.FullScreen);
        Click(CloseButton(ad));
        Pump();
        Assert.Null(Overlay.FullScreen);
        Assert.Empty(_pressed);
        // The counterpart of the check above: with no ad on screen, the same key does reach the
        // game.
        Host.Input.Press(Key.Escape);
        Assert.True(Host.World.App.BackPressed);
        Host.Step();
        Host.Input.Release(Key.Escape);

        // This very point was clicked in vain under the ad. That it works now shows that the ad
        // stopped the click, not a wrong position.
        Click(Centre("/Canvas/Test/LoadAds"));
        Assert.Equal(["/Canvas/Test/LoadAds"], _pressed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_rewarded_ad_grants_the_reward_at_the_end_of_its_count_down_and_a_close_before_skips_it()
    {
        var text = Host.Get("/Canvas/QuillonAds/RewardedText").GetComponent<Text>()!;
        Host.Press("/Canvas/QuillonAds/ShowRewarded");
        Pump();
        var early = Overlay.FullScreen!;
        Host.StepSeconds(2f);
        // Two of the five seconds are gone. The margin of 0.1 leaves room for the steps that Pump
        // adds.
        Assert.InRange(early.CountdownRemaining!.Value, 2.9f, 3.1f);
        Click(CloseButton(early));
        Pump();
        Assert.Null(Overlay.FullScreen);
        Assert.Equal("", text.Value);

        // The skipped ad is used up, so a new one must have been loaded before the second try.
        Assert.True(QuillonAdsMediation.Instance!.isrewardloaded(0));
        Host.Press("/Canvas/QuillonAds/ShowRewarded");
        Pump();
        var full = Overlay.FullScreen!;
        // Just past the five seconds. The reward text is checked while the ad is still open, so
        // the reward comes from the count-down and not from the close.
        Host.StepSeconds(5.1f);
        Pump();
        Assert.True(full.Completed);
        Assert.Equal("Congrats! Rewarded Video completed.", text.Value);
        Click(CloseButton(full));
        Assert.Null(Overlay.FullScreen);
    }

    [Fact]
    public void The_banner_native_and_icon_buttons_show_and_hide_their_ads()
    {
        Host.Press("/Canvas/Test/ShowBanner");
        Pump();
        // Assert.Single also returns the one banner, so a second strip would fail here.
        var banner = Assert.Single(Overlay.Banners);
        Assert.Equal(0f, banner.Bounds.Y); // the configuration puts screen 0's banner at the top centre
        Assert.Equal(AdOverlay.ReferenceWidth / 2f, banner.Bounds.CenterX);
        // In a taller window the strip stays at the window's top edge, and presses find it there.
        var tall = new Vector2(1000, 800);
        var onScreen = AdOverlayLayout.For(1000, 800).BannerOnScreen(banner, tall.X, tall.Y);
        Assert.Equal(0f, onScreen.Y);
        // Asks the view directly whether it takes a press: 5 units inside the strip it does, 5
        // units below its lower edge it doesn't.
        Assert.True(Simulator.View.Press(new Vector2(onScreen.CenterX, 5f), tall));
        Assert.False(Simulator.View.Press(new Vector2(onScreen.CenterX, onScreen.Height + 5f), tall));
        Host.Press("/Canvas/Test/HideBanner");
        Pump();
        Assert.Empty(Overlay.Banners);

        Host.Press("/Canvas/Test/ShowNative");
        Pump();
        var headline = Host.Get("/Canvas/NativeAd/Panel/Headline").GetComponent<Text>()!;
        Assert.StartsWith("Test Ad", headline.Value, StringComparison.Ordinal);
        Click(Centre("/Canvas/NativeAd/Panel/Action"));
        Pump();
        Assert.Contains("Admob Native Ad clicked", Host.LogLines);
        Host.Press("/Canvas/Test/HideNative");
        // Looked up without a Pump, so hiding has to take effect at once.
        Assert.Null(Host.World.Find("/Canvas/NativeAd/Panel"));

        Host.Press("/Canvas/Test/ShowIcon");
        // Keeps the object itself, because after hiding it is expected to exist still and merely
        // be inactive.
        var icon = Host.Get("/Canvas/Test/IconAd");
        Assert.Equal("Textures/house_icon", icon.GetComponent<Image>()!.Sprite);
        Click(Centre("/Canvas/Test/IconAd"));
        // Counts the links opened since the test began, so the click on the native ad before must
        // not have opened one.
        Assert.Single(Host.Links.Opened);
        Host.Press("/Canvas/Test/HideIcon");
        Assert.False(icon.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_button_of_both_screens_works_in_turn()
    {
        // The paths are gathered into a list before the first press, as pressing can change the
        // objects being enumerated. Direct children of the two screens are taken, not deeper ones.
        var buttons = new[] { "/Canvas/QuillonAds", "/Canvas/Test" }
            .SelectMany(p => Host.Get(p).Children)
            .Where(c => c.GetComponent<Button>() is not null)
            .Select(c => c.Path)
            .ToList();
        Assert.True(buttons.Count >= 20, string.Join(", ", buttons));
        foreach (var path in buttons)
        {
            // Looked up again for each turn, since an earlier press may have hidden the button or
            // changed whether it can be pressed.
            if (Host.World.Find(path)?.GetComponent<Button>() is not { CanPress: true })
            {
                continue; // the rewarded buttons wait for a loaded ad
            }

            Host.Press(path);
            Pump();
            Host.StepSeconds(0.1f);
            // Closes a full-screen ad the button may have opened; left open, it would cover the
            // buttons that follow.
            Overlay.PressClose();
            Pump();
        }

        // Initialize pressed once more is refused by the registry, as it should be, and says so.
        Assert.Equal(0, Host.World.Lifecycle.ExceptionCount);
        Assert.All(Errors, e => Assert.StartsWith("InitializeAdNetworks failed: the adapter registry already holds key 0", e, StringComparison.Ordinal));
    }

    private void Pump() => _scene.Pump();

    /// <summary>
    /// Press and release each get a step of their own, so that the UI sees the button go down in
    /// one frame and up in the next.
    /// </summary>
    private void Click(Vector2 at)
    {
        Host.Input.MouseDown(at);
        Host.Step();
        Host.Input.MouseUp(at);
        Host.Step();
    }

    private Vector2 Centre(string path) => UiLayout.ScreenRect(Host.Get(path), Host.Input.ScreenSize)!.Value.Center;

    /// <summary>
    /// Takes the position from the view's own layout for the current screen. An ad without a close
    /// button on screen gives null, and reading its value throws.
    /// </summary>
    private Vector2 CloseButton(AdOverlayItem ad)
    {
        var screen = Host.Input.ScreenSize;
        return AdOverlayView.CloseOnScreen(ad, AdOverlayLayout.For((int)screen.X, (int)screen.Y), screen)!.Value.Center;
    }
}

/// <summary>What the overlay's drawing puts on screen, read through a painter that records its text.</summary>
public sealed class AdOverlayViewTests : IDisposable
{
    private readonly AdsTestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    public void Each_ad_carries_its_mark_at_its_top_centre_and_the_rewarded_ad_its_count_down(int width, int height)
    {
        var screen = new Vector2(width, height);
        var layout = AdOverlayLayout.For(width, height);
        _scene.Host.Press("/Canvas/Test/ShowBanner");
        _scene.Pump();
        _scene.Host.Press("/Canvas/Test/ShowRewardedAds");
        _scene.Pump();
        _scene.Host.StepSeconds(1.5f);

        var painter = new RecordingPainter();
        _scene.Simulator.View.Draw(painter, screen);
        // The banner stays up beneath the rewarded ad, so two marks are expected. They are paired
        // with their ads in drawing order, banner first.
        var marks = painter.Texts.Where(t => t.Text == AdOverlay.TestAdLabel).ToList();
        var banner = layout.BannerOnScreen(Assert.Single(_scene.Simulator.Overlay.Banners), width, height);
        Assert.Equal((0f, width / 2f), (banner.Y, banner.CenterX)); // the configured top centre of the window
        var full = new AdRect(0, 0, width, height);
        var close = AdOverlayView.CloseOnScreen(_scene.Simulator.Overlay.FullScreen!, layout, screen)!.Value;
        Assert.Equal(width - (16f * layout.Scale), close.X + close.Width, 0.5f); // kept to the window's corner
        Assert.Equal(16f * layout.Scale, close.Y, 0.5f);
        // Checked before the pairing, because Zip stops silently at the shorter list.
        Assert.Equal(2, marks.Count);
        foreach (var (mark, ad) in marks.Zip([banner, full]))
        {
            Assert.Equal(ad.CenterX, mark.Centre.X, 0.5f);
            // The mark must start in the upper 40% of its ad: for a full-screen ad 720 high,
            // between 0 and 288.
            Assert.InRange(mark.Top, ad.Y, ad.Y + (ad.Height * 0.4f));
            Assert.InRange(mark.Centre.Y - (mark.Size / 2f), 0f, height); // not cut at the window's edge
        }

        // After 1.5 of the five seconds about 3.5 remain, which the ad shows as 4.
        Assert.Contains(painter.Texts, t => t.Text == "Reward in 4 s (closing now skips it)");
        Assert.Contains(painter.Texts, t => t.Text == "X");
        // The full-screen ad covers the whole window, also the bars beside the reference space.
        Assert.Contains(painter.Fills, f => f == new UiRect(0, 0, width, height));
    }

    /// <summary>
    /// Records instead of drawing. Plain, textured and radial fills land in one list, so the check
    /// for full cover accepts any of them; clipping is ignored.
    /// </summary>
    private sealed class RecordingPainter : IUiPainter
    {
        public List<(string Text, Vector2 Centre, float Top, float Size)> Texts { get; } = [];

        public List<UiRect> Fills { get; } = [];

        public void SetClip(UiRect? clip)
        {
        }

        public void FillRect(UiRect rect, Platform.Rendering.Color color) => Fills.Add(rect);

        public void DrawTexture(string texture, UiRect rect, Vector4 uv, Platform.Rendering.Color tint) => Fills.Add(rect);

        public void FillRadial(UiRect rect, float fraction, string texture, Platform.Rendering.Color tint) => Fills.Add(rect);

        public void DrawText(string text, Vector2 topLeft, float size, bool bold, Platform.Rendering.Color color)
        {
            // Turns the top left corner into a centre: an X of size 20 measures 11 by 20, so drawn
            // at (100, 50) it is recorded at (105.5, 60).
            var m = MeasureText(text, size, bold);
            Texts.Add((text, topLeft + (m / 2f), topLeft.Y, size));
        }

        /// <summary>
        /// A fixed width per character stands in for a font, so the result doesn't depend on the
        /// fonts installed.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.55f, size);
    }
}

/// <summary>The showcase scenes the window screenshots are taken from each bring their kind of ad up.</summary>
public sealed class AdShowcaseTests
{
    [Theory]
    [InlineData("AdsShowInterstitial", "interstitial")]
    [InlineData("AdsShowRewarded", "rewarded")]
    [InlineData("AdsShowBanner", "banner")]
    [InlineData("AdsShowNative", "native")]
    [InlineData("AdsShowIcon", "icon")]
    public void A_showcase_scene_opens_AdsTest_and_shows_its_ad(string scene, string kind)
    {
        using var s = new AdsTestScene(scene);
        // Gives the showcase two seconds to open the test scene and show its ad. Pumping in every
        // round lets loads finish in between, since later steps may wait for them.
        for (var i = 0; i < 20; i++)
        {
            s.Host.StepSeconds(0.1f);
            s.Pump();
        }

        var overlay = s.Simulator.Overlay;
        Assert.Equal("AdsTest", s.Host.World.Scenes.ActiveScene.Name);
        switch (kind)
        {
            case "interstitial":
                // With no ad open the kind is null, so the comparison fails instead of throwing.
                Assert.Equal(AdKind.Interstitial, overlay.FullScreen?.Kind);
                break;
            case "rewarded":
                Assert.Equal(AdKind.Rewarded, overlay.FullScreen?.Kind);
                break;
            case "banner":
                Assert.Single(overlay.Banners);
                break;
            case "native":
                // Native and icon ads are objects in the scene and not entries of the overlay, so
                // they are looked up by path.
                Assert.StartsWith("Test Ad", s.Host.Get("/Canvas/NativeAd/Panel/Headline").GetComponent<Text>()!.Value, StringComparison.Ordinal);
                break;
            default:
                Assert.True(s.Host.Get("/Canvas/Test/IconAd").ActiveInHierarchy);
                break;
        }

        Assert.DoesNotContain(s.Host.LogLines, l => l.StartsWith("Ad showcase", StringComparison.Ordinal));
    }
}
