namespace Grainwick.Platform.Rendering;

/// <summary>
/// Where a vehicle model reads its wheels from: the steering angle of the front wheels and the
/// roll angle of the wheels, both in degrees. The drawing looks for it on the renderer's object
/// or a parent.
/// </summary>
public interface IWheelSource
{
    /// <summary>Front wheel angle, positive turning right.</summary>
    float SteerDegrees { get; }

    /// <summary>How far the wheels have rolled, growing while driving forward.</summary>
    float WheelSpinDegrees { get; }
}
