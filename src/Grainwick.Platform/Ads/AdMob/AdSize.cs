namespace Grainwick.Platform.Ads.AdMob;

/// <summary>Banner sizes in reference pixels.</summary>
public sealed record AdSize(string Name, float Width, float Height)
{
    public static AdSize Banner { get; } = new("Banner", 320f, 50f);

    /// <summary>As wide as the screen.</summary>
    public static AdSize SmartBanner { get; } = new("SmartBanner", AdOverlay.ReferenceWidth, 50f);

    public static AdSize MediumRectangle { get; } = new("MediumRectangle", 300f, 250f);
}
