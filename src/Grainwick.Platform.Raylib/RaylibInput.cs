using System.Numerics;
using Grainwick.Platform.Services;
using RAxis = Raylib_cs.GamepadAxis;
using RKey = Raylib_cs.KeyboardKey;
using RL = Raylib_cs.Raylib;
using RPad = Raylib_cs.GamepadButton;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// Keyboard, first gamepad and mouse read from the window (Raylib polls them at the end of each
/// drawn frame). The left button goes through a <see cref="ClickLatch"/>, so a click shorter than
/// a frame still counts once; <see cref="Poll"/> feeds it once a frame. On X11 the latch is fed
/// the button's every change from the X server, since Raylib loses a press and release that reach
/// it between two frames; elsewhere it is fed Raylib's once-a-frame state.
/// </summary>
public sealed class RaylibInput : IInput, IDisposable
{
    private const int Pad = 0;
    private readonly ClickLatch _left = new();
    private readonly List<bool> _edges = [];
    private X11RawMouse? _raw;
    private bool _rawTried;

    public Vector2 MousePosition => RL.GetMousePosition();

    public bool IsMouseDown => _left.IsDown;

    public bool WasMousePressed => _left.WasPressed;

    public bool WasMouseReleased => _left.WasReleased;

    /// <summary>Reads this frame's mouse button; the window calls it once a frame before the world steps.</summary>
    public void Poll()
    {
        if (!_rawTried)
        {
            _rawTried = true;
            _raw = X11RawMouse.TryOpen();
        }

        if (_raw is not null)
        {
            _edges.Clear();
            _raw.Drain(_edges);
            // The server reports the button on every window: a press counts only over ours.
            if (!RL.IsCursorOnScreen() && !_left.IsDown)
            {
                _edges.RemoveAll(static down => down);
            }

            _left.Update(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_edges));
            return;
        }

        var left = Raylib_cs.MouseButton.Left;
        _left.Update(new MouseButtonReading(RL.IsMouseButtonDown(left), RL.IsMouseButtonPressed(left), RL.IsMouseButtonReleased(left)));
    }

    /// <summary>True when the button's every change comes from the X server.</summary>
    public bool SeesEveryClick => _raw is not null;

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }

    public Vector2 ScreenSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>
    /// None is answered here and does not reach Raylib.
    /// </summary>
    public bool IsKeyDown(Key key) => key != Key.None && RL.IsKeyDown(Map(key));

    public bool WasKeyPressed(Key key) => key != Key.None && RL.IsKeyPressed(Map(key));

    public float GetAxis(GamepadAxis axis)
    {
        // Leaving before the conversion matters for triggers: a plain 0 would come out as (0 + 1)
        // / 2 = 0.5, a half-pulled trigger.
        if (!RL.IsGamepadAvailable(Pad))
        {
            return 0f;
        }

        // Sticks pass through unchanged; a trigger reading of -0.5 becomes 0.25.
        var v = RL.GetGamepadAxisMovement(Pad, Map(axis));
        // Raylib reports triggers as -1 (released) .. 1 (pulled); the engine reads 0..1.
        return axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? (v + 1f) / 2f : v;
    }

    public bool IsGamepadButtonDown(GamepadButton button) => RL.IsGamepadAvailable(Pad) && RL.IsGamepadButtonDown(Pad, Map(button));

    public bool WasGamepadButtonPressed(GamepadButton button) => RL.IsGamepadAvailable(Pad) && RL.IsGamepadButtonPressed(Pad, Map(button));

    /// <summary>
    /// A key without an arm maps to Null, so a new engine key does nothing until it is added here.
    /// </summary>
    internal static RKey Map(Key key) => key switch
    {
        Key.Escape => RKey.Escape,
        Key.Enter => RKey.Enter,
        Key.Space => RKey.Space,
        Key.Tab => RKey.Tab,
        Key.Up => RKey.Up,
        Key.Down => RKey.Down,
        Key.Left => RKey.Left,
        Key.Right => RKey.Right,
        Key.W => RKey.W,
        Key.A => RKey.A,
        Key.S => RKey.S,
        Key.D => RKey.D,
        Key.C => RKey.C,
        Key.R => RKey.R,
        Key.F => RKey.F,
        Key.E => RKey.E,
        Key.Q => RKey.Q,
        Key.F11 => RKey.F11,
        Key.F12 => RKey.F12,
        _ => RKey.Null,
    };

    /// <summary>
    /// The last arm takes RightTrigger and whatever is not listed, so a new axis needs its own arm
    /// or it reads the right trigger.
    /// </summary>
    private static RAxis Map(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => RAxis.LeftX,
        GamepadAxis.LeftY => RAxis.LeftY,
        GamepadAxis.RightX => RAxis.RightX,
        GamepadAxis.RightY => RAxis.RightY,
        GamepadAxis.LeftTrigger => RAxis.LeftTrigger,
        _ => RAxis.RightTrigger,
    };

    /// <summary>
    /// Raylib calls the shoulder buttons trigger 1 and the analogue triggers trigger 2. The last
    /// arm takes the right direction of the pad and every unlisted button.
    /// </summary>
    private static RPad Map(GamepadButton button) => button switch
    {
        GamepadButton.South => RPad.RightFaceDown,
        GamepadButton.East => RPad.RightFaceRight,
        GamepadButton.West => RPad.RightFaceLeft,
        GamepadButton.North => RPad.RightFaceUp,
        GamepadButton.LeftShoulder => RPad.LeftTrigger1,
        GamepadButton.RightShoulder => RPad.RightTrigger1,
        GamepadButton.Start => RPad.MiddleRight,
        GamepadButton.Back => RPad.MiddleLeft,
        GamepadButton.DPadUp => RPad.LeftFaceUp,
        GamepadButton.DPadDown => RPad.LeftFaceDown,
        GamepadButton.DPadLeft => RPad.LeftFaceLeft,
        _ => RPad.LeftFaceRight,
    };
}
