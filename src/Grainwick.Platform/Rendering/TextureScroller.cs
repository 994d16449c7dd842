using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>Moves the texture of the renderer on its object by a speed in texture widths per second (flowing water).</summary>
public class TextureScroller : Component
{
    private MeshRenderer? _renderer;

    public Vector2 Speed { get; set; } = new(0.05f, 0.02f);

    protected internal override void OnActivated() => _renderer = Owner.GetComponent<MeshRenderer>();

    protected internal override void Update()
    {
        if (_renderer is null)
        {
            return;
        }

        var o = _renderer.TextureOffset + (Speed * World.Time.DeltaTime);
        // Keep the offset small so that float precision holds over a long session.
        _renderer.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
