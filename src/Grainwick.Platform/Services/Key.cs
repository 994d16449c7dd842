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
