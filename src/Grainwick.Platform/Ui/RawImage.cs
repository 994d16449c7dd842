using System.Numerics;

namespace Grainwick.Platform.Ui;

/// <summary>A texture drawn as is, with a part of it chosen by <see cref="UvRect"/>.</summary>
public class RawImage : Graphic
{
    public string Texture { get; set; } = "";

    /// <summary>The part of the texture shown: x, y, width, height in 0..1.</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
}
