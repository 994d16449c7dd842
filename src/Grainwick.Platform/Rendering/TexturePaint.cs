namespace Grainwick.Platform.Rendering;

/// <summary>Helpers for painting textures in code: a pixel function and tiling noise, so that tiles show no seams.</summary>
public static class TexturePaint
{
    /// <summary>The usual texture size in pixels across.</summary>
    public const int Size = 128;

    /// <summary>Paints a <see cref="Size"/> square texture from a function of the pixel; values are clamped to 0..255.</summary>
    public static byte[] Paint(Func<int, int, (int R, int G, int B, int A)> f)
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b, a) = f(x, y);
                var i = ((y * Size) + x) * 4;
                px[i] = (byte)Math.Clamp(r, 0, 255);
                px[i + 1] = (byte)Math.Clamp(g, 0, 255);
                px[i + 2] = (byte)Math.Clamp(b, 0, 255);
                px[i + 3] = (byte)Math.Clamp(a, 0, 255);
            }
        }

        return px;
    }

    /// <summary>Tiling value noise in 0..1 with the given number of cells across.</summary>
    public static float Noise(int x, int y, int cells, int seed)
    {
        var fx = (float)x * cells / Size;
        var fy = (float)y * cells / Size;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        float H(int i, int j)
        {
            var h = (uint)(((i % cells + cells) % cells) * 73856093) ^ (uint)(((j % cells + cells) % cells) * 19349663) ^ (uint)(seed * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFF) / 65535f;
        }

        var a = H(x0, y0) + ((H(x0 + 1, y0) - H(x0, y0)) * tx);
        var b = H(x0, y0 + 1) + ((H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx);
        return a + ((b - a) * ty);
    }

    /// <summary>Three octaves of <see cref="Noise"/> (4, 8 and 32 cells), in 0..1.</summary>
    public static float Fbm(int x, int y, int seed) =>
        (Noise(x, y, 4, seed) * 0.5f) + (Noise(x, y, 8, seed + 1) * 0.3f) + (Noise(x, y, 32, seed + 2) * 0.2f);

    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
