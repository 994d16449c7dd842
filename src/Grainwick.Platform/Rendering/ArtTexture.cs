namespace Grainwick.Platform.Rendering;

/// <summary>
/// A texture painted in code: <see cref="Paint"/> returns <see cref="Size"/> x <see cref="Size"/>
/// RGBA pixels, row by row. Painted once per window, when it is first drawn or at start-up.
/// </summary>
/// <param name="Name">The name renderers and images use.</param>
/// <param name="Paint">Makes the pixels.</param>
/// <param name="Cutout">See-through parts are cut out (drawn solid, with holes).</param>
/// <param name="Size">Pixels across and down.</param>
public sealed record ArtTexture(string Name, Func<byte[]> Paint, bool Cutout = false, int Size = TexturePaint.Size)
{
    /// <summary>Paints the pixels and checks that there are as many as the size says.</summary>
    public byte[] PaintChecked()
    {
        var px = Paint();
        if (px is null || px.Length != Size * Size * 4)
        {
            throw new InvalidOperationException($"The texture \"{Name}\" painted {px?.Length ?? 0} bytes; {Size}x{Size} RGBA needs {Size * Size * 4}.");
        }

        return px;
    }
}
