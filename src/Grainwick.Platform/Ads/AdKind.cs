namespace Grainwick.Platform.Ads;

/// <summary>The kinds of ad the overlay shows.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    Banner,
    Native,
}
