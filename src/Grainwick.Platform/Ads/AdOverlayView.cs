using System.Globalization;
using System.Numerics;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Ads;

/// <summary>
/// The ad overlay in the window's top layer: draws banners, then the full-screen ad over the whole
/// window, each marked "Test Ad" at its top centre, and takes the pointer's presses on them. A
/// full-screen ad blocks the user interface below until it closes; its close button is drawn with
/// the focus ring, since Enter presses it (see <see cref="AdOverlay.StepKeys"/>). Native ads are drawn by the
/// game's own widgets (their headline carries the mark), so they are not drawn here.
/// </summary>
public sealed class AdOverlayView(AdOverlay overlay) : ITopLayerDrawer, ITopLayerPointerTarget
{
    private static readonly Color Shade = new(18, 24, 20);
    private static readonly Color Panel = new(44, 62, 48);
    private static readonly Color Accent = new(242, 196, 64);
    private static readonly Color Label = new(255, 255, 255);
    private static readonly Color Muted = new(200, 210, 200);
    private static readonly Color CloseFill = new(0, 0, 0, 200);

    public AdOverlay Overlay { get; } = overlay;

    public bool BlocksInput => Overlay.CapturesInput;

    public bool Press(Vector2 point, Vector2 screen)
    {
        var layout = AdOverlayLayout.For((int)screen.X, (int)screen.Y);
        if (Overlay.FullScreen is null)
        {
            // Banners keep to the window's edges, so they are found in window pixels, top-most first.
            var banners = Overlay.Banners;
            for (var i = banners.Count - 1; i >= 0; i--)
            {
                if (layout.BannerOnScreen(banners[i], screen.X, screen.Y).Contains(point.X, point.Y))
                {
                    return Overlay.PressBanner(banners[i]);
                }
            }

            return false;
        }

        // A full-screen ad takes every press; only its close button does something.
        if (Overlay.FullScreen is { } full && CloseOnScreen(full, layout, screen) is { } close && close.Contains(point))
        {
            Overlay.PressClose();
        }

        return true;
    }

    public bool Covers(Vector2 point, Vector2 screen)
    {
        if (Overlay.FullScreen is not null)
        {
            return true;
        }

        var layout = AdOverlayLayout.For((int)screen.X, (int)screen.Y);
        foreach (var banner in Overlay.Banners)
        {
            if (layout.BannerOnScreen(banner, screen.X, screen.Y).Contains(point.X, point.Y))
            {
                return true;
            }
        }

        return false;
    }

    public void Draw(IUiPainter painter, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var layout = AdOverlayLayout.For((int)screen.X, (int)screen.Y);
        foreach (var item in Overlay.Items)
        {
            if (!item.Visible)
            {
                continue;
            }

            switch (item.Kind)
            {
                case AdKind.Banner:
                    DrawBanner(painter, item, layout, screen);
                    break;
                case AdKind.Native:
                    break;
                default:
                    DrawFullScreen(painter, item, layout, screen);
                    break;
            }
        }
    }

    private static void DrawBanner(IUiPainter painter, AdOverlayItem item, AdOverlayLayout layout, Vector2 screen)
    {
        var on = layout.BannerOnScreen(item, screen.X, screen.Y);
        var r = ToUi(on);
        painter.FillRect(r, Accent);
        var inner = new UiRect(r.X + 2f, r.Y + 2f, r.Width - 4f, r.Height - 4f);
        painter.FillRect(inner, Panel);
        // A 50-high strip holds the mark and one line; a taller one centres the line lower.
        var size = MathF.Max(10f, MathF.Min(16f, item.Bounds.Height * 0.3f) * layout.Scale);
        DrawLabel(painter, on.CenterX, on.Y + ((item.LabelCenter.Y - item.Bounds.Y) * layout.Scale), size);
        var line = $"{item.Network} banner";
        Centered(painter, line, r.X + (r.Width / 2f), r.Y + (r.Height * 0.7f), size, false, Muted);
    }

    private static void DrawFullScreen(IUiPainter painter, AdOverlayItem item, AdOverlayLayout layout, Vector2 screen)
    {
        // The ad fills the window, whatever its shape; only its sizes follow the reference scale.
        painter.FillRect(new UiRect(0f, 0f, screen.X, screen.Y), Shade);
        var cx = screen.X / 2f;
        var big = MathF.Max(14f, 44f * layout.Scale);
        var small = MathF.Max(10f, 24f * layout.Scale);
        DrawLabel(painter, cx, item.LabelCenter.Y * layout.Scale, small);
        var title = item.Kind switch
        {
            AdKind.Rewarded => $"{item.Network} rewarded video",
            AdKind.RewardedInterstitial => $"{item.Network} rewarded interstitial",
            _ => $"{item.Network} interstitial",
        };
        Centered(painter, title, cx, screen.Y * 0.42f, big, true, Label);
        if (item.CountdownRemaining is { } left)
        {
            var line = item.Completed
                ? "Reward granted: close the ad"
                : string.Format(CultureInfo.InvariantCulture, "Reward in {0:0} s (closing now skips it)", MathF.Ceiling(left));
            Centered(painter, line, cx, screen.Y * 0.56f, small, false, Accent);
        }
        else
        {
            Centered(painter, "Close the ad to go back to the game", cx, screen.Y * 0.56f, small, false, Muted);
        }

        if (CloseOnScreen(item, layout, screen) is { } c)
        {
            // The close button has the focus: Enter closes the ad, as do Escape and the pad's back.
            var ring = MathF.Max(2f, 3f * layout.Scale);
            painter.FillRect(new UiRect(c.X - ring, c.Y - ring, c.Width + (2f * ring), c.Height + (2f * ring)), Accent);
            painter.FillRect(c, Label);
            painter.FillRect(new UiRect(c.X + 2f, c.Y + 2f, c.Width - 4f, c.Height - 4f), CloseFill);
            Centered(painter, "X", c.X + (c.Width / 2f), c.Y + (c.Height / 2f), c.Height * 0.55f, true, Label);
        }
    }

    /// <summary>The close button in window pixels: as far from the window's top-right corner as from the reference space's.</summary>
    public static UiRect? CloseOnScreen(AdOverlayItem item, AdOverlayLayout layout, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.CloseButton is not { } close)
        {
            return null;
        }

        var w = close.Width * layout.Scale;
        var h = close.Height * layout.Scale;
        var right = (AdOverlay.ReferenceWidth - close.X - close.Width) * layout.Scale;
        return new UiRect(screen.X - right - w, close.Y * layout.Scale, w, h);
    }

    private static void DrawLabel(IUiPainter painter, float cx, float cy, float size)
    {
        var m = painter.MeasureText(AdOverlay.TestAdLabel, size, true);
        painter.FillRect(new UiRect(cx - (m.X / 2f) - 6f, cy - (m.Y / 2f) - 2f, m.X + 12f, m.Y + 4f), Accent);
        painter.DrawText(AdOverlay.TestAdLabel, new Vector2(cx - (m.X / 2f), cy - (m.Y / 2f)), size, true, Panel);
    }

    private static void Centered(IUiPainter painter, string text, float cx, float cy, float size, bool bold, Color color)
    {
        var m = painter.MeasureText(text, size, bold);
        painter.DrawText(text, new Vector2(cx - (m.X / 2f), cy - (m.Y / 2f)), size, bold, color);
    }

    private static UiRect ToUi(AdRect r) => new(r.X, r.Y, r.Width, r.Height);
}
