using Grainwick.Platform.Core;

namespace Grainwick.Platform.Timing;

/// <summary>
/// Milliseconds of one measured frame (drawing is 0 without a window), the managed bytes the main
/// thread allocated in it, and where the drawing's time went.
/// </summary>
public readonly record struct BenchSample(double TotalMs, double BehavioursMs, double PhysicsMs, double LateMs, double DrawMs, long AllocatedBytes = 0, DrawSplit Draw = default)
{
    /// <summary>A frame measured by the world alone (headless: nothing is drawn).</summary>
    public static BenchSample Of(FrameTimings t, long allocatedBytes = 0) => new(t.TotalMs, t.BehavioursMs, t.PhysicsMs, t.LateMs, 0, allocatedBytes);
}
