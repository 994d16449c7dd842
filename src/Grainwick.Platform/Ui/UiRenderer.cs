/*
 * Turns laid-out canvases into painter calls. Each canvas of the wanted mode is laid out into a
 * node list, and the nodes are drawn in list order, so children cover their parents. A node's
 * rectangle is already in window pixels and its alpha already includes its parents', so drawing
 * only applies that alpha to colours and the scale to text. The painter keeps its clip between
 * calls, so drawing tracks the current clip and lifts it at the end.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Ui;

/// <summary>Draws canvases and their widgets through a painter, in hierarchy order.</summary>
public static class UiRenderer
{
    /// <summary>Draws every active canvas of that render mode.</summary>
    public static void DrawCanvases(World world, CanvasRenderMode mode, IUiPainter painter, Vector2 screen) =>
        DrawCanvases(world, mode, painter, screen, new UiScratch());

    /// <summary>Draws every active canvas of that render mode, laying out into lists the caller keeps from frame to frame.</summary>
    public static void DrawCanvases(World world, CanvasRenderMode mode, IUiPainter painter, Vector2 screen, UiScratch scratch)
    {
        ArgumentNullException.ThrowIfNull(scratch);
        Canvas.InDrawOrder(world, scratch.Canvases);
        foreach (var canvas in scratch.Canvases)
        {
            if (canvas.RenderMode == mode)
            {
                // LayoutInto only appends, so without this the nodes of the canvas before would be
                // drawn again.
                scratch.Nodes.Clear();
                UiLayout.LayoutInto(canvas, screen, scratch.Nodes);
                Draw(scratch.Nodes, painter, screen);
            }
        }
    }

    public static void Draw(Canvas canvas, IUiPainter painter, Vector2 screen) => Draw(UiLayout.Layout(canvas, screen), painter, screen);

    private static void Draw(List<UiNode> nodes, IUiPainter painter, Vector2 screen)
    {
        var full = new UiRect(0, 0, screen.X, screen.Y);
        // Null stands for no limit, so the painter must come in with no clip set.
        UiRect? current = null;
        foreach (var node in nodes)
        {
            // A clip covering exactly the whole window is sent as null. The comparison is exact,
            // so a clip that differs slightly is still set as a rectangle.
            UiRect? clip = node.Clip == full ? null : node.Clip;
            if (clip != current)
            {
                painter.SetClip(clip);
                current = clip;
            }

            DrawNode(node, painter);
        }

        // The next canvas starts its tracking at null again, so a clip left set here would cut off
        // its first nodes.
        if (current is not null)
        {
            painter.SetClip(null);
        }
    }

    private static void DrawNode(UiNode node, IUiPainter painter)
    {
        var button = node.Target.GetComponent<Button>();
        var a = node.Alpha;
        // Several widgets on one object draw in component order, later ones on top.
        foreach (var c in node.Target.ComponentList)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (c)
            {
                case Image image:
                    DrawImage(image, node.Rect, button, a, painter);
                    break;
                case RawImage raw:
                    painter.DrawTexture(raw.Texture, node.Rect, raw.UvRect, Fade(raw.Color, a));
                    break;
                case Text text:
                    DrawText(text, node.Rect, node.Scale, a, painter);
                    break;
                case Scrollbar bar:
                    // An Image on the same object serves as the track, so the plain track is
                    // filled only without one.
                    if (node.Target.GetComponent<Image>() is null)
                    {
                        painter.FillRect(node.Rect, Fade(bar.TrackColor, a));
                    }

                    painter.FillRect(bar.HandleRect(node.Rect), Fade(bar.Interactable ? bar.HandleColor : bar.HandleColor.WithAlpha(0.5f), a));
                    break;
            }
        }
    }

    private static Color Fade(Color c, float alpha) => alpha >= 1f ? c : c.WithAlpha(alpha);

    private static void DrawImage(Image image, UiRect rect, Button? button, float alpha, IUiPainter painter)
    {
        var tint = image.Color;
        var sprite = image.Sprite;
        if (button is not null)
        {
            tint = tint.Multiply(button.StateColor);
            // The button's state colour multiplies the image's own colour, while a state sprite
            // replaces the image's sprite.
            if (button.StateSprite.Length > 0)
            {
                sprite = button.StateSprite;
            }
        }

        tint = Fade(tint, alpha);

        var fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Radial:
                // A sweep can't be had by trimming the rectangle, so the painter gets all of it
                // and the fraction.
                painter.FillRadial(rect, fill, sprite, tint);
                return;
            case FillMethod.Horizontal:
                if (fill <= 0f)
                {
                    return;
                }

                // Origin 1 keeps the right part, any other value the left. Rectangle and texture
                // part are cut alike, so the picture is uncovered, not squeezed: at X 100, width
                // 200 and fill 0.25, the right part starts at 250, is 50 wide and shows the
                // texture from 0.75 on.
                if (image.FillOrigin == 1)
                {
                    painter.DrawTexture(sprite, new UiRect(rect.Right - (rect.Width * fill), rect.Y, rect.Width * fill, rect.Height), new Vector4(1f - fill, 0, fill, 1), tint);
                }
                else
                {
                    painter.DrawTexture(sprite, rect with { Width = rect.Width * fill }, new Vector4(0, 0, fill, 1), tint);
                }

                return;
            case FillMethod.Vertical:
                if (fill <= 0f)
                {
                    return;
                }

                // Origin 1 keeps the top part; any other value grows from the bottom edge, so Y
                // 10, height 80 and fill 0.5 draws from 50 down to 90.
                if (image.FillOrigin == 1)
                {
                    painter.DrawTexture(sprite, rect with { Height = rect.Height * fill }, new Vector4(0, 0, 1, fill), tint);
                }
                else
                {
                    painter.DrawTexture(sprite, new UiRect(rect.X, rect.Bottom - (rect.Height * fill), rect.Width, rect.Height * fill), new Vector4(0, 1f - fill, 1, fill), tint);
                }

                return;
            default:
                painter.DrawTexture(sprite, rect, new Vector4(0, 0, 1, 1), tint);
                return;
        }
    }

    private static void DrawText(Text text, UiRect rect, float scale, float alpha, IUiPainter painter)
    {
        var color = Fade(text.Color, alpha);
        if (string.IsNullOrEmpty(text.Value) || text.VisibleLength <= 0)
        {
            return;
        }

        var size = MathF.Max(1f, text.FontSize * scale);
        // Width and size are both in window pixels, matching what the painter measures. An
        // infinite width leaves breaks only at newlines.
        var lines = text.LinesFor(text.Wrap ? rect.Width : float.PositiveInfinity, size, painter);
        var lineHeight = size * 1.15f;
        // Counts all lines, even those not yet showing, so the block stays in place while text is
        // typed out.
        var total = lines.Count * lineHeight;
        // The alignment's number is read as a cell of a three by three grid: 5 gives column 2 and
        // row 1, the right edge at middle height.
        var col = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - total) / 2f),
            _ => rect.Bottom - total,
        };
        // Each line break took one character of the text (the space or newline it broke at).
        var shown = text.VisibleLength;
        for (var i = 0; i < lines.Count && shown > 0; i++)
        {
            var line = text.ShownPart(i, shown);
            // Takes off the whole line, not just the part shown. With lines of 9 and 5 characters
            // and 12 visible, the first shows in full, 12 - 10 leaves 2, and the second shows its
            // first 2.
            shown -= lines[i].Length + 1;
            // The full line's width places it, so centred or right-aligned text doesn't slide as
            // letters appear.
            var w = text.LineWidth(i);
            var x = col switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - w) / 2f),
                _ => rect.Right - w,
            };
            if (text.Shadow)
            {
                // Drawn before the text so that it lies beneath. Its opacity is three fifths of
                // the text's, 153 for 255, so both fade together, and the offset is at least one
                // pixel.
                painter.DrawText(line, new Vector2(x + MathF.Max(1f, scale * 2f), y + MathF.Max(1f, scale * 2f)), size, text.Bold, new Color(0, 0, 0, (byte)(color.A * 3 / 5)));
            }

            painter.DrawText(line, new Vector2(x, y), size, text.Bold, color);
            y += lineHeight;
        }
    }
}
