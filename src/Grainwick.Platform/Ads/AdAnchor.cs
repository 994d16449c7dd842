namespace Grainwick.Platform.Ads;

/// <summary>Where a banner is anchored on the screen.</summary>
public enum AdAnchor
{
    TopLeft,
    Top,
    TopRight,
    BottomLeft,
    Bottom,
    BottomRight,
}
