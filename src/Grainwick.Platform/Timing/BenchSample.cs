using Grainwick.Platform.Core;

namespace Grainwick.Platform.Timing;

/// <summary>Milliseconds of one measured frame; drawing is 0 without a window.</summary>
public readonly record struct BenchSample(double TotalMs, double BehavioursMs, double PhysicsMs, double LateMs, double DrawMs)
{
    /// <summary>A frame measured by the world alone (headless: nothing is drawn).</summary>
    public static BenchSample Of(FrameTimings t) => new(t.TotalMs, t.BehavioursMs, t.PhysicsMs, t.LateMs, 0);
}
