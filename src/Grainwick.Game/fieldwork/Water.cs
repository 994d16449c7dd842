using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game;

/// <summary>
/// Makes a water surface flow: its own texture's offset is game time times the speed on both axes,
/// so it stands still while the game is paused and goes on from there. The texture repeats.
/// </summary>
public class Water : Behaviour
{
    /// <summary>Texture widths gained per second of game time.</summary>
    public float scrollSpeed = 0.2f;

    private MeshRenderer? rend;

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        rend = Owner.GetComponent<MeshRenderer>();
        if (rend is null)
        {
            FieldWork.Missing(this, "the water's renderer");
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (rend is null)
        {
            return;
        }

        var o = (float)(World.Time.Time * scrollSpeed);
        rend.TextureOffset = new Vector2(o, o);
    }
}
