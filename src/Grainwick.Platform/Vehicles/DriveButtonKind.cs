namespace Grainwick.Platform.Vehicles;

/// <summary>What an on-screen driving button does while held.</summary>
public enum DriveButtonKind
{
    Throttle,

    /// <summary>Brakes while rolling forward, reverses once stopped.</summary>
    BrakeReverse,
    Left,
    Right,
}
