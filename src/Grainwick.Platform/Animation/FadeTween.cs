using System.Numerics;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Animation;

/// <summary>
/// Fades a user-interface element (its rectangle's alpha, which its children share) from
/// <see cref="FromAlpha"/> to <see cref="ToAlpha"/>; they are the x of <see cref="Tween.From"/> and
/// <see cref="Tween.To"/>. Plays when enabled. On an object without a rectangle it does nothing but
/// say so in the log once.
/// </summary>
public class FadeTween : Tween
{
    private bool _warned;

    public FadeTween()
    {
        From = Vector3.Zero;
        To = new Vector3(1f, 0f, 0f);
    }

    public float FromAlpha
    {
        get => From.X;
        set => From = new Vector3(value, 0f, 0f);
    }

    public float ToAlpha
    {
        get => To.X;
        set => To = new Vector3(value, 0f, 0f);
    }

    /// <inheritdoc/>
    protected override void Apply(Vector3 value)
    {
        if (Owner.GetComponent<RectTransform>() is { } rt)
        {
            rt.Alpha = value.X;
        }
        else if (!_warned)
        {
            _warned = true;
            World?.Log.Warning($"FadeTween on {Owner.Path} has no RectTransform to fade.");
        }
    }
}
