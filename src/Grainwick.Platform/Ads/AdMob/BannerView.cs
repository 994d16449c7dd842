/*
 * Takes one banner from load to removal. LoadAd gets an outcome from the SDK and, after the
 * simulated latency, marks the banner loaded on a worker; Show then puts an item on the
 * simulator's overlay, and Hide or Destroy takes it off. The loaded flag, the destroyed flag and
 * the current item are shared by callers and the worker, so they are read and written under one
 * lock. Events run through the worker with that lock released.
 */
namespace Grainwick.Platform.Ads.AdMob;

/// <summary>
/// An AdMob banner for a unit, a size and a position. It appears on <see cref="Show"/> once
/// loaded; a destroyed banner stays gone and refuses to show.
/// </summary>
public sealed class BannerView
{
    private readonly MobileAdsSdk _sdk;
    private readonly Lock _gate = new();
    private AdOverlayItem? _item;
    /// <summary>
    /// Survives Hide, so a hidden banner can be shown again without another load; only Destroy
    /// clears it.
    /// </summary>
    private bool _loaded;
    private bool _destroyed;

    internal BannerView(MobileAdsSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsDestroyed
    {
        get
        {
            lock (_gate)
            {
                return _destroyed;
            }
        }
    }

    /// <summary>True while the banner is on the overlay.</summary>
    public bool IsShowing
    {
        get
        {
            lock (_gate)
            {
                return _item is not null;
            }
        }
    }

    /// <summary>Why the last <see cref="Show"/> did nothing, or null.</summary>
    public AdError? LastShowError { get; private set; }

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action<AdValue>? OnPaidEvent;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            _sdk.Raise(() => OnBannerAdLoadFailed?.Invoke(new AdError(AdError.AdDestroyed, "The banner was destroyed.")));
            return;
        }

        // The outcome is fixed when the load is asked for, so a network change during the latency
        // does not alter it. This call also records the request.
        var outcome = _sdk.DecideLoad("banner", AdUnitId, request);
        _sdk.Simulator.Worker.Run(_sdk.Simulator.LoadLatency, () =>
        {
            if (MobileAdsSdk.ErrorFor(outcome) is { } error)
            {
                OnBannerAdLoadFailed?.Invoke(error);
                return;
            }

            // Destroy may have run during the latency; a successful load is then dropped without
            // an event, and the banner stays unloaded.
            lock (_gate)
            {
                if (_destroyed)
                {
                    return;
                }

                _loaded = true;
            }

            OnBannerAdLoaded?.Invoke();
        });
    }

    /// <summary>Puts the loaded banner on screen; false (with <see cref="LastShowError"/>) when it cannot.</summary>
    public bool Show()
    {
        AdOverlayItem item;
        lock (_gate)
        {
            if (_destroyed)
            {
                LastShowError = new AdError(AdError.AdDestroyed, "The banner was destroyed.");
                return false;
            }

            if (!_loaded)
            {
                LastShowError = new AdError(AdError.AdNotReady, "The banner has not loaded.");
                return false;
            }

            // Showing twice is harmless: no second item is added and no second paid event is
            // raised.
            if (_item is not null)
            {
                return true;
            }

            // For example, a 320x50 banner anchored at Bottom gets x = (1280 - 320) / 2 = 480 and
            // y = 720 - 50 = 670.
            item = AdOverlay.BannerItem("AdMob", Size.Width, Size.Height, ToAnchor(Position));
            // Both events go in one work item, so a click reports opening before closing.
            item.Clicked = () => _sdk.Raise(() =>
            {
                OnAdOpening?.Invoke();
                OnAdClosed?.Invoke();
            });
            _item = item;
            LastShowError = null;
        }

        _sdk.Simulator.Overlay.Add(item);
        _sdk.Raise(() => OnPaidEvent?.Invoke(new AdValue(1_500, "USD")));
        return true;
    }

    public void Hide()
    {
        AdOverlayItem? item;
        lock (_gate)
        {
            // Taking and clearing the item in one locked step means that, of two concurrent calls,
            // just one removes it.
            item = _item;
            _item = null;
        }

        if (item is not null)
        {
            _sdk.Simulator.Overlay.Remove(item);
        }
    }

    public void Destroy()
    {
        Hide();
        lock (_gate)
        {
            _destroyed = true;
            _loaded = false;
        }
    }

    internal static AdAnchor ToAnchor(AdPosition p) => p switch
    {
        AdPosition.Top => AdAnchor.Top,
        AdPosition.TopLeft => AdAnchor.TopLeft,
        AdPosition.TopRight => AdAnchor.TopRight,
        AdPosition.BottomLeft => AdAnchor.BottomLeft,
        AdPosition.BottomRight => AdAnchor.BottomRight,
        _ => AdAnchor.Bottom,
    };
}
