using System.Numerics;
using Grainwick.Platform.Services;
using Grainwick.Platform.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using UColor = Grainwick.Platform.Rendering.Color;

namespace Grainwick.Platform.Raylib;

/// <summary>The user interface's drawing through Raylib: rectangles, textures, radial fills and text in the game's font.</summary>
internal sealed unsafe class RaylibPainter : IUiPainter, IDisposable
{
    private const int FontAtlasSize = 64;
    private readonly GeneratedTextures _textures;
    private readonly string _spriteDir;
    private readonly Log _log;
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private Font _regular;
    private Font _bold;
    private readonly bool _ownFonts;
    private readonly PlainFills _plain;

    // The clip set now, in whole pixels, which the panel's rim draws are cut to.
    private (int X, int Y, int W, int H)? _clip;

    // A large see-through fill (a dialog's dimming) held back until the next drawing: a panel
    // drawn over it next leaves out the part its solid middle covers anyway.
    private (UiRect Rect, UColor Color)? _held;

    public RaylibPainter(GeneratedTextures textures, PlainFills plain, string assetsDir, Log log)
    {
        _textures = textures;
        _plain = plain;
        _log = log;
        _spriteDir = Path.Combine(assetsDir, "sprites");
        var codepoints = Codepoints();
        _regular = LoadFont(Path.Combine(assetsDir, "fonts", "DejaVuSans.ttf"), codepoints, out var ok1);
        _bold = LoadFont(Path.Combine(assetsDir, "fonts", "DejaVuSans-Bold.ttf"), codepoints, out var ok2);
        _ownFonts = ok1 && ok2;
        if (!ok1)
        {
            _regular = RL.GetFontDefault();
        }

        if (!ok2)
        {
            _bold = _regular;
        }
    }

