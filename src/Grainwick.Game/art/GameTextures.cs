using Grainwick.Platform.Rendering;

namespace Grainwick.Game.Art;

/// <summary>
/// The game's textures, painted in code: grass, soil, water, crops, tyres, wood, hay, the roof and
/// the finish's checker. Every one tiles, so that tiling and scrolling (water) show no seams.
/// </summary>
public static class GameTextures
{
    private const int Size = TexturePaint.Size;

    /// <summary>Puts every texture into a world's art; the stalks are cut out by their alpha.</summary>
    public static void RegisterInto(ArtLibrary art)
    {
        art.AddTexture("grass", Grass);
        art.AddTexture("soil", Soil);
        art.AddTexture("water", Water);
        art.AddTexture("crop", Crop);
        art.AddTexture("tyre", Tyre);
        art.AddTexture("wood", () => Wood(0.35f));
        art.AddTexture("planks", Planks);
        art.AddTexture("bark", Bark);
        art.AddTexture("leaves", Leaves);
        art.AddTexture("hay", Hay);
        art.AddTexture("roof", Roof);
        art.AddTexture("checker", () => TexturePaint.Paint((x, y) => ((x / 16) + (y / 16)) % 2 == 0 ? (250, 250, 250, 255) : (20, 20, 20, 255)));
        art.AddTexture("stalks", Stalks, cutout: true);
    }

    private static byte[] Grass() => TexturePaint.Paint((x, y) =>
    {
        var n = TexturePaint.Fbm(x, y, 1);
        var blade = TexturePaint.Noise(x, y, 64, 7) > 0.72f ? 18 : 0;
        return ((int)(70 + (40 * n)) + blade, (int)(128 + (50 * n)) + blade, (int)(48 + (20 * n)), 255);
    });

    private static byte[] Soil() => TexturePaint.Paint((x, y) =>
    {
        // Eight furrows across the tile: dark troughs between lit ridges.
        var ridge = 0.5f + (0.5f * MathF.Cos(y * MathF.Tau * 8f / Size));
        var n = TexturePaint.Fbm(x, y, 3);
        var v = 0.55f + (0.3f * ridge) + (0.25f * (n - 0.5f));
        return ((int)(120 * v), (int)(82 * v), (int)(52 * v), 255);
    });

    private static byte[] Water() => TexturePaint.Paint((x, y) =>
    {
        var w = MathF.Sin((x * MathF.Tau * 2f / Size) + (MathF.Sin(y * MathF.Tau * 3f / Size) * 1.5f));
        var n = TexturePaint.Fbm(x, y, 5);
        var hi = w > 0.85f ? 40 : 0;
        return ((int)(40 + (30 * n)) + hi, (int)(100 + (40 * n)) + hi, (int)(170 + (40 * n)) + (hi / 2), 255);
    });

    private static byte[] Crop() => TexturePaint.Paint((x, y) =>
    {
        // Four rows of plants on soil.
        var row = MathF.Abs(((x * 4f / Size) % 1f) - 0.5f);
        var leafy = row < 0.22f && TexturePaint.Noise(x, y, 32, 11) > 0.3f;
        var n = TexturePaint.Fbm(x, y, 9);
        return leafy ? ((int)(80 + (40 * n)), (int)(150 + (60 * n)), (int)(40 + (20 * n)), 255) : ((int)(110 * (0.8f + (0.3f * n))), (int)(78 * (0.8f + (0.3f * n))), (int)(50 * (0.8f + (0.3f * n))), 255);
    });

    private static byte[] Tyre() => TexturePaint.Paint((x, y) =>
    {
        // Tread bars run across the tyre so that a rolling wheel shows it.
        var bar = (x * 16 / Size) % 2 == 0;
        var edge = y < 10 || y > Size - 10;
        var v = bar ? 210 : 120;
        return edge ? (150, 150, 150, 255) : (v, v, v - 4, 255);
    });

    private static byte[] Wood(float grain) => TexturePaint.Paint((x, y) =>
    {
        var n = TexturePaint.Fbm(x, y, 13);
        var g = 0.5f + (0.5f * MathF.Sin((y * MathF.Tau * 6f / Size) + (n * 6f)));
        var v = 0.75f + (grain * (g - 0.5f));
        return ((int)(200 * v), (int)(160 * v), (int)(120 * v), 255);
    });

