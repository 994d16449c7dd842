namespace Grainwick.Platform.Ads.AdMob;

/// <summary>What the full-screen ad objects share: one loaded ad at a time, spent by its show.</summary>
public abstract class FullScreenAd
{
    private readonly Lock _gate = new();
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

    private protected void Load(string format, AdRequest request, Action loaded, Action<AdError> failed)
    {
        if (IsDestroyed)
        {
            Sdk.Raise(() => failed(new AdError(AdError.AdDestroyed, "The ad object was destroyed.")));
            return;
        }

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
                if (_destroyed)
                {
                    return;
                }

                _loaded = true;
            }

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

            if (!Sdk.Simulator.Overlay.TryShowFullScreen(item))
            {
                return new AdError(AdError.AdAlreadyShowing, "Another full-screen ad is showing.");
            }

            _loaded = false;
            return null;
        }
    }

    /// <summary>
    /// Shows the loaded ad on the overlay. A failure to show is raised as such; otherwise the close
    /// (and for a rewarding ad the reward at the count-down's end) is wired, the opening is raised
    /// and the scripted end applies.
    /// </summary>
    private protected void Present(AdOverlayItem item, Action<AdError> failedToShow, Action opened, Action closed, Action? earned = null)
    {
        if (TryShow(item) is { } error)
        {
            Sdk.Raise(() => failedToShow(error));
            return;
        }

        if (earned is not null)
        {
            item.CountdownEnded = () => Sdk.RaiseReward(earned);
        }

        item.Closed = _ => Sdk.Raise(closed);
        Sdk.Raise(opened);
        ApplyScriptedEnd(item);
    }

    /// <summary>Applies a scripted end to an ad just shown.</summary>
    private protected void ApplyScriptedEnd(AdOverlayItem item)
    {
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
