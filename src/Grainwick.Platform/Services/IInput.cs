using System.Numerics;

namespace Grainwick.Platform.Services;

/// <summary>Keyboard, gamepad and mouse state of the current frame.</summary>
public interface IInput
{
    bool IsKeyDown(Key key);

    /// <summary>True on the frame the key went down.</summary>
    bool WasKeyPressed(Key key);

    /// <summary>The axis of the first gamepad, 0 without one.</summary>
    float GetAxis(GamepadAxis axis);

    bool IsGamepadButtonDown(GamepadButton button);

    /// <summary>True on the frame the gamepad button went down.</summary>
    bool WasGamepadButtonPressed(GamepadButton button);

    /// <summary>Mouse position in window pixels.</summary>
    Vector2 MousePosition { get; }

    bool IsMouseDown { get; }

    /// <summary>True on the frame the left button went down.</summary>
    bool WasMousePressed { get; }

    /// <summary>True on the frame the left button came up.</summary>
    bool WasMouseReleased { get; }

    /// <summary>Size of the window in pixels (the reference 1280 x 720 when headless).</summary>
    Vector2 ScreenSize { get; }
}
