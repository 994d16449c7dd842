using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Animation;

/// <summary>
/// Tweens the object's local position; on a user-interface element, its anchored position (x, y).
/// Plays when enabled (a panel sliding in).
/// </summary>
public class PositionTween : Tween
{
    public PositionTween() => To = Vector3.Zero;

    /// <inheritdoc/>
    protected override void Apply(Vector3 value)
    {
        if (Owner.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = new Vector2(value.X, value.Y);
        }
        else
        {
            Transform.LocalPosition = value;
        }
    }
}
