/*
 * Presents a rewarded ad through the load and show steps inherited from FullScreenAd, whose
 * callbacks are turned into this class's public events.
 */
namespace Grainwick.Platform.Ads.AdMob;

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
    /// The lambdas read the events when they run, so a handler added before the load answers is
    /// still called.
    /// </summary>
    public void LoadAd(AdRequest request) =>
        Load("rewarded", request, () => OnAdLoaded?.Invoke(), e => OnAdFailedToLoad?.Invoke(e));

    /// <summary>
    /// The count-down length is read from the simulator at each call, 5 seconds by default; the
    /// final false keeps the ad up after it ends, until it is closed.
    /// </summary>
    public void Show() => Present(
        AdOverlay.FullScreenItem(AdKind.Rewarded, "AdMob", Sdk.Simulator.RewardedSeconds, false),
        error => OnAdFailedToShow?.Invoke(error),
        opened: () =>
        {
            OnAdOpening?.Invoke();
            OnPaidEvent?.Invoke(new AdValue(25_000, "USD"));
        },
        closed: () => OnAdClosed?.Invoke(),
        earned: () => OnUserEarnedReward?.Invoke(new Reward("coins", 10)));
}
