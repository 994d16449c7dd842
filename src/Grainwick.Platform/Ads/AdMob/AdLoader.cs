/*
 * Loads native ads for one unit and reports their life through events. LoadAd hands a NativeAd
 * that points back to this loader to its listeners; Impression later puts that ad on the overlay
 * and raises the impression, paid and click events here, on worker threads.
 */
namespace Grainwick.Platform.Ads.AdMob;

/// <summary>A loader of unified native ads for one unit.</summary>
public sealed class AdLoader
{
    private readonly MobileAdsSdk _sdk;

    internal AdLoader(MobileAdsSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action<NativeAd>? OnNativeAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnNativeAdClicked;

    public event Action? OnNativeAdImpression;

    public event Action<AdValue>? OnPaidEvent;

    public void LoadAd(AdRequest request)
    {
        // Decided and recorded at the call, so a network change during the latency no longer
        // alters the answer.
        var outcome = _sdk.DecideLoad("native", AdUnitId, request);
        _sdk.Simulator.Worker.Run(_sdk.Simulator.LoadLatency, () =>
        {
            if (MobileAdsSdk.ErrorFor(outcome) is { } error)
            {
                OnAdFailedToLoad?.Invoke(error);
                return;
            }

            OnNativeAdLoaded?.Invoke(new NativeAd(this));
        });
    }

    internal void Impression(NativeAd ad)
    {
        var item = AdOverlay.NativeItem("AdMob", ad.GetHeadlineText(), ad.GetCallToActionText(), ad.IsOnScreen);
        // Set before the item joins the overlay, so a click finds its handler.
        item.Clicked = () => _sdk.Raise(() => OnNativeAdClicked?.Invoke());
        ad.Item = item;
        _sdk.Simulator.Overlay.Add(item);
        _sdk.Raise(() =>
        {
            OnNativeAdImpression?.Invoke();
            OnPaidEvent?.Invoke(new AdValue(4_000, "USD"));
        });
    }
}
