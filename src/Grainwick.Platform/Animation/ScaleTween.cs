using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Animation;

/// <summary>
/// Tweens the object's local scale; on a user-interface element, its rectangle's scale (x, y).
/// Plays when enabled (a tile popping up, a dialog popping open).
/// </summary>
public class ScaleTween : Tween
{
    /// <inheritdoc/>
    protected override void Apply(Vector3 value)
    {
        if (Owner.GetComponent<RectTransform>() is { } rt)
        {
            rt.Scale = new Vector2(value.X, value.Y);
        }
        else
        {
            Transform.LocalScale = value;
        }
    }
}
