using System.Diagnostics;
using Grainwick.Platform.Timing;

namespace Grainwick.Platform.Raylib;

/// <summary>The window's real clock: the seconds between frames, measured with a stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    private long _last = Stopwatch.GetTimestamp();
    private bool _first = true;

    /// <summary>The first frame gets this length (nothing happened before it).</summary>
    public float FirstFrameSeconds { get; init; } = 1f / 60f;

    public float NextFrameSeconds()
    {
        var now = Stopwatch.GetTimestamp();
        var dt = (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        if (_first)
        {
            _first = false;
            return FirstFrameSeconds;
        }

        return dt;
    }
}
