using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Ui;

/// <summary>
/// A pressable widget; a press calls the handlers bound in <see cref="OnClick"/>. It plays no
/// sound by itself. The mouse (down and up on it), keyboard focus (Tab, then Enter) and the
/// gamepad (d-pad, then the south button) press it through the <see cref="UiSystem"/>. Its look
/// tints the image on its object: a colour per state, or a sprite per state when one is set.
/// </summary>
public class Button : Component
{
    /// <summary>A non-interactable button ignores presses and shows its disabled look.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Handlers bound by name in the scene data.</summary>
    public SceneEvent OnClick { get; set; } = new();

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(235, 235, 235);

    public Color PressedColor { get; set; } = new(190, 190, 190);

    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);

    /// <summary>Sprites that replace the image's sprite in a state; empty keeps it.</summary>
    public string HoverSprite { get; set; } = "";

    public string PressedSprite { get; set; } = "";

    public string DisabledSprite { get; set; } = "";

    /// <summary>The look of this frame, set by the user-interface system.</summary>
    public ButtonState State => !CanPress ? ButtonState.Disabled : IsHeld ? ButtonState.Pressed : IsHovered || IsFocused ? ButtonState.Hover : ButtonState.Normal;

    public bool IsFocused { get; internal set; }

    internal bool IsHovered { get; set; }

    internal bool IsHeld { get; set; }

    /// <summary>True when a press now would reach the handlers.</summary>
    public bool CanPress => IsActiveAndEnabled && Interactable;

    public Color StateColor => State switch
    {
        ButtonState.Hover => HoverColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    public string StateSprite => State switch
    {
        ButtonState.Hover => HoverSprite,
        ButtonState.Pressed => PressedSprite,
        ButtonState.Disabled => DisabledSprite,
        _ => "",
    };

    /// <summary>Presses the button; false (and nothing called) when it is inactive or not interactable.</summary>
    public bool Press()
    {
        if (!CanPress)
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }

    protected internal override void OnDeactivated()
    {
        IsHovered = false;
        IsHeld = false;
        IsFocused = false;
    }

    protected override void AfterClone()
    {
        IsHovered = false;
        IsHeld = false;
        IsFocused = false;
    }
}
