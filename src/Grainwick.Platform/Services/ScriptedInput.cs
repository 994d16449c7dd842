using System.Numerics;

namespace Grainwick.Platform.Services;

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
