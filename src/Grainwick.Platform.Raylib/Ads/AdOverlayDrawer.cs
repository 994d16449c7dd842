/*
 * Paints the visible items of an AdOverlay with Raylib and passes clicks back to it. Item geometry
 * is in reference units: Draw turns it into window pixels through AdOverlayLayout, and Click makes
 * the reverse trip before asking the overlay. Each builds the layout from the size it is given, so
 * both need the same window size for clicks to land on what is seen. Nothing is kept between
 * frames; the overlay holds the items and handles the press.
 */
using System.Globalization;
using Grainwick.Platform.Ads;
using Raylib_cs;

namespace Grainwick.Platform.Raylib.Ads;

/// <summary>
/// Draws the stand-in ads above everything else: banners and native ads, then the full-screen ad
/// over the whole window. Each ad carries "Test Ad" at its top centre. Call inside BeginDrawing,
/// after the game and its UI.
/// </summary>
public static class AdOverlayDrawer
{
    private static readonly Color Shade = new(18, 24, 20, 255);
    private static readonly Color Panel = new(44, 62, 48, 255);
    private static readonly Color Accent = new(242, 196, 64, 255);
    private static readonly Color Label = new(255, 255, 255, 255);
    private static readonly Color Muted = new(200, 210, 200, 255);

    public static void Draw(AdOverlay overlay, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        var layout = AdOverlayLayout.For(width, height);
        // Items are painted in list order without sorting, so a later item covers an earlier one.
        foreach (var item in overlay.Items)
        {
            if (!item.Visible)
            {
                continue;
            }

            switch (item.Kind)
            {
                case AdKind.Banner:
                    DrawBanner(item, layout);
                    break;
                case AdKind.Native:
                    DrawNative(item, layout);
                    break;
                // Any kind other than Banner and Native lands here, so a newly added kind would
                // cover the whole window.
                default:
                    DrawFullScreen(item, layout, width, height);
                    break;
            }
        }
    }

    /// <summary>Hands a click in window pixels to the overlay; true when an ad took it.</summary>
    public static bool Click(AdOverlay overlay, float x, float y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        var (rx, ry) = AdOverlayLayout.For(width, height).ToReference(x, y);
        return overlay.Press(rx, ry);
    }

