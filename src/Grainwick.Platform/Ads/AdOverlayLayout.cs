namespace Grainwick.Platform.Ads;

/// <summary>
/// How the overlay's 1280x720 reference space sits in a window: scaled evenly to fit and centred.
/// The window draws with it and turns pointer positions back into reference points with it.
/// </summary>
public readonly record struct AdOverlayLayout(float Scale, float OffsetX, float OffsetY)
{
    public static AdOverlayLayout For(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return new AdOverlayLayout(1f, 0f, 0f);
        }

        var scale = MathF.Min(width / AdOverlay.ReferenceWidth, height / AdOverlay.ReferenceHeight);
        return new AdOverlayLayout(
            scale,
            (width - (AdOverlay.ReferenceWidth * scale)) / 2f,
            (height - (AdOverlay.ReferenceHeight * scale)) / 2f);
    }

    /// <summary>The window rectangle of a reference rectangle.</summary>
    public AdRect ToScreen(AdRect r) => new(OffsetX + (r.X * Scale), OffsetY + (r.Y * Scale), r.Width * Scale, r.Height * Scale);

    /// <summary>
    /// Where a banner sits in a window of that size: scaled like everything else but kept to the
    /// window's edge it is anchored to, so that it stays a strip at the edge whatever the shape.
    /// </summary>
    public AdRect BannerOnScreen(AdOverlayItem banner, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(banner);
        if (banner.Anchor is not { } anchor)
        {
            return ToScreen(banner.Bounds);
        }

        var w = banner.Bounds.Width * Scale;
        var h = banner.Bounds.Height * Scale;
        var x = anchor switch
        {
            AdAnchor.TopLeft or AdAnchor.BottomLeft => 0f,
            AdAnchor.TopRight or AdAnchor.BottomRight => width - w,
            _ => (width - w) / 2f,
        };
        var y = anchor is AdAnchor.TopLeft or AdAnchor.Top or AdAnchor.TopRight ? 0f : height - h;
        return new AdRect(x, y, w, h);
    }

    /// <summary>The reference point of a window point.</summary>
    public (float X, float Y) ToReference(float x, float y) => ((x - OffsetX) / Scale, (y - OffsetY) / Scale);
}
