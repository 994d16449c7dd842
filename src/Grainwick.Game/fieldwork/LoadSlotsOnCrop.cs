using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// The trailer of a mode's last level carries that mode's crop load and takes on bundles as well:
/// while a crop load shows, the load slots stand on top of it, so that the bundles lie on the crop
/// instead of sinking into it. The slots stand on the bed whenever no load shows.
/// </summary>
public class LoadSlotsOnCrop : Behaviour
{
    private Vector3[] _bed = [];

    /// <summary>The trailer's load-slot groups, whose bundles the tractor lights.</summary>
    public SceneObject?[] groups = [];

    /// <summary>The crop loads, each with the height of its top above the trailer's bed.</summary>
    public CropHeight[] crops = [];

    /// <summary>How far the slots stand above the bed now.</summary>
    public float Lift { get; private set; }

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        _bed = groups.Select(g => g?.Transform.LocalPosition ?? Vector3.Zero).ToArray();
        Place();
    }

    // Every frame, since the crop holders show their loads on first frames of their own.
    /// <inheritdoc/>
    protected override void Update() => Place();

    private void Place()
    {
        var lift = 0f;
        foreach (var crop in crops)
        {
            if (crop.load is { ActiveInHierarchy: true })
            {
                lift = MathF.Max(lift, crop.top);
            }
        }

        if (lift == Lift)
        {
            return;
        }

        Lift = lift;
        for (var i = 0; i < groups.Length && i < _bed.Length; i++)
        {
            if (groups[i] is { } g)
            {
                g.Transform.LocalPosition = _bed[i] + new Vector3(0f, lift, 0f);
            }
        }
    }
}

/// <summary>A crop load in a trailer and the height of its top above the bed.</summary>
public class CropHeight
{
    public SceneObject? load;
    public float top;
}
