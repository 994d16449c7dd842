namespace Grainwick.Platform.Ui;

/// <summary>How a button looks right now.</summary>
public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
