using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ui;

/// <summary>
/// Where a user-interface object sits inside its parent's rectangle, in canvas units (the
/// reference resolution). Coordinates run from the parent's top-left corner, x right, y down:
/// an anchor of (0, 0) is the parent's top-left, (1, 1) its bottom-right. The anchors span a box
/// in the parent; <see cref="SizeDelta"/> is added to that box's size, and the pivot (a fraction of
/// the object's own size) lands on the box's pivot point moved by <see cref="AnchoredPosition"/>.
/// An object under a canvas without one fills its parent. <see cref="Scale"/> grows or shrinks the
/// object and its children about its pivot; <see cref="Alpha"/> fades it and its children.
/// </summary>
public class RectTransform : Component
{
    private float _alpha = 1f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Drawn size as a factor of the laid-out size, about the pivot; children scale with it.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>
    /// Opacity in 0..1 (a bad number reads as 0), multiplied down the tree. At 0 the object and its
    /// children neither draw nor take clicks or focus.
    /// </summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rectangle within a parent rectangle (both in canvas units).</summary>
    public UiRect Place(UiRect parent)
    {
        var boxMin = new Vector2(parent.X + (AnchorMin.X * parent.Width), parent.Y + (AnchorMin.Y * parent.Height));
        var boxMax = new Vector2(parent.X + (AnchorMax.X * parent.Width), parent.Y + (AnchorMax.Y * parent.Height));
        var size = boxMax - boxMin + SizeDelta;
        var pivotPoint = boxMin + ((boxMax - boxMin) * Pivot) + AnchoredPosition;
        var topLeft = pivotPoint - (size * Pivot);
        return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>Anchors to all four parent edges with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}
