using Grainwick.Platform.Core;

namespace Grainwick.Platform.Vehicles;

/// <summary>How the follow camera sits behind this vehicle in its chase view (the other views scale from it).</summary>
public class CameraSettings : Component
{
    private float _distance = 7.5f;
    private float _height = 3.2f;

    /// <summary>Metres behind the vehicle.</summary>
    public float Distance
    {
        get => _distance;
        set => _distance = float.IsFinite(value) && value > 0.5f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The follow distance is a finite number above 0.5 m.");
    }

    /// <summary>Metres above the vehicle's origin.</summary>
    public float Height
    {
        get => _height;
        set => _height = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The follow height is a finite number of at least 0 m.");
    }

    /// <summary>Height above the vehicle's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.2f;
}
