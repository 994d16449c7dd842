namespace Grainwick.Game;

/// <summary>What a level asks of the player, by its position in its mode.</summary>
public enum LevelKind
{
    /// <summary>Drive to a standing machine and hitch it (positions 1, 4, 7, 10).</summary>
    Hitching,

    /// <summary>Carry the mounted machine to the finish point (positions 2, 5, 8, 11).</summary>
    Carrying,

    /// <summary>Work nine tenths of a field's patches (positions 3, 6, 9, 12).</summary>
    Field,

    /// <summary>Load crop bundles and deliver them to storage (positions 13, 14, 15).</summary>
    Transport,
}

/// <summary>
/// Levels are numbered 1..75 across five modes of fifteen: mode m = (L - 1) / 15, position
/// p = L - 15m. Per-level tables are indexed by L and carry a placeholder entry 0.
/// </summary>
public static class LevelNumbering
{
    public const int Modes = 5;

    public const int LevelsPerMode = 15;

    public const int LastLevel = Modes * LevelsPerMode;

    /// <summary>Entries of a per-level table: the placeholder 0 and levels 1..75.</summary>
    public const int TableLength = LastLevel + 1;

    public static bool IsLevel(int level) => level is >= 1 and <= LastLevel;

    /// <summary>Mode 0..4 of level 1..75.</summary>
    public static int Mode(int level)
    {
        Check(level);
        return (level - 1) / LevelsPerMode;
    }

    /// <summary>Position 1..15 of level 1..75 within its mode.</summary>
    public static int Position(int level) => level - Offset(Mode(level));

    /// <summary>What is subtracted from a level of mode m to get its position: 0, 15, 30, 45, 60.</summary>
    public static int Offset(int mode)
    {
        if (mode is < 0 or >= Modes)
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Modes are numbered 0 to 4.");
        }

        return mode * LevelsPerMode;
    }

    /// <summary>The first level of mode m, unlocked from the start: 1, 16, 31, 46, 61.</summary>
    public static int FirstLevel(int mode) => Offset(mode) + 1;

    /// <summary>The global level number of position p in mode m.</summary>
    public static int Level(int mode, int position)
    {
        if (position is < 1 or > LevelsPerMode)
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "Positions are numbered 1 to 15.");
        }

        return Offset(mode) + position;
    }

    /// <summary>The kind of work of a position 1..15.</summary>
    public static LevelKind KindAt(int position) => position switch
    {
        1 or 4 or 7 or 10 => LevelKind.Hitching,
        2 or 5 or 8 or 11 => LevelKind.Carrying,
        3 or 6 or 9 or 12 => LevelKind.Field,
        13 or 14 or 15 => LevelKind.Transport,
        _ => throw new ArgumentOutOfRangeException(nameof(position), position, "Positions are numbered 1 to 15."),
    };

    /// <summary>The kind of work of level 1..75.</summary>
    public static LevelKind Kind(int level) => KindAt(Position(level));

    /// <summary>The player-facing label of mode m: "Mode " and m + 1.</summary>
    public static string ModeLabel(int mode)
    {
        _ = Offset(mode);
        return "Mode " + (mode + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Check(int level)
    {
        if (!IsLevel(level))
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered 1 to 75.");
        }
    }
}
