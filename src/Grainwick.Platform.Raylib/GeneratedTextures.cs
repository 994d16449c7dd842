/*
 * Builds the named textures from code and hands them out by name. The constructor walks
 * TextureNames.All, finds each name's painter, lets it fill an RGBA byte array and uploads that to
 * the graphics card, so the Raylib window must be open first. Most painters give Paint a function
 * from pixel to colour and draw their irregularity from Noise or Fbm; Stalks writes its pixels
 * directly. The noise and the random numbers use fixed seeds, so each run paints the same
 * pictures. The dictionary owns the uploaded textures until Dispose.
 */
using Grainwick.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// The game's textures, painted in code at start-up: every one tiles, so that tiling and
/// scrolling (water) show no seams. Unknown names fall back to plain white.
/// </summary>
internal sealed unsafe class GeneratedTextures : IDisposable
{
    /// <summary>
    /// The noise cell counts and wave counts are relative to this size, but the checker squares,
    /// plank seams, tyre edges and panel corners are in pixels and would not scale with it.
    /// </summary>
    public const int Size = 128;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public GeneratedTextures()
    {
        foreach (var name in TextureNames.All)
        {
            // With no match FirstOrDefault gives an empty tuple whose Paint is null, so a name in
            // TextureNames.All without a painter stops start-up here. A painter whose name is not
            // in that list is not run.
            var paint = Painters.FirstOrDefault(p => p.Name == name).Paint
                ?? throw new InvalidOperationException($"No painter for the texture \"{name}\".");
            _textures[name] = Upload(paint());
        }

        // The fallback for Get, so "white" must stay in TextureNames.All or this lookup throws.
        White = _textures["white"];
    }

    public Texture2D White { get; }

    /// <summary>
    /// Unlike Get, this reports an unknown name instead of hiding it behind white.
    /// </summary>
    public bool TryGet(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    public Texture2D Get(string name) => name.Length > 0 && _textures.TryGetValue(name, out var t) ? t : White;

    /// <summary>Adds a texture loaded elsewhere (UI sprites from files).</summary>
    public void Add(string name, Texture2D texture) => _textures[name] = texture;

    /// <summary>
    /// Textures handed in through Add are unloaded too, so their loader must not unload them as
    /// well. Clearing the dictionary keeps a second call from unloading twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            RL.UnloadTexture(t);
        }

