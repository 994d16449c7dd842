namespace Grainwick.Game;

/// <summary>The level being played: game-wide, kept across scene loads, not across restarts.</summary>
public static class General
{
    /// <summary>Global level number 1..75; 0 until a level is chosen.</summary>
    public static int CurrentLevel;

    /// <summary>Mode 0..4 of that level.</summary>
    public static int mode_no;
}
