using System.Numerics;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Ui;

/// <summary>The drawing the user interface needs, in window pixels; the window implements it.</summary>
public interface IUiPainter
{
    /// <summary>Limits drawing to a rectangle, or lifts the limit with null.</summary>
    void SetClip(UiRect? clip);

    void FillRect(UiRect rect, Color color);

    /// <summary>Draws part of a texture (uv: x, y, width, height in 0..1) into a rectangle; an unknown texture draws the tint only.</summary>
    void DrawTexture(string texture, UiRect rect, Vector4 uv, Color tint);

    /// <summary>Fills a clockwise sweep from the top of the rectangle's centre, fraction 0..1.</summary>
    void FillRadial(UiRect rect, float fraction, string texture, Color tint);

    /// <summary>Draws one line of text with its top-left at a point.</summary>
    void DrawText(string text, Vector2 topLeft, float size, bool bold, Color color);

    /// <summary>The size of one line of text.</summary>
    Vector2 MeasureText(string text, float size, bool bold);
}
