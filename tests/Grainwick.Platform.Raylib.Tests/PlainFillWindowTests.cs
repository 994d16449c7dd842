/*
 * Lays large and small fills over each other on one canvas and samples a pixel from each
 * combination. Fill attaches them in drawing order, so a fill that was drawn too early, too late
 * or without blending would change a sampled colour. The large ones cover at least half the
 * window, the small ones 2% of its width and 4% of its height.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Raylib.Tests;

/// <summary>Large plain fills leave raylib's batch for a shader of their own: what comes after must still blend, in order.</summary>
[Collection("Window")]
public sealed class PlainFillWindowTests : IDisposable
{
    private readonly WindowShot _window = new();

    [DisplayFact("large and small fills keep their order and their blending")]
    public void Large_fills_opaque_or_see_through_and_small_ones_after_them_show_as_drawn_in_order()
    {
        var px = _window.Draw("fills", world =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Fill(canvas, Vector2.Zero, Vector2.One, new Color(40, 80, 160));
            // A dimming of the left half, a solid right half, and a small see-through square on each.
            Fill(canvas, Vector2.Zero, new Vector2(0.5f, 1f), new Color(0, 0, 0, 128));
            // Opaque and drawn after the background, so nothing of the blue may remain in the
            // right half.
            Fill(canvas, new Vector2(0.5f, 0f), Vector2.One, new Color(200, 100, 50));
            Fill(canvas, new Vector2(0.2f, 0.4f), new Vector2(0.22f, 0.44f), new Color(255, 255, 255, 128));
            // The same half-strength white as on the left, here over the solid fill: 128 plus
            // about half of (200, 100, 50) gives (228, 178, 153). Over the dimmed (20, 40, 80) it
            // gives (138, 148, 168).
            Fill(canvas, new Vector2(0.7f, 0.4f), new Vector2(0.72f, 0.44f), new Color(255, 255, 255, 128));
            world.Instantiate(canvas);
        });
        (int X, int Y, (int R, int G, int B) Expected)[] points =
        [
            (100, 100, (20, 40, 80)),
            (900, 100, (200, 100, 50)),
            ((int)(0.21f * px.Width), (int)(0.42f * px.Height), (138, 148, 168)),
            ((int)(0.71f * px.Width), (int)(0.42f * px.Height), (228, 178, 153)),
        ];
        // Blending rounds to whole bytes, so the colours are compared with a tolerance of 9
        // instead of exactly.
        foreach (var (x, y, e) in points)
        {
            var (r, g, b) = px.At(x, y);
            Assert.True(WindowShot.Off((r, g, b), e) <= 9, $"({r}, {g}, {b}) at ({x}, {y}), not {e}");
        }
    }

    private static void Fill(SceneObject canvas, Vector2 min, Vector2 max, Color colour)
    {
        var o = new SceneObject($"Fill{canvas.Children.Count}");
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        // Without extra size the anchors alone set the rectangle, so the fractions passed in are
        // also those of the window.
        rt.SizeDelta = Vector2.Zero;
        o.AddComponent<Image>().Color = colour;
        o.SetParent(canvas);
    }

    public void Dispose() => _window.Dispose();
}
