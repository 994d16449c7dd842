namespace Grainwick.Platform.Animation;

/// <summary>The shape of a tween or pose change over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InOutSine,

    /// <summary>Overshoots a little and settles (a pop).</summary>
    OutBack,
}
