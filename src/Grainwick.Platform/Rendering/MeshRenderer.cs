using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// Draws its object as a procedural mesh or as a named composed model of the world's art
/// (<see cref="World.Art"/>). The mesh is one unit across scaled by <see cref="Size"/>
/// and then by the object's transform. A disabled renderer draws nothing.
/// Every change of look or place is told to the world's draw lists, which keep the rest as it was.
/// </summary>
public class MeshRenderer : Component, ITransformWatcher
{
    private Material _material;
    private MeshKind _mesh = MeshKind.Box;
    private string _model = "";
    private Vector3 _size = Vector3.One;
    private Vector3 _offset;

    // While active: the world's draw lists, and the next renderer on the same transform.
    private DrawTracker? _tracker;
    private MeshRenderer? _nextOnTransform;

    public MeshRenderer()
    {
        _material = new Material { Renderer = this };
    }

    public MeshKind Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            NotifyChanged();
        }
    }

    /// <summary>A composed model by name; when set it is drawn instead of <see cref="Mesh"/>.</summary>
    public string Model
    {
        get => _model;
        set
        {
            _model = value ?? "";
            NotifyChanged();
        }
    }

    /// <summary>Size of the mesh in metres before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            NotifyChanged();
        }
    }

    /// <summary>Where the mesh sits relative to the object.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            NotifyChanged();
        }
    }

    /// <summary>This renderer's own material; copies of an object get their own.</summary>
    public Material Material
    {
        get => _material;
        set
        {
            _material = (value ?? throw new ArgumentNullException(nameof(value))).Clone();
            _material.Renderer = this;
            NotifyChanged();
        }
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
            // Scale and offset folded into the world matrix's rows: a third of a full product.
            var w = Transform.WorldMatrix;
            var s = _size;
            var o = _offset;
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

    /// <summary>Tells the draw lists that this renderer's look changed (the material calls it).</summary>
    internal void NotifyChanged() => _tracker?.Changed(this);

    void ITransformWatcher.TransformChanged(Transform transform)
    {
        for (var r = this; r is not null; r = r._nextOnTransform)
        {
            r._tracker?.Changed(r);
        }
    }

    protected internal override void OnActivated()
    {
        if (_model.Length > 0 && !World.Art.HasModel(_model))
        {
            ArtWarnings.Once(World, "model:" + _model, $"{Owner.Path}: there is no model named \"{_model}\"; it is not drawn.");
        }

        if (!World.Art.HasTexture(Texture))
        {
            ArtWarnings.Once(World, "texture:" + Texture, $"{Owner.Path}: there is no texture named \"{Texture}\"; it is drawn in plain colour.");
        }

        Wheels = Owner.GetComponentInParent<IWheelSource>();
        ActiveSets.Of<MeshRenderer>(World).Add(this);
        _nextOnTransform = Transform.DrawWatcher as MeshRenderer;
        Transform.DrawWatcher = this;
        _tracker = DrawTracker.Of(World);
        _tracker.Added(this);
    }

    protected internal override void OnDeactivated()
    {
        ActiveSets.Of<MeshRenderer>(World).Remove(this);
        _tracker?.Removed(this);
        _tracker = null;
        Unlink();
    }

    protected override void AfterClone()
    {
        _material = _material.Clone();
        _material.Renderer = this;
        _tracker = null;
        _nextOnTransform = null;
    }

    private void Unlink()
    {
        var t = Transform;
        if (ReferenceEquals(t.DrawWatcher, this))
        {
            t.DrawWatcher = _nextOnTransform;
        }
        else
        {
            for (var r = t.DrawWatcher as MeshRenderer; r is not null; r = r._nextOnTransform)
            {
                if (ReferenceEquals(r._nextOnTransform, this))
                {
                    r._nextOnTransform = _nextOnTransform;
                    break;
                }
            }
        }

        _nextOnTransform = null;
    }
}