    private static void DrawBanner(AdOverlayItem item, AdOverlayLayout layout)
    {
        var r = layout.ToScreen(item.Bounds);
        Fill(r, Panel);
        Raylib_cs.Raylib.DrawRectangleLines((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Accent);
        // Text is 14 units high but never under 10 pixels: a scale of 0.5 would give 7 and is
        // raised to 10.
        var size = Math.Max(10, (int)(14 * layout.Scale));
        DrawLabel(item, layout, size);
        Centered($"{item.Network} banner", r.X + (r.Width / 2f), r.Y + (r.Height * 0.7f), size, Muted);
    }

    private static void DrawNative(AdOverlayItem item, AdOverlayLayout layout)
    {
        var r = layout.ToScreen(item.Bounds);
        Fill(r, Panel);
        Raylib_cs.Raylib.DrawRectangleLines((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Accent);
        var pad = 12f * layout.Scale;
        // The icon is a square as high as the ad less a pad above and below: a height of 120 at
        // scale 1 leaves 96. The headline starts one pad to its right.
        var icon = r.Height - (2f * pad);
        Fill(new AdRect(r.X + pad, r.Y + pad, icon, icon), new Color(60, 141, 47, 255));
        var size = Math.Max(10, (int)(18 * layout.Scale));
        Raylib_cs.Raylib.DrawText(item.Headline ?? "", (int)(r.X + icon + (2f * pad)), (int)(r.Y + pad), size, Label);
        // The button is 118 by 36 units, so the offsets of 130 and 48 leave 12 units to the right
        // and bottom edges, the same as the pad.
        var cta = new AdRect(r.X + r.Width - (130f * layout.Scale), r.Y + r.Height - (48f * layout.Scale), 118f * layout.Scale, 36f * layout.Scale);
        Fill(cta, Accent);
        Centered(item.CallToAction ?? "", cta.CenterX, cta.Y + (cta.Height / 2f), size, Panel);
    }

    private static void DrawFullScreen(AdOverlayItem item, AdOverlayLayout layout, int width, int height)
    {
        // The opaque shade covers the window and not just the item's bounds, so no strip of the
        // game shows beside an offset layout.
        Raylib_cs.Raylib.DrawRectangle(0, 0, width, height, Shade);
        var r = layout.ToScreen(item.Bounds);
        var big = Math.Max(14, (int)(40 * layout.Scale));
        var small = Math.Max(10, (int)(24 * layout.Scale));
        DrawLabel(item, layout, small);
        var title = item.Kind switch
        {
            AdKind.Rewarded => $"{item.Network} rewarded video",
            AdKind.RewardedInterstitial => $"{item.Network} rewarded interstitial",
            _ => $"{item.Network} interstitial",
        };
        Centered(title, r.CenterX, r.Y + (r.Height * 0.42f), big, Label);
        // A null countdown draws no reward line. Seconds are rounded up, so 4.2 left reads as 5.
        if (item.CountdownRemaining is { } left)
        {
            var line = item.Completed
                ? "Reward granted: close the ad"
                : string.Format(CultureInfo.InvariantCulture, "Reward in {0:0} s (closing now skips it)", MathF.Ceiling(left));
            Centered(line, r.CenterX, r.Y + (r.Height * 0.56f), small, Accent);
        }

        if (item.CloseButton is { } close)
        {
            var c = layout.ToScreen(close);
            Fill(c, new Color(0, 0, 0, 200));
            Raylib_cs.Raylib.DrawRectangleLines((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height, Label);
            // The cross is inset by 30% of the width on both axes: in a 40-pixel square button the
            // strokes run from 12 to 28.
            var inset = c.Width * 0.3f;
            Raylib_cs.Raylib.DrawLineEx(new System.Numerics.Vector2(c.X + inset, c.Y + inset), new System.Numerics.Vector2(c.X + c.Width - inset, c.Y + c.Height - inset), 3f, Label);
            Raylib_cs.Raylib.DrawLineEx(new System.Numerics.Vector2(c.X + c.Width - inset, c.Y + inset), new System.Numerics.Vector2(c.X + inset, c.Y + c.Height - inset), 3f, Label);
        }
    }

    private static void DrawLabel(AdOverlayItem item, AdOverlayLayout layout, int size)
    {
        var (x, y) = item.LabelCenter;
        // The label centre is a point, so offset and scale are applied by hand here, where
        // rectangles go through ToScreen.
        var sx = layout.OffsetX + (x * layout.Scale);
        var sy = layout.OffsetY + (y * layout.Scale);
        var w = Raylib_cs.Raylib.MeasureText(item.Label, size);
        Raylib_cs.Raylib.DrawRectangle((int)(sx - (w / 2f) - 6), (int)(sy - (size / 2f) - 2), w + 12, size + 4, Accent);
        Raylib_cs.Raylib.DrawText(item.Label, (int)(sx - (w / 2f)), (int)(sy - (size / 2f)), size, Panel);
    }

    /// <summary>
    /// DrawText takes the top-left corner, so half the measured width and half the font size are
    /// subtracted: text 100 wide centred on 400 starts at 350.
    /// </summary>
    private static void Centered(string text, float cx, float cy, int size, Color color)
    {
        var w = Raylib_cs.Raylib.MeasureText(text, size);
        Raylib_cs.Raylib.DrawText(text, (int)(cx - (w / 2f)), (int)(cy - (size / 2f)), size, color);
    }

    /// <summary>
    /// Sizes are rounded up so that a fraction of a pixel still paints one; positions are cut to
    /// whole pixels.
    /// </summary>
    private static void Fill(AdRect r, Color color) =>
        Raylib_cs.Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), color);
}
