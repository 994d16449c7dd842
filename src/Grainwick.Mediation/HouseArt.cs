using Grainwick.Platform.Rendering;

namespace Grainwick.Mediation;

/// <summary>The house ads' picture, painted in code: the interstitial template names it as its sprite.</summary>
public static class HouseArt
{
    public const string Interstitial = "Textures/house_interstitial";

    /// <summary>Adds the picture once; a second module that asks again finds it there.</summary>
    public static void RegisterInto(ArtLibrary art)
    {
        if (!art.HasTexture(Interstitial))
        {
            art.AddTexture(Interstitial, PaintInterstitial);
        }
    }

    /// <summary>A sunny poster: sky over a green hill, a sun, and a light card in the middle for the offer.</summary>
    private static byte[] PaintInterstitial() => TexturePaint.Paint((x, y) =>
    {
        const int size = TexturePaint.Size;
        var t = (float)y / size;
        var hill = y > (size * 0.68f) + (6f * MathF.Sin(x * MathF.Tau / size));
        (int R, int G, int B, int A) c = hill ? ((int)(70 + (30 * t)), (int)(150 + (30 * t)), 60, 255) : ((int)(90 + (90 * t)), (int)(160 + (60 * t)), 235, 255);
        var sun = MathF.Sqrt(MathF.Pow(x - (size * 0.8f), 2) + MathF.Pow(y - (size * 0.2f), 2));
        if (sun < 12f)
        {
            c = (255, 214, 70, 255);
        }

        var card = x > size * 0.2f && x < size * 0.8f && y > size * 0.32f && y < size * 0.62f;
        return card ? (250, 246, 232, 255) : c;
    });
}
