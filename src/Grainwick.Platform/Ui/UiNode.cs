using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ui;

/// <summary>An active object of a canvas with its window rectangle and the clip it is seen through.</summary>
public readonly record struct UiNode(SceneObject Target, UiRect Rect, UiRect Clip, Canvas Canvas, float Scale)
{
    /// <summary>The opacity it is drawn with: the alphas of it and its parents multiplied, above 0.</summary>
    public float Alpha { get; init; } = 1f;

    /// <summary>True when the point is inside the visible part of the rectangle.</summary>
    public bool Hit(Vector2 p) => Rect.Contains(p) && Clip.Contains(p);
}