    private static byte[] Planks()
    {
        var wood = Wood(0.25f);
        return TexturePaint.Paint((x, y) =>
        {
            var i = ((y * Size) + x) * 4;
            var seam = x % 16 == 0;
            var v = seam ? 0.55f : 1f;
            return ((int)(wood[i] * v), (int)(wood[i + 1] * v), (int)(wood[i + 2] * v), 255);
        });
    }

    private static byte[] Bark() => TexturePaint.Paint((x, y) =>
    {
        var n = TexturePaint.Noise(x, y * 1, 16, 21);
        var v = 0.6f + (0.4f * n);
        return ((int)(200 * v), (int)(170 * v), (int)(140 * v), 255);
    });

    private static byte[] Leaves() => TexturePaint.Paint((x, y) =>
    {
        var n = TexturePaint.Fbm(x, y, 31);
        var spot = TexturePaint.Noise(x, y, 32, 33) > 0.6f ? 1.15f : 0.85f;
        var v = (0.7f + (0.4f * n)) * spot;
        return ((int)(200 * v), (int)(230 * v), (int)(190 * v), 255);
    });

    private static byte[] Hay() => TexturePaint.Paint((x, y) =>
    {
        var straw = TexturePaint.Noise(x, y, 64, 41);
        var v = 0.75f + (0.35f * straw);
        return ((int)(255 * v), (int)(235 * v), (int)(190 * v), 255);
    });

    private static byte[] Roof() => TexturePaint.Paint((x, y) =>
    {
        var groove = (x % 12) < 2 ? 0.7f : 1f;
        var n = TexturePaint.Fbm(x, y, 51);
        var v = groove * (0.85f + (0.2f * n));
        return ((int)(255 * v), (int)(255 * v), (int)(255 * v), 255);
    });

    /// <summary>Stalks with ears on a clear ground, ears at the top rows; tiles side by side.</summary>
    private static byte[] Stalks()
    {
        var px = new byte[Size * Size * 4];
        void Put(int x, int y, (int R, int G, int B) c)
        {
            x = ((x % Size) + Size) % Size;
            if (y < 0 || y >= Size)
            {
                return;
            }

            var i = ((y * Size) + x) * 4;
            px[i] = (byte)c.R;
            px[i + 1] = (byte)c.G;
            px[i + 2] = (byte)c.B;
            px[i + 3] = 255;
        }

        var seed = 12345u;
        float Rand()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (seed & 0xFFFF) / 65536f;
        }

        for (var k = 0; k < 22; k++)
        {
            var x0 = (int)(Rand() * Size);
            var top = 8 + (int)(Rand() * 30);
            var lean = (Rand() - 0.5f) * 10f;
            var shade = 0.8f + (0.4f * Rand());
            for (var y = top; y < Size; y++)
            {
                var t = (float)(Size - y) / (Size - top);
                var x = x0 + (int)MathF.Round(lean * t * t);
                var green = ((int)(95 * shade), (int)(160 * shade), (int)(55 * shade));
                Put(x, y, green);
                Put(x + 1, y, green);
            }

            // The ear: a plump golden spike at the top of the stalk.
            var xe = x0 + (int)MathF.Round(lean);
            for (var y = top - 6; y < top + 14; y++)
            {
                var w = y < top ? 1 : 2;
                for (var dx = -w; dx <= w + 1; dx++)
                {
                    Put(xe + dx, y, ((int)(225 * shade), (int)(190 * shade), (int)(80 * shade)));
                }
            }

            // A leaf half-way down.
            var yl = top + 40 + (int)(Rand() * 30);
            var dir = Rand() < 0.5f ? -1 : 1;
            for (var d = 0; d < 10; d++)
            {
                Put(x0 + (dir * d), yl - (d / 2), (80, 150, 50));
                Put(x0 + (dir * d), yl - (d / 2) + 1, (80, 150, 50));
            }
        }

        return px;
    }
}
