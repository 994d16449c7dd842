using System.Numerics;

namespace Grainwick.Platform.Services;

/// <summary>Keys the engine reads; the window maps its keyboard onto them.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Tab,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    C,
    R,
    F,
    E,
    Q,
    F11,
    F12,
}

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

/// <summary>Gamepad buttons by position (South is A on most pads).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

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

/// <summary>Input that tests script frame by frame.</summary>
public sealed class ScriptedInput : IInput
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly Dictionary<GamepadAxis, float> _axes = [];
    private readonly HashSet<GamepadButton> _buttonsDown = [];
    private readonly HashSet<GamepadButton> _buttonsPressed = [];

    public Vector2 MousePosition { get; set; }

    public bool IsMouseDown { get; private set; }

    public bool WasMousePressed { get; private set; }

    public bool WasMouseReleased { get; private set; }

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool IsKeyDown(Key key) => _down.Contains(key);

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    public float GetAxis(GamepadAxis axis) => _axes.GetValueOrDefault(axis);

    public bool IsGamepadButtonDown(GamepadButton button) => _buttonsDown.Contains(button);

    public bool WasGamepadButtonPressed(GamepadButton button) => _buttonsPressed.Contains(button);

    /// <summary>Holds the key from now on; it counts as pressed until the frame ends.</summary>
    public void Press(Key key)
    {
        _down.Add(key);
        _pressed.Add(key);
    }

    public void Release(Key key) => _down.Remove(key);

    public void SetAxis(GamepadAxis axis, float value) => _axes[axis] = value;

    public void PressButton(GamepadButton button)
    {
        _buttonsDown.Add(button);
        _buttonsPressed.Add(button);
    }

    public void ReleaseButton(GamepadButton button) => _buttonsDown.Remove(button);

    /// <summary>Puts the mouse down at a window position.</summary>
    public void MouseDown(Vector2 position)
    {
        MousePosition = position;
        IsMouseDown = true;
        WasMousePressed = true;
    }

    /// <summary>Lifts the mouse at a window position.</summary>
    public void MouseUp(Vector2 position)
    {
        MousePosition = position;
        IsMouseDown = false;
        WasMouseReleased = true;
    }

    /// <summary>Ends the frame's presses (the world calls this after each frame).</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        _buttonsPressed.Clear();
        WasMousePressed = false;
        WasMouseReleased = false;
    }
}
