namespace Grainwick.Platform.Ads.AdMob;

/// <summary>Where an AdMob banner is anchored.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