        _textures.Clear();
    }

    /// <summary>
    /// The entries are functions, not pixels, so nothing is painted until the constructor calls
    /// them.
    /// </summary>
    private static (string Name, Func<byte[]> Paint)[] Painters { get; } =
    [
        ("white", () => Paint((_, _) => (255, 255, 255, 255))),
        ("grass", Grass),
        ("soil", Soil),
        ("water", Water),
        ("crop", Crop),
        ("tyre", Tyre),
        ("wood", () => Wood(0.35f)),
        ("planks", Planks),
        ("bark", Bark),
        ("leaves", Leaves),
        ("hay", Hay),
        ("roof", Roof),
        ("checker", () => Paint((x, y) => ((x / 16) + (y / 16)) % 2 == 0 ? (250, 250, 250, 255) : (20, 20, 20, 255))),
        ("round", Round),
        ("panel", Panel),
        ("stalks", Stalks),
    ];

    /// <summary>
    /// Calls f once per pixel, row by row, and stores four bytes each. Clamping lets painters
    /// overshoot: Hay's red can reach 280 and is stored as 255.
    /// </summary>
    private static byte[] Paint(Func<int, int, (int R, int G, int B, int A)> f)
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
    private static float Noise(int x, int y, int cells, int seed)
    {
        // Converts the pixel to cell units: with 4 cells, x = 48 gives 1.5, which is cell 1 and
        // half-way across it.
        var fx = (float)x * cells / Size;
        var fy = (float)y * cells / Size;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        // Hashes a grid corner to a fixed value in 0..1. Corner numbers wrap at the cell count, so
        // with 4 cells corner 4 equals corner 0 and the right and bottom edges meet the left and
        // top. The products rely on integer overflow wrapping round.
        float H(int i, int j)
        {
            var h = (uint)(((i % cells + cells) % cells) * 73856093) ^ (uint)(((j % cells + cells) % cells) * 19349663) ^ (uint)(seed * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFF) / 65535f;
        }

        // Blends along x on the cell's upper and lower edges, then between the two along y.
        var a = H(x0, y0) + ((H(x0 + 1, y0) - H(x0, y0)) * tx);
        var b = H(x0, y0 + 1) + ((H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx);
        return a + ((b - a) * ty);
    }

    /// <summary>
    /// Eases 0..1 with zero slope at both ends, which hides the cell borders; 0.25 becomes about
    /// 0.16.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - (2f * t));

    /// <summary>
    /// Three layers from coarse to fine; the weights add up to 1, so the result stays in 0..1.
    /// </summary>
    private static float Fbm(int x, int y, int seed) =>
        (Noise(x, y, 4, seed) * 0.5f) + (Noise(x, y, 8, seed + 1) * 0.3f) + (Noise(x, y, 32, seed + 2) * 0.2f);

    private static byte[] Grass() => Paint((x, y) =>
    {
        var n = Fbm(x, y, 1);
        var blade = Noise(x, y, 64, 7) > 0.72f ? 18 : 0;
        return ((int)(70 + (40 * n)) + blade, (int)(128 + (50 * n)) + blade, (int)(48 + (20 * n)), 255);
    });

    private static byte[] Soil() => Paint((x, y) =>
    {
        // Eight furrows across the tile: dark troughs between lit ridges.
        var ridge = 0.5f + (0.5f * MathF.Cos(y * MathF.Tau * 8f / Size));
        var n = Fbm(x, y, 3);
        // The brightness stays between 0.425 and 0.975, with the furrows outweighing the noise.
        var v = 0.55f + (0.3f * ridge) + (0.25f * (n - 0.5f));
        return ((int)(120 * v), (int)(82 * v), (int)(52 * v), 255);
    });

    private static byte[] Water() => Paint((x, y) =>
    {
        // Two waves across, bent by three down the tile. Both counts must stay whole for the edges
        // to meet; the bend of 1.5 is free.
        var w = MathF.Sin((x * MathF.Tau * 2f / Size) + (MathF.Sin(y * MathF.Tau * 3f / Size) * 1.5f));
        var n = Fbm(x, y, 5);
        var hi = w > 0.85f ? 40 : 0;
        return ((int)(40 + (30 * n)) + hi, (int)(100 + (40 * n)) + hi, (int)(170 + (40 * n)) + (hi / 2), 255);
    });

    private static byte[] Crop() => Paint((x, y) =>
    {
        // Four rows of plants on soil.
        var row = MathF.Abs(((x * 4f / Size) % 1f) - 0.5f);
        // Each row is 32 pixels wide and row is the distance from its middle, so 0.22 keeps about
        // 7 pixels either side. The noise test leaves gaps between plants.
        var leafy = row < 0.22f && Noise(x, y, 32, 11) > 0.3f;
        var n = Fbm(x, y, 9);
        return leafy ? ((int)(80 + (40 * n)), (int)(150 + (60 * n)), (int)(40 + (20 * n)), 255) : ((int)(110 * (0.8f + (0.3f * n))), (int)(78 * (0.8f + (0.3f * n))), (int)(50 * (0.8f + (0.3f * n))), 255);
    });

    private static byte[] Tyre() => Paint((x, y) =>
    {
        // Tread bars run across the tyre so that a rolling wheel shows it.
        var bar = (x * 16 / Size) % 2 == 0;
        var edge = y < 10 || y > Size - 10;
        var v = bar ? 210 : 120;
        return edge ? (150, 150, 150, 255) : (v, v, v - 4, 255);
    });

    private static byte[] Wood(float grain) => Paint((x, y) =>
    {
        var n = Fbm(x, y, 13);
        // Six rings down the tile, shifted by up to 6 radians of noise so that they waver. The
        // grain argument sets only their contrast: 0.35 gives brightness from 0.575 to 0.925.
        var g = 0.5f + (0.5f * MathF.Sin((y * MathF.Tau * 6f / Size) + (n * 6f)));
        var v = 0.75f + (grain * (g - 0.5f));
        return ((int)(200 * v), (int)(160 * v), (int)(120 * v), 255);
    });

    private static byte[] Planks()
    {
        // Painted once before the loop; calling Wood inside the lambda would repaint the whole
        // tile for each pixel.
        var wood = Wood(0.25f);
        return Paint((x, y) =>
        {
            var i = ((y * Size) + x) * 4;
            var seam = x % 16 == 0;
            var v = seam ? 0.55f : 1f;
            return ((int)(wood[i] * v), (int)(wood[i + 1] * v), (int)(wood[i + 2] * v), 255);
        });
    }

    private static byte[] Bark() => Paint((x, y) =>
    {
        var n = Noise(x, y * 1, 16, 21);
        var v = 0.6f + (0.4f * n);
        return ((int)(200 * v), (int)(170 * v), (int)(140 * v), 255);
    });

    private static byte[] Leaves() => Paint((x, y) =>
    {
        var n = Fbm(x, y, 31);
        // Two fixed levels instead of a blend give hard-edged patches of light and shade.
        var spot = Noise(x, y, 32, 33) > 0.6f ? 1.15f : 0.85f;
        var v = (0.7f + (0.4f * n)) * spot;
        return ((int)(200 * v), (int)(230 * v), (int)(190 * v), 255);
    });

    private static byte[] Hay() => Paint((x, y) =>
    {
        var straw = Noise(x, y, 64, 41);
        var v = 0.75f + (0.35f * straw);
        return ((int)(255 * v), (int)(235 * v), (int)(190 * v), 255);
    });

    private static byte[] Roof() => Paint((x, y) =>
    {
        var groove = (x % 12) < 2 ? 0.7f : 1f;
        var n = Fbm(x, y, 51);
        var v = groove * (0.85f + (0.2f * n));
        return ((int)(255 * v), (int)(255 * v), (int)(255 * v), 255);
    });

    /// <summary>Stalks with ears on a clear ground, ears at the top rows; tiles side by side.</summary>
    private static byte[] Stalks()
    {
        // A new array is all zero, hence fully transparent; only Put makes a pixel opaque.
        var px = new byte[Size * Size * 4];
        void Put(int x, int y, (int R, int G, int B) c)
        {
            // Wrapping x carries a stalk over the side edge to the other side, while rows outside
            // the tile are dropped.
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

        // The state must not be zero, as xorshift would then return only zeros. Each stalk uses
        // the numbers in sequence, so an added or moved Rand call changes the stalks that follow.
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
                // t runs from nearly 0 at the ground to 1 at the top, and squaring it bends the
                // stalk mostly near the tip: a lean of 4 gives 1 pixel half-way and 4 at the top.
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
                // The extra column on the right centres the ear on the two-pixel stalk: 4 pixels
                // wide above the top, 6 below it.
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
                // The leaf climbs one pixel for every two it goes outwards, and the second Put
                // makes it two pixels thick.
                Put(x0 + (dir * d), yl - (d / 2), (80, 150, 50));
                Put(x0 + (dir * d), yl - (d / 2) + 1, (80, 150, 50));
            }
        }

        return px;
    }

    /// <summary>A white disc with a soft edge, for round UI images.</summary>
    private static byte[] Round() => Paint((x, y) =>
    {
        var d = MathF.Sqrt(MathF.Pow(x + 0.5f - (Size / 2f), 2) + MathF.Pow(y + 0.5f - (Size / 2f), 2));
        // Alpha is full up to 62.5 pixels from the centre, half at 63.25 and zero from 64 on.
        var a = Math.Clamp((Size / 2f) - d, 0f, 1.5f) / 1.5f;
        return (255, 255, 255, (int)(255 * a));
    });

    /// <summary>A white panel with rounded corners, for buttons and dialogs.</summary>
    private static byte[] Panel() => Paint((x, y) =>
    {
        const float r = 20f;
        // Finds the nearest point of the inner rectangle from 20 to 108. Pixels inside it have
        // distance 0 and are opaque; beyond it the distance rounds the corners and also softens
        // the straight edges.
        var cx = Math.Clamp(x + 0.5f, r, Size - r);
        var cy = Math.Clamp(y + 0.5f, r, Size - r);
        var d = MathF.Sqrt(MathF.Pow(x + 0.5f - cx, 2) + MathF.Pow(y + 0.5f - cy, 2));
        var a = Math.Clamp(r - d, 0f, 1.5f) / 1.5f;
        return (255, 255, 255, (int)(255 * a));
    });

    private static Texture2D Upload(byte[] pixels)
    {
        // Pins the array so that the collector cannot move it while Raylib reads it. The image
        // only borrows this memory, so it must not go to UnloadImage, which would try to free it.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            // Comes before the filter because trilinear filtering needs the mipmaps; ref lets the
            // call record their count in tex.
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            // Repeat lets coordinates beyond 1 tile the picture instead of stretching its edge.
            RL.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }
}
