/*
 * Simulates full-screen ads that load after a latency, show once on the overlay and report through
 * worker-thread events. The base class holds the loaded and destroyed flags behind one lock, and
 * its TryShow decides whether a show may start. Each Show builds an overlay item, passes it to
 * TryShow, wires the item's callbacks, raises the opening and payment, and last applies any
 * scripted end. Interstitial and rewarded objects can load again after a show, while a rewarded
 * interstitial is created already loaded and serves a single show.
 */
namespace Grainwick.Platform.Ads.AdMob;

/// <summary>What the full-screen ad objects share: one loaded ad at a time, spent by its show.</summary>
public abstract class FullScreenAd
{
    private readonly Lock _gate = new();
    /// <summary>
    /// Guarded by _gate. A successful load or SetLoaded sets it; a successful show or Destroy
    /// clears it.
    /// </summary>
    private bool _loaded;
    private bool _destroyed;

    private protected FullScreenAd(MobileAdsSdk sdk, string adUnitId)
    {
        Sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    /// <summary>True while an ad is loaded and not yet shown.</summary>
    public bool IsLoaded
    {
        get
        {
            lock (_gate)
            {
                return _loaded;
            }
        }
    }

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

    private protected MobileAdsSdk Sdk { get; }

    /// <summary>Frees the ad; a destroyed object neither loads nor shows again.</summary>
    public void Destroy()
    {
        lock (_gate)
        {
            _destroyed = true;
            _loaded = false;
        }
    }

    /// <summary>
    /// Exactly one callback runs on a worker thread, except when Destroy comes during the latency:
    /// then neither does. A failed load leaves _loaded untouched, so an ad loaded earlier can still
    /// be shown.
    /// </summary>
    private protected void Load(string format, AdRequest request, Action loaded, Action<AdError> failed)
    {
        if (IsDestroyed)
        {
            Sdk.Raise(() => failed(new AdError(AdError.AdDestroyed, "The ad object was destroyed.")));
            return;
        }

        // The outcome is fixed here, before the wait. NoFill, for example, becomes an AdError with
        // code 3 once the latency has passed.
        var outcome = Sdk.DecideLoad(format, AdUnitId, request);
        Sdk.Simulator.Worker.Run(Sdk.Simulator.LoadLatency, () =>
        {
            if (MobileAdsSdk.ErrorFor(outcome) is { } error)
            {
                failed(error);
                return;
            }

            lock (_gate)
            {
                // Checked again because Destroy may have run during the latency; without this a
                // destroyed object would become loaded.
                if (_destroyed)
                {
                    return;
                }

                _loaded = true;
            }

            // Called outside the lock, so a slow listener does not hold up other threads that read
            // or show this ad.
            loaded();
        });
    }

    private protected void SetLoaded()
    {
        lock (_gate)
        {
            _loaded = true;
        }
    }

    /// <summary>Puts the loaded ad on the overlay, or answers the error that stops it.</summary>
    private protected AdError? TryShow(AdOverlayItem item)
    {
        // The lock spans the checks, the overlay call and the clearing of _loaded, so two
        // simultaneous shows cannot both spend the same ad.
        lock (_gate)
        {
            if (_destroyed)
            {
                return new AdError(AdError.AdDestroyed, "The ad object was destroyed.");
            }

            if (!_loaded)
            {
                return new AdError(AdError.AdNotReady, "The ad is not ready: load it first (each ad shows once).");
            }

            // A refusal leaves _loaded true, so the same ad can be shown once the other one is
            // gone.
            if (!Sdk.Simulator.Overlay.TryShowFullScreen(item))
            {
                return new AdError(AdError.AdAlreadyShowing, "Another full-screen ad is showing.");
            }

            _loaded = false;
            return null;
        }
    }

    /// <summary>Applies a scripted end to an ad just shown.</summary>
    private protected void ApplyScriptedEnd(AdOverlayItem item)
    {
        // Call this after the item's callbacks are wired, since it may end the ad at once. Reward
        // finishes the count-down before removing the item, CloseEarly only removes it, and other
        // outcomes leave it on screen.
        switch (Sdk.Script.NextShow())
        {
            case AdOutcome.Reward:
                Sdk.Simulator.Overlay.FinishCountdown();
                Sdk.Simulator.Overlay.Remove(item);
                break;
            case AdOutcome.CloseEarly:
                Sdk.Simulator.Overlay.Remove(item);
                break;
        }
    }
}

/// <summary>An interstitial ad unit: load, show once, destroy.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(MobileAdsSdk sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<AdError>? OnAdFailedToShow;

