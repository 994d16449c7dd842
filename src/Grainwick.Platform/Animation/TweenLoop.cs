namespace Grainwick.Platform.Animation;

/// <summary>How a tween goes on after reaching its end.</summary>
public enum TweenLoop
{
    /// <summary>Stops at <see cref="Tween.To"/>.</summary>
    Once,

    /// <summary>Starts again from <see cref="Tween.From"/>.</summary>
    Loop,

    /// <summary>Goes back to <see cref="Tween.From"/> and forth again.</summary>
    PingPong,
}
