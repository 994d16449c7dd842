using Grainwick.Platform.Vehicles;

namespace Grainwick.Platform.Cameras;

/// <summary>The follow camera's three views, cycled with C (or the gamepad's north button).</summary>
public enum CameraView
{
    /// <summary>Behind the vehicle at its <see cref="CameraSettings"/> distance and height.</summary>
    Chase,

    /// <summary>Nearer and lower.</summary>
    Close,

    /// <summary>Further back and well above.</summary>
    High,
}
