using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Ui;

/// <summary>A visible user-interface element; raycast targets take clicks and hide what is under them.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;
}

/// <summary>How an image is partly filled.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,

    /// <summary>A clockwise sweep around the centre, starting at the top.</summary>
    Radial,
}

/// <summary>A rectangle in a colour or a sprite (a texture by name), optionally partly filled.</summary>
public class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>A texture by name; empty draws the plain colour.</summary>
    public string Sprite { get; set; } = "";

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    public int FillOrigin { get; set; }

    /// <summary>How much is shown, kept within 0..1 (a bad number reads as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A texture drawn as is, with a part of it chosen by <see cref="UvRect"/>.</summary>
public class RawImage : Graphic
{
    public string Texture { get; set; } = "";

    /// <summary>The part of the texture shown: x, y, width, height in 0..1.</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
