using System.Numerics;
using Grainwick.Platform.Services;

namespace Grainwick.Autoplay;

/// <summary>
/// The autopilot's hands: a gamepad (stick and triggers) and a mouse, and nothing else. The game
/// reads it as it reads a player's devices, so every rule for players holds for the autopilot too
/// (no driving while the controls are hidden, an ad takes the clicks). Presses last until the
/// autopilot's next frame, so the user interface sees each of them exactly once. In the window the
/// screen size and the camera key come from the real devices, so a person can watch from any view.
/// </summary>
internal sealed class PilotInput(IInput? watcher = null) : IInput
{
    // The game ignores the first part of a stick's or trigger's travel.
    private const float DeadZone = 0.15f;

    private readonly IInput? _watcher = watcher;

    /// <summary>Steering -1 (left) .. 1 (right).</summary>
    public float Steer { get; set; }

    /// <summary>Throttle 0..1.</summary>
    public float Throttle { get; set; }

    /// <summary>Brake, and reverse once stopped, 0..1.</summary>
    public float Brake { get; set; }

    public Vector2 MousePosition { get; private set; } = new(-1, -1);

    public bool IsMouseDown { get; private set; }

    public bool WasMousePressed { get; private set; }

    public bool WasMouseReleased { get; private set; }

    public Vector2 ScreenSize => _watcher?.ScreenSize ?? new Vector2(1280, 720);

    /// <summary>Lets go of the pedals and the wheel.</summary>
    public void Release()
    {
        Steer = 0f;
        Throttle = 0f;
        Brake = 0f;
    }

    /// <summary>Ends last frame's presses; called at the start of each autopilot frame.</summary>
    public void NextFrame()
    {
        WasMousePressed = false;
        WasMouseReleased = false;
    }

    public void MouseDown(Vector2 point)
    {
        MousePosition = point;
        IsMouseDown = true;
        WasMousePressed = true;
    }

    public void MouseUp(Vector2 point)
    {
        MousePosition = point;
        IsMouseDown = false;
        WasMouseReleased = true;
    }

    public bool IsKeyDown(Key key) => key == Key.C && (_watcher?.IsKeyDown(key) ?? false);

    public bool WasKeyPressed(Key key) => key == Key.C && (_watcher?.WasKeyPressed(key) ?? false);

    public float GetAxis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => Travel(Steer),
        GamepadAxis.RightTrigger => Travel(Throttle),
        GamepadAxis.LeftTrigger => Travel(Brake),
        _ => 0f,
    };

    public bool IsGamepadButtonDown(GamepadButton button) => button == GamepadButton.North && (_watcher?.IsGamepadButtonDown(button) ?? false);

    public bool WasGamepadButtonPressed(GamepadButton button) => button == GamepadButton.North && (_watcher?.WasGamepadButtonPressed(button) ?? false);

    // How far to push so that the game, after its dead zone, reads the wanted value.
    private static float Travel(float wanted)
    {
        var a = Math.Clamp(MathF.Abs(wanted), 0f, 1f);
        if (a < 1e-3f || !float.IsFinite(wanted))
        {
            return 0f;
        }

        return MathF.CopySign(Math.Min(1f, DeadZone + 1e-4f + (a * (1f - DeadZone))), wanted);
    }
}
