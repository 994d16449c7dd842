namespace Grainwick.Platform.Core;

/// <summary>Milliseconds spent in the parts of the last frame.</summary>
public readonly record struct FrameTimings(double BehavioursMs, double PhysicsMs, double LateMs, double TotalMs);
