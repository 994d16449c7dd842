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
    public void Show(Action<Reward>? userEarnedRewardCallback)
    {
        var item = AdOverlay.FullScreenItem(AdKind.RewardedInterstitial, "AdMob", Sdk.Simulator.RewardedSeconds, false);
        if (TryShow(item) is { } error)
        {
            Sdk.Raise(() => OnAdFailedToPresentFullScreenContent?.Invoke(error));
            return;
        }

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
