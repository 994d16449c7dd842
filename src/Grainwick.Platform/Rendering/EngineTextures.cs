namespace Grainwick.Platform.Rendering;

/// <summary>The engine's own textures: plain white, a soft disc (round images, shadows) and a rounded panel.</summary>
internal static class EngineTextures
{
    public static void RegisterInto(ArtLibrary art)
    {
        art.AddTexture("white", () => TexturePaint.Paint((_, _) => (255, 255, 255, 255)));
        art.AddTexture("round", Round);
        art.AddTexture("panel", Panel);
    }

    private const int Size = TexturePaint.Size;

    /// <summary>A white disc with a soft edge, for round UI images.</summary>
    private static byte[] Round() => TexturePaint.Paint((x, y) =>
    {
        var d = MathF.Sqrt(MathF.Pow(x + 0.5f - (Size / 2f), 2) + MathF.Pow(y + 0.5f - (Size / 2f), 2));
        var a = Math.Clamp((Size / 2f) - d, 0f, 1.5f) / 1.5f;
        return (255, 255, 255, (int)(255 * a));
    });

    /// <summary>A white panel with rounded corners, for buttons and dialogs.</summary>
    private static byte[] Panel() => TexturePaint.Paint((x, y) =>
    {
        const float r = 20f;
        var cx = Math.Clamp(x + 0.5f, r, Size - r);
        var cy = Math.Clamp(y + 0.5f, r, Size - r);
        var d = MathF.Sqrt(MathF.Pow(x + 0.5f - cx, 2) + MathF.Pow(y + 0.5f - cy, 2));
        var a = Math.Clamp(r - d, 0f, 1.5f) / 1.5f;
        return (255, 255, 255, (int)(255 * a));
    });
}
