using Grainwick.Platform.Rendering;

namespace Grainwick.Game.Art;

/// <summary>
/// The game's textures, painted in code: grass, soil, water, crops, tyres, wood, hay, the roof and
/// the finish's checker, and the crops' bundles. Every one tiles, so that tiling and scrolling (water) show no seams.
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
        art.AddTexture("straw", Straw);
        art.AddTexture("sunheads", () => TexturePaint.Paint(SunflowerHeads));
        art.AddTexture("sunflowercrate", () => TexturePaint.Paint((x, y) => Crate(x, y, SunflowerHeads)));
        art.AddTexture("cobs", () => TexturePaint.Paint(Cobs));
        art.AddTexture("corncrate", () => TexturePaint.Paint((x, y) => Crate(x, y, Cobs)));
        art.AddTexture("sack", Sack);
        art.AddTexture("cotton", Cotton);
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

    /// <summary>Golden straw: strands running across, a row or two of pixels each.</summary>
    private static byte[] Straw() => TexturePaint.Paint((x, y) =>
    {
        var strand = TexturePaint.Noise(0, y, 64, 61);
        var lumps = TexturePaint.Noise(x, y, 16, 62);
        var v = 0.74f + (0.24f * strand) + (0.18f * (lumps - 0.5f));
        if (strand < 0.18f)
        {
            v *= 0.78f;
        }

        return ((int)(252 * v), (int)(204 * v), (int)(92 * v), 255);
    });

    /// <summary>Sunflower heads packed four by four: a dark seed disc in a ring of yellow petals, leaves between.</summary>
    private static (int R, int G, int B, int A) SunflowerHeads(int x, int y)
    {
        const int n = 4;
        var fy = (float)y * n / Size;
        var row = (int)fy;
        // Odd rows sit half a head across; with an even count of rows the tile still wraps.
        var fx = ((float)x * n / Size) + (row % 2 == 1 ? 0.5f : 0f);
        var dx = (fx - MathF.Floor(fx)) - 0.5f;
        var dy = (fy - row) - 0.5f;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        var petal = 0.42f + (0.1f * MathF.Abs(MathF.Cos(6f * MathF.Atan2(dy, dx))));
        var speck = TexturePaint.Noise(x, y, 64, 71);
        if (d < 0.2f)
        {
            var v = 0.7f + (0.5f * speck);
            return ((int)(72 * v), (int)(44 * v), (int)(20 * v), 255);
        }

        if (d < 0.24f)
        {
            return (120, 70, 18, 255);
        }

        if (d < petal)
        {
            var v = 1f - (0.3f * (d - 0.24f) / 0.28f);
            return ((int)(255 * v), (int)(206 * v), (int)(34 * v), 255);
        }

        var leaf = 0.7f + (0.4f * TexturePaint.Fbm(x, y, 72));
        return ((int)(58 * leaf), (int)(104 * leaf), (int)(36 * leaf), 255);
    }

    /// <summary>Yellow cobs lying side by side, four rows a tile, kernels showing, each with a pale husk at one end.</summary>
    private static (int R, int G, int B, int A) Cobs(int x, int y)
    {
        const int rows = 4;
        const int cell = Size / rows;
        var row = y / cell;
        var dy = (y % cell) - (cell / 2f) + 0.5f;
        // Each row's cobs shifted by its own amount so that the heap looks tumbled; wraps across.
        var shift = (row * 37) % Size;
        var along = (((x + shift) % Size) + Size) % Size;
        var cob = along % 64;
        var dx = cob - 31.5f;
        const float half = 27f;
        const float girth = 12f;
        var e = ((dx / half) * (dx / half)) + ((dy / girth) * (dy / girth));
        if (e < 1f)
        {
            if (dx > half - 9f)
            {
                // The husk: pale green leaves wrapped round the stalk end.
                var h = 0.8f + (0.3f * TexturePaint.Noise(x, y, 32, 81));
                return ((int)(196 * h), (int)(204 * h), (int)(120 * h), 255);
            }

            var kernel = ((cob % 5) == 0) || (((y % cell) + ((cob / 5) % 2 * 2)) % 4 == 0);
            var shade = 1f - (0.35f * MathF.Abs(dy) / girth);
            var v = kernel ? shade * 0.72f : shade;
            return ((int)(250 * v), (int)(196 * v), (int)(44 * v), 255);
        }

        // The gaps: shadow between the cobs.
        var g = 0.6f + (0.3f * TexturePaint.Fbm(x, y, 82));
        return ((int)(104 * g), (int)(78 * g), (int)(34 * g), 255);
    }

    /// <summary>
    /// A crate's side: a frame round the face and three slats across, the crop showing through the
    /// gaps in shadow. Every face of a box wears one whole tile, so the frame sits at its edges.
    /// </summary>
    private static (int R, int G, int B, int A) Crate(int x, int y, Func<int, int, (int R, int G, int B, int A)> crop)
    {
        var frame = x < 9 || x >= Size - 9 || y < 7 || y >= Size - 7;
        var slat = y is (>= 37 and < 60) or (>= 76 and < 100);
        if (frame || slat)
        {
            var n = TexturePaint.Fbm(x, y, 91);
            var grain = 0.5f + (0.5f * MathF.Sin((x * MathF.Tau * 3f / Size) + (n * 7f)));
            var v = (0.78f + (0.16f * grain)) * (frame ? 0.85f : 1f);
            var edge = !frame && (y is 37 or 59 or 76 or 99) ? 0.7f : 1f;
            return ((int)(196 * v * edge), (int)(146 * v * edge), (int)(92 * v * edge), 255);
        }

        var (r, g, b, _) = crop(x, y);
        return ((int)(r * 0.8f), (int)(g * 0.8f), (int)(b * 0.8f), 255);
    }

    /// <summary>
    /// Pale woven sacking with a green label on each flank: a sphere's seam (u = 0) and its far side
    /// (u = 0.5) face along X, so a sack lying along Z shows one label to each side.
    /// </summary>
    private static byte[] Sack() => TexturePaint.Paint((x, y) =>
    {
        var weave = ((x / 2) + (y / 2)) % 2 == 0 ? 1f : 0.93f;
        var v = weave * (0.88f + (0.16f * TexturePaint.Fbm(x, y, 101)));
        var across = Math.Min(Math.Abs(x - 64), Math.Min(x, Size - x));
        var label = across < 13 && y is >= 46 and < 82;
        var stripe = label && y is >= 60 and < 68;
        return stripe ? ((int)(236 * v), (int)(226 * v), (int)(196 * v), 255)
            : label ? ((int)(62 * v), (int)(132 * v), (int)(70 * v), 255)
            : ((int)(246 * v), (int)(236 * v), (int)(208 * v), 255);
    });

    /// <summary>Fluffy white cotton: packed round puffs fading to a pale blue-grey shade between them, a few specks.</summary>
    private static byte[] Cotton() => TexturePaint.Paint((x, y) =>
    {
        const int n = 8;
        var fy = (float)y * n / Size;
        var row = (int)fy;
        var fx = ((float)x * n / Size) + (row % 2 == 1 ? 0.5f : 0f);
        var dx = (fx - MathF.Floor(fx)) - 0.5f;
        var dy = (fy - row) - 0.5f;
        // Puffs a little apart in size, by their place, so that the packing looks loose.
        var size = 0.5f + (0.12f * TexturePaint.Noise((int)fx * Size / n, row * Size / n, n, 114));
        var d = MathF.Sqrt((dx * dx) + (dy * dy)) / size;
        if (TexturePaint.Noise(x, y, 64, 113) > 0.9f && d < 0.7f)
        {
            return (150, 124, 96, 255);
        }

        // Soft edges: the rim fades into the shade between puffs, with no line where they meet.
        var puff = Math.Clamp(1f - (d * d), 0f, 1f);
        var k = Math.Clamp(0.45f + (0.55f * puff) + (0.12f * (TexturePaint.Fbm(x, y, 112) - 0.5f)), 0f, 1f);
        return ((int)(212 + (43 * k)), (int)(218 + (37 * k)), (int)(230 + (22 * k)), 255);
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
