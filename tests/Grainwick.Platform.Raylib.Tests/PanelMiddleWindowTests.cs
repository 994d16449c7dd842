/*
 * Draws canvases of overlapping panels and reads single pixels back to see which layer shows at
 * each place. The first test looks at opaque panels, whole and clipped by a ScrollView, and wants
 * exact colours; the second looks at see-through layers and allows a small deviation from
 * blending. Both build their scene with the Panel helper inside the callback given to
 * WindowShot.Draw. Panels are attached from back to front, and the expected colours depend on that
 * order.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Raylib.Tests;

/// <summary>
/// A large opaque panel fills its middle plain and draws its rim cut to bands about it: the middle
/// is its tint exactly, the rim keeps the texture's rounded corners, and a clip cuts both.
/// </summary>
[Collection("Window")]
public sealed class PanelMiddleWindowTests : IDisposable
{
    private static readonly (int R, int G, int B) Back = (40, 80, 160);
    private static readonly (int R, int G, int B) Tint = (200, 100, 50);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own
    /// WindowShot, released by Dispose.
    /// </summary>
    private readonly WindowShot _window = new();

    [DisplayFact("a large panel's middle, rim and clip")]
    public void A_large_panel_shows_its_tint_in_the_middle_and_on_the_rim_keeps_its_corners_and_stays_in_its_clip()
    {
        var px = _window.Draw("panel", world =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Panel(canvas, "Back", Vector2.Zero, Vector2.One, "", Back);
            // Spans 5% to 45% of the width and 10% to 90% of the height; the sample points below
            // repeat these fractions, so change both together.
            Panel(canvas, "Open", new Vector2(0.05f, 0.1f), new Vector2(0.45f, 0.9f), "panel", Tint);
            // A viewport over the middle of the second panel: its right part is cut away.
            var view = Panel(canvas, "View", new Vector2(0.55f, 0f), new Vector2(0.75f, 1f), "", null);
            view.AddComponent<ScrollView>();
            // Anchors are fractions of the parent, so a maximum of 2 makes the panel twice as wide
            // as the viewport: from 0.55 to 0.95 of the window. The clip ends at 0.75, so the
            // point at 0.65 shows the panel and the one at 0.85 lies inside the panel but must
            // show the background.
            Panel(view, "Cut", new Vector2(0f, 0.1f), new Vector2(2f, 0.9f), "panel", Tint);
            world.Instantiate(canvas);
        });
        float w = px.Width, h = px.Height;
        (string Where, float X, float Y, (int, int, int) Expected)[] points =
        [
            ("middle", 0.25f * w, 0.5f * h, Tint),
            ("top rim", 0.25f * w, (0.1f * h) + 8, Tint),
            ("left rim", (0.05f * w) + 8, 0.5f * h, Tint),
            ("past the rounded corner", (0.05f * w) + 2, (0.1f * h) + 2, Back),
            ("bottom right corner", (0.45f * w) - 3, (0.9f * h) - 3, Back),
            ("middle in the clip", 0.65f * w, 0.5f * h, Tint),
            ("top rim in the clip", 0.65f * w, (0.1f * h) + 8, Tint),
            ("middle past the clip", 0.85f * w, 0.5f * h, Back),
            ("top rim past the clip", 0.85f * w, (0.1f * h) + 8, Back),
        ];
        foreach (var (where, x, y, e) in points)
        {
            Assert.True(px.At((int)x, (int)y) == e, $"{where}: {px.At((int)x, (int)y)} at ({(int)x}, {(int)y}), not {e}");
        }
    }

    [DisplayFact("a dimming under panels, and as the last thing drawn")]
    public void A_dimming_shows_all_about_a_solid_panel_under_a_see_through_one_and_when_nothing_follows_it()
    {
        var px = _window.Draw("dim", world =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Panel(canvas, "Back", Vector2.Zero, Vector2.One, "", Back);
            // Made without a colour, because Panel's images are opaque and this one needs alpha
            // 128. Black at 128/255 leaves about half of what lies beneath: (40, 80, 160) becomes
            // (20, 40, 80).
            var dim = Panel(canvas, "Dim", Vector2.Zero, Vector2.One, "", null);
            dim.AddComponent<Image>().Color = new Color(0, 0, 0, 128);
            // As a child of the dimming it is drawn after it, so its tint must come out undimmed.
            Panel(dim, "Solid", new Vector2(0.05f, 0.1f), new Vector2(0.45f, 0.9f), "panel", Tint);
            var glass = Panel(canvas, "Glass", new Vector2(0.5f, 0.1f), new Vector2(0.7f, 0.9f), "", null);
            var dim2 = glass.AddComponent<Image>();
            dim2.Color = new Color(0, 0, 0, 128);
            // The pane lies over two dimmings, which leave about (10, 20, 40). Half of (200, 100,
            // 50) on top gives 100 + 5, 50 + 10 and 25 + 20, the expected (105, 60, 45).
            var pane = Panel(glass, "Pane", new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), "", null).AddComponent<Image>();
            (pane.Sprite, pane.Color) = ("panel", new Color(200, 100, 50, 128));
            // A see-through fill with nothing drawn after it.
            var last = Panel(canvas, "Last", new Vector2(0.75f, 0f), Vector2.One, "", null).AddComponent<Image>();
            // It covers the first dimming but not the glass, which ends at 0.7 of the width. White
            // at half strength adds 128 to half of (20, 40, 80), giving (138, 148, 168).
            last.Color = new Color(255, 255, 255, 128);
            world.Instantiate(canvas);
        });
        float w = px.Width, h = px.Height;
        (string Where, float X, float Y, (int R, int G, int B) Expected)[] points =
        [
            ("dimmed about the panel", 0.25f * w, 0.05f * h, (20, 40, 80)),
            ("dimmed beside the panel's middle", 0.02f * w, 0.5f * h, (20, 40, 80)),
            ("panel middle", 0.25f * w, 0.5f * h, Tint),
            ("panel rim", (0.05f * w) + 8, 0.5f * h, Tint),
            ("dimmed past the panel's rounded corner", (0.05f * w) + 2, (0.1f * h) + 2, (20, 40, 80)),
            ("twice dimmed under a see-through panel", 0.6f * w, 0.5f * h, (105, 60, 45)),
            ("lightened by the last fill", 0.9f * w, 0.5f * h, (138, 148, 168)),
        ];
        foreach (var (where, x, y, e) in points)
        {
            var (r, g, b) = px.At((int)x, (int)y);
            Assert.True(WindowShot.Off((r, g, b), e) <= 9, $"{where}: ({r}, {g}, {b}) at ({(int)x}, {(int)y}), not {e}");
        }
    }

    /// <summary>
    /// Places a child by anchors alone: with a zero SizeDelta its rectangle is exactly the given
    /// fraction of the parent. A null colour adds no Image, which leaves a bare viewport or lets
    /// the caller attach an image of its own.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, Vector2 min, Vector2 max, string sprite, (int R, int G, int B)? colour)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        if (colour is { } c)
        {
            var image = o.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = new Color((byte)c.R, (byte)c.G, (byte)c.B);
        }

        o.SetParent(parent);
        return o;
    }

    public void Dispose() => _window.Dispose();
}
