/*
 * Drives full-screen ads in a headless game with simulated keys and gamepad buttons, and checks
 * which of them close the ad and what its Closed callback reports. The constructor attaches the ad
 * simulator to the host's world, Show puts up an ad whose result goes into a shared list, and the
 * tests press, step the host and read that list. Input takes effect only when the host steps, so
 * the order of presses and steps matters in each test.
 */
using Grainwick.Platform.Ads;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Ads;

public sealed class AdOverlayKeyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AdSimulator _ads = new();
    private readonly List<bool> _closed = [];

    public AdOverlayKeyTests()
    {
        UiSystem.EnsureIn(_host.World);
        _ads.AttachTo(_host.World);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With closeAtEnd false the ad does not go away by itself when a count-down ends, so only
    /// input closes it in these tests.
    /// </summary>
    private AdOverlayItem Show(AdKind kind, float? countdown = null)
    {
        var item = AdOverlay.FullScreenItem(kind, "AdMob", countdown, closeAtEnd: false);
        item.Closed = _closed.Add;
        Assert.True(_ads.Overlay.TryShowFullScreen(item));
        return item;
    }

    /// <summary>
    /// Each row sets either a key or a gamepad button and leaves the other null. The last value
    /// says whether the press closes the ad.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?, bool> Presses => new()
    {
        { Key.Escape, null, true },
        { Key.Enter, null, true },
        { null, GamepadButton.East, true },
        { null, GamepadButton.Back, true },
        { null, GamepadButton.South, true },
        { Key.Space, null, false },
        { Key.W, null, false },
        { null, GamepadButton.North, false },
        { null, GamepadButton.DPadDown, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_back_keys_and_enter_on_the_focused_close_button_close_a_full_screen_ad(Key? key, GamepadButton? pad, bool closes)
    {
        Show(AdKind.Interstitial);
        // Lets the ad be up before the press, because a press in the frame it appears does not
        // count.
        _host.Step(2);
        Press(key, pad);
        // The game never reads the key that went to the ad as its back key.
        Assert.False(_host.World.App.BackPressed);
        _host.Step();
        Assert.Equal(closes, _ads.Overlay.FullScreen is null);
        // An ad without a count-down reports true when closed, and one that stays open reports
        // nothing.
        Assert.Equal(closes ? [true] : [], _closed);
        Release(key, pad);
        _host.Step();
        Assert.False(_host.World.App.BackPressed);
    }

    [Fact]
    public void A_key_pressed_in_the_frame_an_ad_comes_up_does_not_close_it()
    {
        // Pressed before the ad is shown and read in the same step, as when the player's last tap
        // in the game meets a new ad.
        _host.Input.Press(Key.Enter);
        Show(AdKind.Interstitial);
        _host.Step();
        _host.Input.Release(Key.Enter);
        _host.Step(3);
        Assert.NotNull(_ads.Overlay.FullScreen);

        // The same key closes the ad once it is pressed anew.
        _host.Input.Press(Key.Enter);
        _host.Step();
        Assert.Null(_ads.Overlay.FullScreen);
    }

    [Fact]
    public void Escape_before_a_rewarded_count_down_ends_skips_the_reward_and_after_it_keeps_it()
    {
        Show(AdKind.Rewarded, countdown: 1f);
        _host.Step(2);
        _host.Input.Press(Key.Escape);
        _host.Step();
        // Released so that the key is no longer held when the second ad comes up.
        _host.Input.Release(Key.Escape);
        Assert.Equal([false], _closed);

        Show(AdKind.Rewarded, countdown: 1f);
        // 1.2 seconds is past the count-down of 1, so closing now reports true. The list still
        // holds the false from the first ad.
        _host.StepSeconds(1.2f);
        _host.Input.PressButton(GamepadButton.East);
        _host.Step();
        Assert.Equal([false, true], _closed);
    }

    private void Press(Key? key, GamepadButton? pad)
    {
        if (key is { } k)
        {
            _host.Input.Press(k);
        }

        if (pad is { } p)
        {
            _host.Input.PressButton(p);
        }
    }

    private void Release(Key? key, GamepadButton? pad)
    {
        if (key is { } k)
        {
            _host.Input.Release(k);
        }

        if (pad is { } p)
        {
            _host.Input.ReleaseButton(p);
        }
    }
}
