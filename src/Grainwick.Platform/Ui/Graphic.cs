using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Ui;

/// <summary>A visible user-interface element; raycast targets take clicks and hide what is under them.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;
}
