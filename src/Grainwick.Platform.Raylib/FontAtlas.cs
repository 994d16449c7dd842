using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// A font's glyphs packed into one texture, as Raylib's own loader packs them, but kept small: the
/// atlas is cut to the rows its glyphs fill, holds only their coverage (one byte a pixel, read as
/// white with that alpha), and the glyph images are freed once packed, since text is drawn from
/// the atlas alone.
/// </summary>
internal static unsafe class FontAtlas
{
    // Raylib's own padding around each glyph, so that bilinear filtering never reads a neighbour.
    private const int Padding = 4;

    /// <summary>The font at <paramref name="size"/> pixels, or a font with no glyphs if the file cannot be read.</summary>
    public static Font Load(string path, int size, int[] codepoints)
    {
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            glyphs = RL.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return default;
        }

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        var used = UsedHeight(new ReadOnlySpan<Rectangle>(recs, codepoints.Length), Padding, atlas.Height);
        // The atlas is white everywhere; its alpha channel is all a glyph needs.
        var coverage = RL.ImageFromChannel(atlas, 3);
        var keep = coverage.Data != null && Swizzle.IsAvailable;
        var image = keep ? coverage : atlas;
        if (used < image.Height)
        {
            RL.ImageCrop(ref image, new Rectangle(0, 0, image.Width, used));
        }

        var texture = RL.LoadTextureFromImage(image);
        if (keep)
        {
            Swizzle.WhiteWithAlphaFromRed(texture.Id);
            RL.UnloadImage(atlas);
        }
        else if (coverage.Data != null)
        {
            RL.UnloadImage(coverage);
        }

        RL.UnloadImage(image);
        return new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>The rows of an atlas that its glyph rectangles (and their padding below) reach, at most its height.</summary>
    public static int UsedHeight(ReadOnlySpan<Rectangle> recs, int padding, int atlasHeight)
    {
        var bottom = 0f;
        foreach (var r in recs)
        {
            bottom = MathF.Max(bottom, r.Y + r.Height);
        }

        return Math.Clamp((int)MathF.Ceiling(bottom) + padding, 1, Math.Max(atlasHeight, 1));
    }

    /// <summary>Sets a one-channel texture to read as white with its channel as alpha, through the GL library itself (Raylib has no call for it).</summary>
    private static class Swizzle
    {
        private const int Texture2D = 0x0DE1;
        private const int TextureSwizzleRgba = 0x8E46;
        private const int One = 1;
        private const int Red = 0x1903;

        private static readonly delegate* unmanaged<int, int, int*, void> SetParameters = Find();

        public static bool IsAvailable => SetParameters != null;

        public static void WhiteWithAlphaFromRed(uint texture)
        {
            var mask = stackalloc int[] { One, One, One, Red };
            Rlgl.EnableTexture(texture);
            SetParameters(Texture2D, TextureSwizzleRgba, mask);
            Rlgl.DisableTexture();
        }

        private static delegate* unmanaged<int, int, int*, void> Find()
        {
            // On X the window system's library is loaded already and hands out any GL call; loading
            // the whole GL library for one call would cost more than the atlas saves.
            if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
                && NativeLibrary.TryLoad("libGLX.so.0", out var glx)
                && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookup))
            {
                var name = "glTexParameteriv\0"u8;
                fixed (byte* n = name)
                {
                    var fn = ((delegate* unmanaged<byte*, nint>)lookup)(n);
                    if (fn != 0)
                    {
                        return (delegate* unmanaged<int, int, int*, void>)fn;
                    }
                }
            }

            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libOpenGL.so.0"];
            foreach (var name in names)
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var fn))
                {
                    return (delegate* unmanaged<int, int, int*, void>)fn;
                }
            }

            return null;
        }
    }
}
