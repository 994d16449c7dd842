namespace Grainwick.Platform.Ads.Lumo;

/// <summary>Where the Lumo banner sits.</summary>
public enum BannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
