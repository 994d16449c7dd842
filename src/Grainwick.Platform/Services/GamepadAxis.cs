namespace Grainwick.Platform.Services;

/// <summary>Gamepad sticks and triggers; sticks read -1..1, triggers 0..1, before any dead zone.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
