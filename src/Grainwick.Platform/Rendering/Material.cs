using System.Numerics;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, a painted texture of the world's art by name (none for a plain
/// colour), the texture's offset and tiling, and its opacity.
/// Renderers with equal materials and meshes draw together in one call.
/// </summary>
public sealed class Material
{
    private Color _color = Color.White;
    private string _texture = "";
    private Vector2 _textureOffset;
    private Vector2 _textureScale = Vector2.One;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Renderer?.NotifyChanged();
        }
    }

    /// <summary>A generated texture by name; empty for plain colour.</summary>
    public string Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            Renderer?.NotifyChanged();
        }
    }

    /// <summary>Where the texture starts, in texture widths; scrolling water moves this.</summary>
    public Vector2 TextureOffset
    {
        get => _textureOffset;
        set
        {
            _textureOffset = value;
            Renderer?.NotifyChanged();
        }
    }

    /// <summary>How often the texture repeats across the mesh.</summary>
    public Vector2 TextureScale
    {
        get => _textureScale;
        set
        {
            _textureScale = value;
            Renderer?.NotifyChanged();
        }
    }

    /// <summary>The renderer that owns this material and is told of its changes; none for a loose one.</summary>
    internal MeshRenderer? Renderer { get; set; }

    /// <summary>1 is solid; below 1 the surface is drawn see-through after the solid ones.</summary>
    public float Opacity
    {
        get => _opacity;
        set
        {
            _opacity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            Renderer?.NotifyChanged();
        }
    }

    private float _opacity = 1f;

    /// <summary>0 is lit by the sun; 1 glows at its own colour (lamps, markers).</summary>
    public float Emission
    {
        get => _emission;
        set
        {
            _emission = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Renderer?.NotifyChanged();
        }
    }

    private float _emission;

    public bool IsTransparent => _opacity < 1f || Color.A < 255;

    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy.Renderer = null;
        return copy;
    }
}
