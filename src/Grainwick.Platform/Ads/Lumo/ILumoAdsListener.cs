namespace Grainwick.Platform.Ads.Lumo;

/// <summary>Hears the Lumo SDK's ad events: every listener hears every placement's events.</summary>
public interface ILumoAdsListener
{
    void OnLumoAdsReady(string placementId);

    void OnLumoAdsDidError(string message);

    void OnLumoAdsDidStart(string placementId);

    void OnLumoAdsDidFinish(string placementId, ShowResult result);
}
