using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// Shows, on the first frame, the field of the current mode in its field and closing levels and the
/// storage area in the last level of each mode. The fourth mode closes on 57 to 59, so level 57
/// shows its field twice over and level 60 shows only its storage area.
/// </summary>
public class Enabling_Fields_Reqarding_Levels : Behaviour
{
    /// <summary>Each mode's field, by mode; inactive at the start.</summary>
    public SceneObject?[] Fields_Area = [];

    /// <summary>Each mode's storage area, by mode; inactive at the start.</summary>
    public SceneObject?[] Store_Area = [];

    /// <summary>Which field each listed level shows, tested in this order.</summary>
    public static readonly IReadOnlyList<(int[] Levels, int Field)> FieldRows =
    [
        ([3, 6, 9, 12], 0),
        ([18, 21, 24, 27], 1),
        ([33, 36, 39, 42], 2),
        ([48, 51, 54, 57], 3),
        ([63, 66, 69, 72], 4),
        ([13, 14, 15], 0),
        ([28, 29, 30], 1),
        ([43, 44, 45], 2),
        ([57, 58, 59], 3),
        ([73, 74, 75], 4),
    ];

    /// <summary>Which storage area each mode's last level shows.</summary>
    public static readonly IReadOnlyList<(int Level, int Store)> StoreRows =
    [
        (15, 0),
        (30, 1),
        (45, 2),
        (60, 3),
        (75, 4),
    ];

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        var level = General.CurrentLevel;
        foreach (var (levels, field) in FieldRows)
        {
            if (Array.IndexOf(levels, level) >= 0 && !FieldWork.Show(this, Fields_Area, field, "field"))
            {
                return;
            }
        }

        foreach (var (at, store) in StoreRows)
        {
            if (at == level && !FieldWork.Show(this, Store_Area, store, "storage area"))
            {
                return;
            }
        }
    }
}
