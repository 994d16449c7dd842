using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>The level sets the field-work behaviours share.</summary>
public static class FieldWork
{
    /// <summary>Field levels of the first mode, whose field area shows its hint from the start.</summary>
    public static readonly IReadOnlySet<int> FirstModeFieldLevels = new HashSet<int> { 3, 6, 9, 12 };

    /// <summary>Levels in which the field's patches are worked to win: positions 3, 6, 9, 12 of every mode.</summary>
    public static readonly IReadOnlySet<int> FieldLevels = new HashSet<int>
    {
        3, 6, 9, 12, 18, 21, 24, 27, 33, 36, 39, 42, 48, 51, 54, 57, 63, 66, 69, 72,
    };

    /// <summary>
    /// Closing levels whose field area also shows the progress bar. The fourth mode's range is
    /// 57 to 59 and the fifth mode has none: the levels were laid out that way.
    /// </summary>
    public static readonly IReadOnlySet<int> ClosingBarLevels = new HashSet<int>
    {
        13, 14, 15, 28, 29, 30, 43, 44, 45, 57, 58, 59,
    };

    /// <summary>The trailer's load-slot group of a level: L div 15, so each mode's last level uses the next group.</summary>
    public static int LoadGroup(int level) => level / LevelNumbering.LevelsPerMode;

    /// <summary>Logs that a handler stopped at a missing reference; the player sees nothing.</summary>
    internal static void Missing(Component c, string what) =>
        c.Owner.World?.Log.Warning($"{c.GetType().Name} on {c.Owner.Path}: {what} is missing; the rest of this step is skipped.");

    /// <summary>Switches on entry i of the list; a missing one is logged and answers false.</summary>
    internal static bool Show(Component c, IReadOnlyList<SceneObject?>? list, int i, string what)
    {
        if (At(list, i) is not { } o)
        {
            Missing(c, $"{what} {i}");
            return false;
        }

        o.SetActive(true);
        return true;
    }

    /// <summary>The entry at index i, or null when the list is too short or the entry empty.</summary>
    internal static T? At<T>(IReadOnlyList<T?>? list, int i)
        where T : class => list is not null && i >= 0 && i < list.Count ? list[i] : null;

    /// <summary>Child i of the object, or null when it has too few.</summary>
    internal static SceneObject? Child(SceneObject? o, int i) => o is not null && i >= 0 && i < o.ChildCount ? o.GetChild(i) : null;
}
