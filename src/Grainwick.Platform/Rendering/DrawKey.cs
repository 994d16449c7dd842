using System.Numerics;

namespace Grainwick.Platform.Rendering;

/// <summary>What one instanced draw call shares: the mesh and everything of the material.</summary>
public readonly record struct DrawKey(MeshKind Mesh, string Texture, Color Color, Vector2 TextureOffset, Vector2 TextureScale, float Emission)
{
    public bool Transparent => Color.A < 255;
}
