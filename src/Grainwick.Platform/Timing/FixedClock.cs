namespace Grainwick.Platform.Timing;

/// <summary>A clock that advances by the same step every frame: tests and the headless run.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(float secondsPerFrame = 1f / 60f)
    {
        if (!(secondsPerFrame > 0f) || !float.IsFinite(secondsPerFrame))
        {
            throw new ArgumentOutOfRangeException(nameof(secondsPerFrame), secondsPerFrame, "A frame lasts a positive number of seconds.");
        }

        SecondsPerFrame = secondsPerFrame;
    }

    public float SecondsPerFrame { get; set; }

    public float NextFrameSeconds() => SecondsPerFrame;
}
