using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// Draws its object as a procedural mesh or as a named composed model of the world's art
/// (<see cref="World.Art"/>). The mesh is one unit across scaled by <see cref="Size"/>
/// and then by the object's transform. A disabled renderer draws nothing.
/// </summary>
public class MeshRenderer : Component
{
    private Material _material = new();

    public MeshKind Mesh { get; set; } = MeshKind.Box;

    /// <summary>A composed model by name; when set it is drawn instead of <see cref="Mesh"/>.</summary>
    public string Model { get; set; } = "";

    /// <summary>Size of the mesh in metres before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Where the mesh sits relative to the object.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>This renderer's own material; copies of an object get their own.</summary>
    public Material Material
    {
        get => _material;
        set => _material = (value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    public Color Color
    {
        get => _material.Color;
        set => _material.Color = value;
    }

    public string Texture
    {
        get => _material.Texture;
        set => _material.Texture = value ?? "";
    }

    public Vector2 TextureOffset
    {
        get => _material.TextureOffset;
        set => _material.TextureOffset = value;
    }

    public Vector2 TextureScale
    {
        get => _material.TextureScale;
        set => _material.TextureScale = value;
    }

    public float Opacity
    {
        get => _material.Opacity;
        set => _material.Opacity = value;
    }

    /// <summary>The mesh's model matrix: size and offset, then the object's world matrix.</summary>
    public Matrix4x4 MeshMatrix
    {
        get
        {
            // Scale and offset folded into the world matrix's rows: a third of a full product (drawn every frame per renderer).
            var w = Transform.WorldMatrix;
            var s = Size;
            var o = Offset;
            return new Matrix4x4(
                w.M11 * s.X, w.M12 * s.X, w.M13 * s.X, w.M14 * s.X,
                w.M21 * s.Y, w.M22 * s.Y, w.M23 * s.Y, w.M24 * s.Y,
                w.M31 * s.Z, w.M32 * s.Z, w.M33 * s.Z, w.M34 * s.Z,
                (o.X * w.M11) + (o.Y * w.M21) + (o.Z * w.M31) + w.M41,
                (o.X * w.M12) + (o.Y * w.M22) + (o.Z * w.M32) + w.M42,
                (o.X * w.M13) + (o.Y * w.M23) + (o.Z * w.M33) + w.M43,
                (o.X * w.M14) + (o.Y * w.M24) + (o.Z * w.M34) + w.M44);
        }
    }

    /// <summary>The model's wheels, found once on this object or a parent.</summary>
    public IWheelSource? Wheels { get; private set; }

    protected internal override void OnActivated()
    {
        if (Model.Length > 0 && !World.Art.HasModel(Model))
        {
            ArtWarnings.Once(World, "model:" + Model, $"{Owner.Path}: there is no model named \"{Model}\"; it is not drawn.");
        }

        if (!World.Art.HasTexture(Texture))
        {
            ArtWarnings.Once(World, "texture:" + Texture, $"{Owner.Path}: there is no texture named \"{Texture}\"; it is drawn in plain colour.");
        }

        Wheels = Owner.GetComponentInParent<IWheelSource>();
        ActiveSets.Of<MeshRenderer>(World).Add(this);
    }

    protected internal override void OnDeactivated() => ActiveSets.Of<MeshRenderer>(World).Remove(this);

    protected override void AfterClone() => _material = _material.Clone();
}
