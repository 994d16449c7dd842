/*
 * Checks FontAtlas in two ways: the arithmetic that cuts the atlas height, which needs no display,
 * and the finished font, which does. The second test loads the same typeface through raylib and
 * through FontAtlas, compares their glyph data, then has Draw render the same text with both and
 * compares the pixels. The fonts live on the GPU, so loading, drawing and unloading all happen
 * between InitWindow and CloseWindow.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib.Tests;

/// <summary>The game's fonts are packed small, yet draw every letter exactly as Raylib's own font loader would.</summary>
[Collection("Window")]
public sealed unsafe class FontAtlasTests
{
    /// <summary>
    /// The expected height is the lowest rectangle's bottom plus the padding, rounded up, then held
    /// between 1 and the atlas height. In the second row 76 + 61.5 + 4 = 141.5 gives 142; in the
    /// third 1000 + 60 + 4 = 1064 is held to 1024.
    /// </summary>
    public static TheoryData<float[], int, int, int> Heights => new()
    {
        // Rectangles as x, y, width, height; the padding below the lowest one counts.
        { new float[] { 4, 4, 30, 60, 40, 4, 20, 60 }, 4, 1024, 68 },
        { new float[] { 4, 4, 30, 60, 4, 76, 30, 61.5f }, 4, 1024, 142 },
        // Never taller than the atlas, never empty.
        { new float[] { 4, 1000, 30, 60 }, 4, 1024, 1024 },
        { Array.Empty<float>(), 0, 512, 1 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_atlas_is_cut_below_its_lowest_glyph(float[] rects, int padding, int atlasHeight, int expected)
    {
        var recs = new Rectangle[rects.Length / 4];
        for (var i = 0; i < recs.Length; i++)
        {
            recs[i] = new Rectangle(rects[i * 4], rects[(i * 4) + 1], rects[(i * 4) + 2], rects[(i * 4) + 3]);
        }

        Assert.Equal(expected, FontAtlas.UsedHeight(recs, padding, atlasHeight));
    }

    [DisplayFact("the packed font draws as Raylib's own")]
    public void Text_drawn_with_the_packed_font_is_the_same_pixels_as_with_raylibs_font_from_a_smaller_atlas()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
        // Codes 32 to 126 and 160 to 255, plus the long dash and the ellipsis. The strings in Draw
        // must stay within this set, or the comparison would no longer test the intended letters.
        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2014, 0x2026];
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(320, 200, "font atlas");
        try
        {
            var theirs = RL.LoadFontEx(path, 64, codepoints, codepoints.Length);
            var ours = FontAtlas.Load(path, 64, codepoints);
            Assert.Equal(theirs.GlyphCount, ours.GlyphCount);
            Assert.Equal(PixelFormat.UncompressedGrayscale, ours.Texture.Format);
            Assert.True(ours.Texture.Height <= theirs.Texture.Height && ours.Texture.Width == theirs.Texture.Width);
            // The factors are bytes per pixel: 1 for greyscale, 2 for the grey and alpha of
            // raylib's own atlas. The casts keep the products out of int range trouble.
            Assert.True((long)ours.Texture.Height * ours.Texture.Width * 1 < (long)theirs.Texture.Height * theirs.Texture.Width * 2);
            for (var i = 0; i < ours.GlyphCount; i++)
            {
                Assert.True(ours.Glyphs[i].Image.Data == null, $"glyph {i} keeps its image");
                // Equal rectangles mean the packing itself is unchanged; the saving comes from the
                // height and the pixel format.
                Assert.Equal(theirs.Recs[i], ours.Recs[i]);
                Assert.Equal(theirs.Glyphs[i].AdvanceX, ours.Glyphs[i].AdvanceX);
            }

            RL.SetTextureFilter(theirs.Texture, TextureFilter.Bilinear);
            RL.SetTextureFilter(ours.Texture, TextureFilter.Bilinear);
            // Small, large and at a fraction of a pixel: the letters' edges, filtered, as the UI draws them.
            var a = Draw(theirs);
            var b = Draw(ours);
            Assert.Equal(a.Length, b.Length);
            // Guards against an empty comparison: two renderings with no text at all would also be
            // equal, so some pixel must differ from the first.
            Assert.Contains(a, p => p != a[0]);
            var differ = Enumerable.Range(0, a.Length).Count(i => a[i] != b[i]);
            Assert.Equal(0, differ);
            RL.UnloadFont(theirs);
            RL.UnloadFont(ours);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static uint[] Draw(Font font)
    {
        var target = RL.LoadRenderTexture(320, 200);
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Color(40, 90, 160, 255));
        RL.DrawTextEx(font, "Grainwick \u00e9t\u00e9 \u2014 jq", new System.Numerics.Vector2(3, 2), 64, 0, Color.White);
        RL.DrawTextEx(font, "Ploughed 12/30 \u00bd\u2026", new System.Numerics.Vector2(5.5f, 90.25f), 21.5f, 1, new Color(250, 220, 120, 200));
        RL.DrawTextEx(font, "MORE FUN", new System.Numerics.Vector2(10, 140), 37, 2, Color.Black);
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        // Four bytes per pixel are needed for the span below to read one uint per pixel.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // ToArray copies the pixels into managed memory, because UnloadImage frees the buffer the
        // span points to. Rows come back bottom up from a render texture, which does not matter
        // when both fonts are read the same way.
        var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height).ToArray();
        RL.UnloadImage(image);
        RL.UnloadRenderTexture(target);
        return pixels;
    }
}
