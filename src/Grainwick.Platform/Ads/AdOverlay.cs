using Grainwick.Platform.Services;

namespace Grainwick.Platform.Ads;

/// <summary>
/// What the stand-in SDKs show above everything else, as a model the window draws and tests read:
/// at most one full-screen ad (which takes the input until it closes), any number of banners and
/// native ads. Everything is in a 1280x720 reference space scaled to the window.
/// </summary>
public sealed class AdOverlay
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const string TestAdLabel = "Test Ad";

    private readonly Lock _gate = new();
    private readonly List<AdOverlayItem> _items = [];
    private long _keysSeen;

    /// <summary>A snapshot of what is showing, full-screen ad last.</summary>
    public IReadOnlyList<AdOverlayItem> Items
    {
        get
        {
            lock (_gate)
            {
                return [.. _items.Where(i => i.Kind is AdKind.Banner or AdKind.Native), .. _items.Where(IsFullScreen)];
            }
        }
    }

    /// <summary>The full-screen ad on show, or null.</summary>
    public AdOverlayItem? FullScreen
    {
        get
        {
            lock (_gate)
            {
                return _items.Find(IsFullScreen);
            }
        }
    }

    /// <summary>True while a full-screen ad is up: the game gets no input then.</summary>
    public bool CapturesInput => FullScreen is not null;

    /// <summary>The visible banners.</summary>
    public IReadOnlyList<AdOverlayItem> Banners => [.. Items.Where(i => i.Kind == AdKind.Banner && i.Visible)];

    /// <summary>
    /// A press at a point of the reference space. A full-screen ad takes every press (its close
    /// button closes it); a banner takes presses on itself. A native ad is pressed through the
    /// game's call-to-action object, which the SDK makes a button. True when the overlay took the press.
    /// </summary>
    public bool Press(float x, float y)
    {
        AdOverlayItem? full;
        AdOverlayItem? banner;
        lock (_gate)
        {
            full = _items.Find(IsFullScreen);
            banner = full is null ? _items.FindLast(i => i.Kind is AdKind.Banner && i.Visible && i.Bounds.Contains(x, y)) : null;
        }

        if (full is not null)
        {
            if (full.CloseButton is { } close && close.Contains(x, y))
            {
                PressClose();
            }

            return true;
        }

        if (banner is not null)
        {
            banner.Clicked?.Invoke();
            return true;
        }

        return false;
    }

    /// <summary>A press on a banner that is showing (the window found it under the pointer); false when it is not up.</summary>
    public bool PressBanner(AdOverlayItem banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        lock (_gate)
        {
            if (banner.Kind != AdKind.Banner || !_items.Contains(banner) || _items.Exists(IsFullScreen))
            {
                return false;
            }
        }

        if (!banner.Visible)
        {
            return false;
        }

        banner.Clicked?.Invoke();
        return true;
    }

    /// <summary>Presses the close button of the full-screen ad; false when none is up.</summary>
    public bool PressClose()
    {
        AdOverlayItem? full;
        lock (_gate)
        {
            full = _items.Find(IsFullScreen);
        }

        if (full is null)
        {
            return false;
        }

        Remove(full);
        return true;
    }

    /// <summary>
    /// Closes the full-screen ad from the keyboard or a gamepad, as its close button would: the back
    /// keys (Escape, the pad's east and back buttons) and the press keys (Enter, the pad's south
    /// button) on its close button, which holds the focus while the ad shows. Called once a frame
    /// after the game's own steps, so the key that closes the ad does nothing else; an ad that came
    /// up during this frame waits for a later key. True when it closed the ad.
    /// </summary>
    public bool StepKeys(IInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var full = FullScreen;
        if (full is null || full.Id != _keysSeen)
        {
            _keysSeen = full?.Id ?? 0;
            return false;
        }

        if (full.CloseButton is null)
        {
            return false;
        }

        var back = input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButton.East) || input.WasGamepadButtonPressed(GamepadButton.Back);
        var press = input.WasKeyPressed(Key.Enter) || input.WasGamepadButtonPressed(GamepadButton.South);
        return (back || press) && PressClose();
    }

    /// <summary>Runs the full-screen ad's count-down to its end at once.</summary>
    public void FinishCountdown()
    {
        if (FullScreen is { CountdownRemaining: > 0f } full)
        {
            Tick(full.CountdownRemaining.Value);
        }
    }

    /// <summary>Advances count-downs by real seconds (the game's time scale does not slow ads).</summary>
    public void Tick(float realSeconds)
    {
        AdOverlayItem? full;
        lock (_gate)
        {
            full = _items.Find(IsFullScreen);
        }

        if (full is not { CountdownRemaining: { } left } || full.Completed)
        {
            return;
        }

        left -= realSeconds;
        if (left > 0f)
        {
            full.CountdownRemaining = left;
            return;
        }

        full.CountdownRemaining = 0f;
        full.Completed = true;
        full.CountdownEnded?.Invoke();
        if (full.CloseAtEnd)
        {
            Remove(full);
        }
    }

    internal bool TryShowFullScreen(AdOverlayItem item)
    {
        lock (_gate)
        {
            if (_items.Exists(IsFullScreen))
            {
                return false;
            }

            _items.Add(item);
            return true;
        }
    }

    internal void Add(AdOverlayItem item)
    {
        lock (_gate)
        {
            _items.Add(item);
        }
    }

    internal void Remove(AdOverlayItem item)
    {
        bool removed;
        lock (_gate)
        {
            removed = _items.Remove(item);
        }

        if (removed)
        {
            item.Closed?.Invoke(item.Completed);
        }
    }

    internal static AdOverlayItem FullScreenItem(AdKind kind, string network, float? countdown, bool closeAtEnd)
    {
        var item = new AdOverlayItem(kind, network, new AdRect(0f, 0f, ReferenceWidth, ReferenceHeight))
        {
            CloseButton = new AdRect(ReferenceWidth - 72f, 16f, 56f, 56f),
            CountdownRemaining = countdown,
            Completed = countdown is null,
            CloseAtEnd = closeAtEnd,
        };
        return item;
    }

    internal static AdOverlayItem BannerItem(string network, float width, float height, AdAnchor anchor)
    {
        var x = anchor switch
        {
            AdAnchor.TopLeft or AdAnchor.BottomLeft => 0f,
            AdAnchor.TopRight or AdAnchor.BottomRight => ReferenceWidth - width,
            _ => (ReferenceWidth - width) / 2f,
        };
        var y = anchor is AdAnchor.TopLeft or AdAnchor.Top or AdAnchor.TopRight ? 0f : ReferenceHeight - height;
        return new AdOverlayItem(AdKind.Banner, network, new AdRect(x, y, width, height)) { Anchor = anchor };
    }

    internal static AdOverlayItem NativeItem(string network, string headline, string callToAction, Func<bool> visible) =>
        new(AdKind.Native, network, new AdRect((ReferenceWidth - 480f) / 2f, ReferenceHeight - 200f, 480f, 120f))
        {
            Headline = headline,
            CallToAction = callToAction,
            VisibleWhen = visible,
        };

    private static bool IsFullScreen(AdOverlayItem i) => i.Kind is AdKind.Interstitial or AdKind.Rewarded or AdKind.RewardedInterstitial;
}
