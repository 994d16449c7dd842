namespace Grainwick.Platform.Vehicles;

/// <summary>Driver commands for one step: throttle and brake 0..1, steer -1 (left) .. 1 (right).</summary>
public readonly record struct DriveInput(float Throttle, float Brake, float Steer, bool Handbrake = false);
