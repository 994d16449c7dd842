using System.Globalization;

namespace Grainwick.Game;

/// <summary>The keys of the saved progress, exactly as they are stored.</summary>
public static class ProgressKeys
{
    /// <summary>int: the player's coins.</summary>
    public const string TotalScore = "TotalScore";

    /// <summary>int: index 0..3 of the tractor the player drives.</summary>
    public const string SelectedVehicle = "SelectedVehicle";

    /// <summary>int: 1 once the first-run defaults were written.</summary>
    public const string FirstTime = "FirstTime";

    /// <summary>float: sound volume 0..1 (the listener's volume).</summary>
    public const string Volume = "Volume";

    /// <summary>float: music volume 0..1.</summary>
    public const string Music = "Music";

    /// <summary>int: 1 once the privacy notice was shown.</summary>
    public const string PrivacyPolicy = "PrivacyPolicy";

    /// <summary>int: 1 once the player answered the rating prompt.</summary>
    public const string GameRated = "GameRated";

    public const string TractorPrice1 = "tractorPrice_01";

    public const string TractorPrice2 = "tractorPrice_02";

    public const string TractorPrice3 = "tractorPrice_03";

    /// <summary>Lock state of level n (0 unlocked, anything else locked), n = 0..75.</summary>
    public static string LevelLock(int level) => "lvl_lockstate" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Ownership of tractor n (1 owned), n = 0..3.</summary>
    public static string Unlocked(int tractor) => "Unlocked" + tractor.ToString(CultureInfo.InvariantCulture);
}
