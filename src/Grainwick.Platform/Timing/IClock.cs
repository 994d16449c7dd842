namespace Grainwick.Platform.Timing;

/// <summary>Where the real seconds of each frame come from.</summary>
public interface IClock
{
    /// <summary>Real seconds since the previous call (the first call returns the first frame's length).</summary>
    float NextFrameSeconds();
}
