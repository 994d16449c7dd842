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

    /// <summary>The reference point of a window point.</summary>
    public (float X, float Y) ToReference(float x, float y) => ((x - OffsetX) / Scale, (y - OffsetY) / Scale);
}
