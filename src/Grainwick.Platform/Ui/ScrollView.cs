using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ui;

/// <summary>
/// A viewport that shows part of a larger <see cref="Content"/> child and clips the rest. The
/// position (0..1 on each axis, 0 at the top-left) follows the scrollbars when they are set;
/// dragging the content moves it too.
/// </summary>
public class ScrollView : Component
{
    private System.Numerics.Vector2 _position;

    public SceneObject? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public Scrollbar? HorizontalScrollbar { get; set; }

    public Scrollbar? VerticalScrollbar { get; set; }

    public System.Numerics.Vector2 NormalizedPosition
    {
        get => new(HorizontalScrollbar?.Value ?? _position.X, VerticalScrollbar?.Value ?? _position.Y);
        set
        {
            var v = new System.Numerics.Vector2(
                float.IsNaN(value.X) ? 0f : Math.Clamp(value.X, 0f, 1f),
                float.IsNaN(value.Y) ? 0f : Math.Clamp(value.Y, 0f, 1f));
            _position = v;
            if (HorizontalScrollbar is { } h)
            {
                h.Value = v.X;
            }

            if (VerticalScrollbar is { } s)
            {
                s.Value = v.Y;
            }
        }
    }

    /// <summary>How far the content moves for a viewport and an unscrolled content rectangle.</summary>
    public System.Numerics.Vector2 ContentShift(UiRect viewport, UiRect content)
    {
        var p = NormalizedPosition;
        var spareX = MathF.Max(0f, content.Width - viewport.Width);
        var spareY = MathF.Max(0f, content.Height - viewport.Height);
        return new System.Numerics.Vector2(Horizontal ? -spareX * p.X : 0f, Vertical ? -spareY * p.Y : 0f);
    }
}
