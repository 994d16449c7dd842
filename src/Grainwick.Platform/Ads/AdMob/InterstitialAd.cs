/*
 * An interstitial that passes its load and show to the shared base class and turns the callbacks
 * into its own events. A successful load allows one show; Present either reports why it cannot
 * start or raises the opening and, later, the close.
 */
namespace Grainwick.Platform.Ads.AdMob;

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

    public void Show() => Present(
        AdOverlay.FullScreenItem(AdKind.Interstitial, "AdMob", null, false),
        error => OnAdFailedToShow?.Invoke(error),
        opened: () =>
        {
            // Raised together in this order; 12,000 micros are 0.012 USD.
            OnAdOpening?.Invoke();
            OnPaidEvent?.Invoke(new AdValue(12_000, "USD"));
        },
        closed: () => OnAdClosed?.Invoke());
}
