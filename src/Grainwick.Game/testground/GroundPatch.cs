using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game.TestGround;

/// <summary>
/// Test ground only: one patch of the field, a trigger. When the lowered plough enters it turns
/// to ploughed soil: its own renderer takes the soil look and its children (the furrows) show.
/// It tells the <see cref="FieldProgress"/> above it once.
/// </summary>
public class GroundPatch : Behaviour
{
    /// <summary>The tag of the plough's collider.</summary>
    public const string PloughTag = "Plough";

    /// <summary>True once ploughed; a scene may start a patch worked.</summary>
    public bool Ploughed { get; set; }

    public string PloughedTexture { get; set; } = "soil";

    public Color PloughedColor { get; set; } = new(150, 118, 92);

    /// <inheritdoc/>
    protected override void OnActivated()
    {
        if (Ploughed)
        {
            ShowPloughed();
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag == PloughTag && other.Owner.GetComponent<PloughLift>() is { IsLowered: true })
        {
            Work();
        }
    }

    /// <summary>Ploughs the patch (once); the field's counter goes up.</summary>
    public void Work()
    {
        if (Ploughed)
        {
            return;
        }

        Ploughed = true;
        ShowPloughed();
        Owner.GetComponentInParent<FieldProgress>()?.PatchWorked();
    }

    private void ShowPloughed()
    {
        if (Owner.GetComponent<MeshRenderer>() is { } look)
        {
            look.Texture = PloughedTexture;
            look.Color = PloughedColor;
        }

        foreach (var child in Owner.Children)
        {
            child.SetActive(true);
        }
    }
}
