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
    F11,
    F12,
}

/// <summary>Keyboard state of the current frame.</summary>
public interface IInput
{
    bool IsKeyDown(Key key);

    /// <summary>True on the frame the key went down.</summary>
    bool WasKeyPressed(Key key);
}

/// <summary>Input that tests script frame by frame.</summary>
public sealed class ScriptedInput : IInput
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];

    public bool IsKeyDown(Key key) => _down.Contains(key);

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>Holds the key from the next frame on; it counts as pressed on that frame.</summary>
    public void Press(Key key)
    {
        _down.Add(key);
        _pressed.Add(key);
    }

    public void Release(Key key) => _down.Remove(key);

    /// <summary>Ends the frame's presses (the world calls this after each frame).</summary>
    public void EndFrame() => _pressed.Clear();
}
