/*
 * Loads and shows a Lumo rewarded placement and turns the SDK's listener events into the static
 * callbacks of RewardedBase. Initialize registers this object as a listener and reads the
 * placement id, so it comes before LoadAd and ShowAd. A ready event lets ShowAd work, and a finish
 * event reports a completion or a skip. Event handling is posted to the main thread, and events
 * naming another placement are dropped.
 */
using Grainwick.Platform.Ads.Lumo;

namespace Grainwick.Mediation.Adapters.Lumo;

/// <summary>
/// Lumo rewarded ads behind the rewarded contract, acting on its own placement only. The ad is
/// spent once it starts, so readiness ends there.
/// </summary>
public sealed class LumoRewarded : RewardedBase, ILumoAdsListener
{
    /// <summary>
    /// Kept from the SDK's events rather than asked of the SDK, so it changes only when the posted
    /// work runs.
    /// </summary>
    private bool _isAdLoaded;
    private string placementID = "";
    private readonly LoadRetry _retry = new("LumoAds Rewarded");

    public string PlacementId => placementID;

    public override void Initialize(string id, string appId, NetworkType.Consent consent)
    {
        QuillonPlatform.Lumo.AddListener(this);
        LumoSetup.InitializeSdk(appId, consent);
        placementID = LumoSetup.Ids.RewardedPlacementID;
    }

    // Lumo's errors name no placement, so only the time-out can tell this placement's load failed.
    public override void LoadAd()
    {
        QuillonPlatform.Lumo.Load(placementID);
        _retry.Started(LoadAd);
    }

    public override bool isAdLoaded() => _isAdLoaded;

    public override void ShowAd()
    {
        if (_isAdLoaded)
        {
            QuillonPlatform.Lumo.Show(placementID);
        }
    }

    public void OnLumoAdsReady(string placementId) => QuillonPlatform.Post(() =>
    {
        if (placementId != placementID)
        {
            return;
        }

        // Readiness and the retry state are settled before RaiseAdLoaded, so a subscriber can call
        // ShowAd straight from the callback.
        _isAdLoaded = true;
        _retry.Succeeded();
        RaiseAdLoaded();
        Logs.ShowLog("LumoAds Rewarded Ad Available", LogType.Log);
    });

    public void OnLumoAdsDidError(string message) =>
        QuillonPlatform.Post(() => Logs.ShowLog("LumoAds Rewarded Ad Error: " + message, LogType.Log));

    public void OnLumoAdsDidStart(string placementId) => QuillonPlatform.Post(() =>
    {
        if (placementId == placementID)
        {
            _isAdLoaded = false;
        }
    });

    public void OnLumoAdsDidFinish(string placementId, ShowResult result) => QuillonPlatform.Post(() =>
    {
        if (placementId != placementID)
        {
            return;
        }

        switch (result)
        {
            case ShowResult.Failed:
                Logs.ShowLog("LumoAds Rewarded Ad Failed to Complete", LogType.Log);
                break;
            case ShowResult.Skipped:
                RaiseAdSkipped();
                Logs.ShowLog("LumoAds Rewarded Ad Skipped", LogType.Log);
                break;
            case ShowResult.Finished:
                _isAdLoaded = false;
                // The reload comes before RaiseAdCompleted, so an exception in a subscriber cannot
                // prevent it. Readiness is cleared first and returns with the next ready event.
                LoadAd();
                RaiseAdCompleted();
                Logs.ShowLog("LumoAds Rewarded Ad Completed", LogType.Log);
                break;
        }
    });
}
