using System.Numerics;

namespace Grainwick.Platform.Rendering;

/// <summary>What one instanced draw call shares: the mesh and everything of the material.</summary>
public readonly record struct DrawKey(MeshKind Mesh, string Texture, Color Color, Vector2 TextureOffset, Vector2 TextureScale, float Emission)
{
    public bool Transparent => Color.A < 255;

    /// <summary>
    /// The key that instances of this look are grouped under, and the colour each instance carries
    /// itself. Solid looks differing only in colour share one draw call; see-through looks keep
    /// their colour in the key, since their groups are ordered far to near by colour and all.
    /// </summary>
    public (DrawKey Shared, Color Tint) SplitTint() => Transparent ? (this, Color.White) : (this with { Color = Color.White }, Color);
}