    public event Action? OnAdClosed;

    public event Action<AdValue>? OnPaidEvent;

    public void LoadAd(AdRequest request) =>
        Load("interstitial", request, () => OnAdLoaded?.Invoke(), e => OnAdFailedToLoad?.Invoke(e));

    public void Show()
    {
        var item = AdOverlay.FullScreenItem(AdKind.Interstitial, "AdMob", null, false);
        if (TryShow(item) is { } error)
        {
            Sdk.Raise(() => OnAdFailedToShow?.Invoke(error));
            return;
        }

        item.Closed = _ => Sdk.Raise(() => OnAdClosed?.Invoke());
        // One worker action raises both, so the opening comes before the payment. 12,000 micros
        // are 0.012 USD.
        Sdk.Raise(() =>
        {
            OnAdOpening?.Invoke();
            OnPaidEvent?.Invoke(new AdValue(12_000, "USD"));
        });
        ApplyScriptedEnd(item);
    }
}

/// <summary>A rewarded ad unit: a count-down that grants the reward at its end; closing early skips it.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(MobileAdsSdk sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<AdError>? OnAdFailedToShow;

    public event Action<Reward>? OnUserEarnedReward;

    public event Action? OnAdClosed;

    public event Action<AdValue>? OnPaidEvent;

    /// <summary>
    /// Success only marks the ad as loaded; nothing appears until Show.
    /// </summary>
    public void LoadAd(AdRequest request) =>
        Load("rewarded", request, () => OnAdLoaded?.Invoke(), e => OnAdFailedToLoad?.Invoke(e));

    public void Show()
    {
        var item = AdOverlay.FullScreenItem(AdKind.Rewarded, "AdMob", Sdk.Simulator.RewardedSeconds, false);
        if (TryShow(item) is { } error)
        {
            Sdk.Raise(() => OnAdFailedToShow?.Invoke(error));
            return;
        }

        // The reward waits for the simulator's RewardDelay while the close is raised with no
        // delay, so OnAdClosed may arrive before OnUserEarnedReward. Listeners should not treat a
        // close as proof that no reward follows.
        item.CountdownEnded = () => Sdk.RaiseReward(() => OnUserEarnedReward?.Invoke(new Reward("coins", 10)));
        item.Closed = _ => Sdk.Raise(() => OnAdClosed?.Invoke());
        Sdk.Raise(() =>
        {
            OnAdOpening?.Invoke();
            OnPaidEvent?.Invoke(new AdValue(25_000, "USD"));
        });
        ApplyScriptedEnd(item);
    }
}

/// <summary>A loaded rewarded interstitial: shown once with a reward callback.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    internal RewardedInterstitialAd(MobileAdsSdk sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
        // The SDK creates this object only after its load has succeeded, so it starts ready. It
        // has no load method of its own: a second Show reports AdNotReady, code 4.
        SetLoaded();
    }

    public event Action<AdError>? OnAdFailedToPresentFullScreenContent;

    public event Action? OnAdDidPresentFullScreenContent;

    public event Action? OnAdDidDismissFullScreenContent;

    public event Action<AdValue>? OnPaidEvent;

    /// <summary>Shows the ad; the reward callback runs on a worker thread when the count-down ends.</summary>
    public void Show(Action<Reward>? userEarnedRewardCallback)
    {
        var item = AdOverlay.FullScreenItem(AdKind.RewardedInterstitial, "AdMob", Sdk.Simulator.RewardedSeconds, false);
        if (TryShow(item) is { } error)
        {
            Sdk.Raise(() => OnAdFailedToPresentFullScreenContent?.Invoke(error));
            return;
        }

        // With a null callback the count-down still ends normally and the reward is dropped.
        item.CountdownEnded = () => Sdk.RaiseReward(() => userEarnedRewardCallback?.Invoke(new Reward("coins", 10)));
        item.Closed = _ => Sdk.Raise(() => OnAdDidDismissFullScreenContent?.Invoke());
        Sdk.Raise(() =>
        {
            OnAdDidPresentFullScreenContent?.Invoke();
            OnPaidEvent?.Invoke(new AdValue(20_000, "USD"));
        });
        ApplyScriptedEnd(item);
    }
}