    private Font LoadFont(string path, int[] codepoints, out bool ok)
    {
        ok = false;
        if (!File.Exists(path))
        {
            _log.Error($"The font {path} is missing; text uses Raylib's built-in font.");
            return default;
        }

        var font = FontAtlas.Load(path, FontAtlasSize, codepoints);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            _log.Error($"The font {path} could not be read; text uses Raylib's built-in font.");
            return default;
        }

        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        ok = true;
        return font;
    }

    /// <summary>ASCII, Latin-1 and the punctuation the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // Latin-1 only: each glyph more is atlas memory (two fonts at 64 pixels), and no text needs Latin Extended-A.
        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return [.. list];
    }

    public void SetClip(UiRect? clip)
    {
        Flush();
        _clip = clip is { } c ? ((int)c.X, (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height)) : null;
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (_clip is { } c)
        {
            RL.BeginScissorMode(c.X, c.Y, c.W, c.H);
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    /// <summary>Draws a fill still held back; called before anything but the painter draws.</summary>
    public void Flush()
    {
        if (_held is { } h)
        {
            _held = null;
            FillLarge(h.Rect, h.Color);
        }
    }

    private void FillLarge(UiRect rect, UColor color)
    {
        _plain.Begin(color.A == 255);
        RL.DrawRectangleRec(ToRect(rect), ToColor(color));
        _plain.End();
    }

    public void FillRect(UiRect rect, UColor color)
    {
        Flush();
        if (!PlainFills.IsLarge(rect.Width, rect.Height))
        {
            RL.DrawRectangleRec(ToRect(rect), ToColor(color));
        }
        else if (color.A is > 0 and < 255)
        {
            _held = (rect, color);
        }
        else
        {
            FillLarge(rect, color);
        }
    }

    public void DrawTexture(string texture, UiRect rect, Vector4 uv, UColor tint)
    {
        if (texture.Length == 0 || !TryTexture(texture, out var tex))
        {
            FillRect(rect, tint);
            return;
        }

        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Z * tex.Width, uv.W * tex.Height);
        if (SolidMiddle(texture, tex, rect, uv, tint) is { } middle)
        {
            FlushAround(middle);
            DrawAroundMiddle(tex, src, rect, tint, middle);
            return;
        }

        Flush();
        RL.DrawTexturePro(tex, src, ToRect(rect), Vector2.Zero, 0f, ToColor(tint));
    }

    /// <summary>
    /// The whole pixels of a large, opaque, stretched panel whose texture reads only opaque white
    /// there, so that they are its tint exactly; null for anything else.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1)? SolidMiddle(string texture, Texture2D tex, UiRect rect, Vector4 uv, UColor tint)
    {
        // Stretched at least to the texture's size: bilinear reads the full-size level, not a mipmap.
        if (tint.A != 255 || uv != new Vector4(0, 0, 1, 1) || !PlainFills.IsLarge(rect.Width, rect.Height)
            || rect.Width < tex.Width || rect.Height < tex.Height
            || !_textures.TryWhiteMargin(texture, out var margin, out var size) || size != tex.Width || size != tex.Height)
        {
            return null;
        }

        // A pixel's centre reads the two texels about it: both must lie in the white square. A
        // pixel more is kept on each side against rounding.
        static (int, int) Span(float at, float length, int margin, int size)
        {
            var first = (int)MathF.Ceiling(at + (length * (margin + 0.5f) / size) - 0.5f) + 1;
            var last = (int)MathF.Floor(at + (length * (size - margin - 0.5f) / size) - 0.5f) - 1;
            return (first, last + 1);
        }

        var (x0, x1) = Span(rect.X, rect.Width, margin, size);
        var (y0, y1) = Span(rect.Y, rect.Height, margin, size);
        return x1 - x0 >= 8 && y1 - y0 >= 8 ? (x0, y0, x1, y1) : null;
    }

    /// <summary>Draws a fill held back but for the whole pixels of a solid middle about to cover it.</summary>
    private void FlushAround((int X0, int Y0, int X1, int Y1) m)
    {
        if (_held is not { } h)
        {
            return;
        }

        _held = null;
        var r = h.Rect;
        float x0 = Math.Max(m.X0, r.X), y0 = Math.Max(m.Y0, r.Y);
        float x1 = Math.Min(m.X1, r.X + r.Width), y1 = Math.Min(m.Y1, r.Y + r.Height);
        if (x1 <= x0 || y1 <= y0)
        {
            FillLarge(r, h.Color);
            return;
        }

        // Bands split on whole pixels: each pixel's centre lies in one band, as it lay in the whole fill.
        ReadOnlySpan<UiRect> bands =
        [
            new(r.X, r.Y, r.Width, y0 - r.Y),
            new(r.X, y1, r.Width, r.Y + r.Height - y1),
            new(r.X, y0, x0 - r.X, y1 - y0),
            new(x1, y0, r.X + r.Width - x1, y1 - y0),
        ];
        _plain.Begin(h.Color.A == 255);
        foreach (var b in bands)
        {
            if (b.Width > 0 && b.Height > 0)
            {
                RL.DrawRectangleRec(ToRect(b), ToColor(h.Color));
            }
        }

        _plain.End();
    }

    /// <summary>
    /// Fills the middle plain and draws the whole textured panel again for each band about it, cut
    /// to that band: the rim's pixels come out as they would in one draw, and the middle skips the
    /// texture and the blending.
    /// </summary>
    private void DrawAroundMiddle(Texture2D tex, Rectangle src, UiRect rect, UColor tint, (int X0, int Y0, int X1, int Y1) m)
    {
        var colour = ToColor(tint);
        _plain.Begin(opaque: true);
        RL.DrawRectangle(m.X0, m.Y0, m.X1 - m.X0, m.Y1 - m.Y0, colour);
        _plain.End();

        var left = (int)MathF.Floor(rect.X);
        var top = (int)MathF.Floor(rect.Y);
        var right = (int)MathF.Ceiling(rect.X + rect.Width);
        var bottom = (int)MathF.Ceiling(rect.Y + rect.Height);
        ReadOnlySpan<(int X0, int Y0, int X1, int Y1)> bands =
        [
            (left, top, right, m.Y0),
            (left, m.Y1, right, bottom),
            (left, m.Y0, m.X0, m.Y1),
            (m.X1, m.Y0, right, m.Y1),
        ];
        foreach (var b in bands)
        {
            var (x0, y0, x1, y1) = b;
            if (_clip is { } c)
            {
                x0 = Math.Max(x0, c.X);
                y0 = Math.Max(y0, c.Y);
                x1 = Math.Min(x1, c.X + c.W);
                y1 = Math.Min(y1, c.Y + c.H);
            }

            if (x1 <= x0 || y1 <= y0)
            {
                continue;
            }

            RL.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            RL.DrawTexturePro(tex, src, ToRect(rect), Vector2.Zero, 0f, colour);
        }

        // Sent under the last band's cut before the clip goes back.
        Rlgl.DrawRenderBatchActive();
        ApplyClip();
    }

    public void FillRadial(UiRect rect, float fraction, string texture, UColor tint)
    {
        Flush();
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (fraction <= 0f)
        {
            return;
        }

        var hasTex = texture.Length > 0 && TryTexture(texture, out _);
        var tex = hasTex ? _textures.Get(texture) : _textures.White;
        var c = rect.Center;
        const int steps = 64;
        var n = Math.Max(1, (int)MathF.Ceiling(steps * fraction));
        // Quads keep their texture in rlgl's batch (a change of mode resets it); the fourth corner repeats the third.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(rect, 0f);
        for (var i = 1; i <= n; i++)
        {
            var a = fraction * i / n;
            var next = EdgePoint(rect, a);
            // Counter-clockwise on screen for raylib's front faces.
            Vertex(rect, c);
            Vertex(rect, next);
            Vertex(rect, prev);
            Vertex(rect, prev);
            prev = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(UiRect r, Vector2 p)
    {
        // The coordinate follows from the position within the whole rectangle, so a growing fill
        // uncovers the picture without stretching it. The lower bound avoids dividing by zero for
        // an empty rectangle.
        Rlgl.TexCoord2f((p.X - r.X) / MathF.Max(r.Width, 1e-3f), (p.Y - r.Y) / MathF.Max(r.Height, 1e-3f));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre at a clockwise turn (0 = up) meets the rectangle's edge.</summary>
    private static Vector2 EdgePoint(UiRect r, float turn)
    {
        var a = turn * MathF.Tau;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var hx = r.Width / 2f;
        var hy = r.Height / 2f;
        // Distance along the ray to the vertical edges, then to the horizontal ones; the nearer is
        // hit first. For 100 by 60 at turn 0.125 they are about 70.7 and 42.4, so the point is 30
        // right and 30 up, on the top edge. A ray parallel to an edge pair gets infinity and
        // ignores it.
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.PositiveInfinity;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.PositiveInfinity;
        return r.Center + (d * MathF.Min(tx, ty));
    }

    public void DrawText(string text, Vector2 topLeft, float size, bool bold, UColor color)
    {
        Flush();
        RL.DrawTextEx(bold ? _bold : _regular, text, topLeft, size, Spacing(size), ToColor(color));
    }

    public Vector2 MeasureText(string text, float size, bool bold) =>
        RL.MeasureTextEx(bold ? _bold : _regular, text, size, Spacing(size));

    /// <summary>
    /// Drawing and measuring must share this value, or measured widths would not match the drawn
    /// text.
    /// </summary>
    private static float Spacing(float size) => size / 40f;

    private bool TryTexture(string name, out Texture2D tex)
    {
        if (_textures.TryGet(name, out tex))
        {
            return true;
        }

        if (_missing.Contains(name))
        {
            return false;
        }

        // Sprites that are not generated come from assets/sprites/<name>.png, once.
        var path = Path.Combine(_spriteDir, name + ".png");
        if (File.Exists(path))
        {
            tex = RL.LoadTexture(path);
            if (tex.Id != 0)
            {
                RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                // From here on the lookup at the top finds the sprite, so the file is read once.
                // Dispose of this class frees only fonts, not these textures.
                _textures.Add(name, tex);
                return true;
            }
        }

        _missing.Add(name);
        _log.Warning($"No sprite named \"{name}\"; it is drawn as a plain colour.");
        return false;
    }

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RColor ToColor(UColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (_ownFonts)
        {
            RL.UnloadFont(_regular);
            RL.UnloadFont(_bold);
        }
    }
}
