using Grainwick.Platform.Ads.Lumo;

namespace Grainwick.Mediation.Adapters.Lumo;

/// <summary>
/// Lumo interstitials behind the interstitial contract. The SDK tells every listener about every
/// placement; this adapter acts on its own placement only. Readiness is asked of the SDK each time.
/// </summary>
public sealed class LumoInterstitial : InterstitialBase, ILumoAdsListener
{
    private string placementID = "";
    private readonly LoadRetry _retry = new("LumoAds Interstitial");

    public string PlacementId => placementID;

    public override void Initialize(string id, string appId, NetworkType.Consent consent)
    {
        QuillonPlatform.Lumo.AddListener(this);
        LumoSetup.InitializeSdk(appId, consent);
        placementID = LumoSetup.Ids.InterstitialPlacementID;
    }

    // Lumo's errors name no placement, so only the time-out can tell this placement's load failed.
    public override void LoadAd()
    {
        QuillonPlatform.Lumo.Load(placementID);
        _retry.Started(LoadAd);
    }

    public override bool isAdLoaded()
    {
        var ready = QuillonPlatform.Lumo.IsReady(placementID);
        Logs.ShowLog(ready ? "Lumo Ads Interstitial Loaded" : "Lumo Ads Interstitial not Loaded", LogType.Log);
        return ready;
    }

    public override void ShowAd()
    {
        if (isAdLoaded())
        {
            QuillonPlatform.Lumo.Show(placementID);
        }
    }

    public void OnLumoAdsReady(string placementId) => QuillonPlatform.Post(() =>
    {
        if (placementId == placementID)
        {
            _retry.Succeeded();
            Logs.ShowLog("LumoAds Interstitial Ad Available", LogType.Log);
        }
    });

    public void OnLumoAdsDidError(string message)
    {
    }

    public void OnLumoAdsDidStart(string placementId)
    {
    }

    public void OnLumoAdsDidFinish(string placementId, ShowResult result) => QuillonPlatform.Post(() =>
    {
        if (placementId != placementID)
        {
            return;
        }

        switch (result)
        {
            case ShowResult.Failed:
                Logs.ShowLog("LumoAds Interstitial Ad Failed to Complete", LogType.Log);
                break;
            case ShowResult.Skipped:
                LoadAd();
                Logs.ShowLog("LumoAds Interstitial Ad Skipped", LogType.Log);
                RaiseAdClosed();
                break;
            case ShowResult.Finished:
                LoadAd();
                Logs.ShowLog("LumoAds Interstitial Ad Completed", LogType.Log);
                RaiseAdClosed();
                break;
        }
    });
}
