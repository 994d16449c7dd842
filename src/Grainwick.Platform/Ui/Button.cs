using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Ui;

/// <summary>A pressable widget; a press calls the handlers bound in <see cref="OnClick"/>. It plays no sound by itself.</summary>
public class Button : Component
{
    /// <summary>A non-interactable button ignores presses and shows its disabled look.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Handlers bound by name in the scene data.</summary>
    public SceneEvent OnClick { get; set; } = new();

    /// <summary>True when a press now would reach the handlers.</summary>
    public bool CanPress => IsActiveAndEnabled && Interactable;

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
}
