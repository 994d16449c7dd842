namespace Grainwick.Platform.Ads.AdMob;

/// <summary>A loaded rewarded interstitial: shown once with a reward callback.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    internal RewardedInterstitialAd(MobileAdsSdk sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
        SetLoaded();
    }

    public event Action<AdError>? OnAdFailedToPresentFullScreenContent;

    public event Action? OnAdDidPresentFullScreenContent;

    public event Action? OnAdDidDismissFullScreenContent;

    public event Action<AdValue>? OnPaidEvent;

    /// <summary>Shows the ad; the reward callback runs on a worker thread when the count-down ends.</summary>
    public void Show(Action<Reward>? userEarnedRewardCallback) => Present(
        AdOverlay.FullScreenItem(AdKind.RewardedInterstitial, "AdMob", Sdk.Simulator.RewardedSeconds, false),
        error => OnAdFailedToPresentFullScreenContent?.Invoke(error),
        opened: () =>
        {
            OnAdDidPresentFullScreenContent?.Invoke();
            OnPaidEvent?.Invoke(new AdValue(20_000, "USD"));
        },
        closed: () => OnAdDidDismissFullScreenContent?.Invoke(),
        earned: () => userEarnedRewardCallback?.Invoke(new Reward("coins", 10)));
}
