using Grainwick.Platform.Storage;

namespace Grainwick.Game;

/// <summary>
/// The first-run defaults and the owned-flag rule of the saved progress. The main menu calls
/// <see cref="WriteFirstRunDefaults"/> from its first frame when "FirstTime" is not 1, and
/// <see cref="EnsureOwnedFlags"/> whenever its panel becomes active.
/// </summary>
public static class StoredProgress
{
    public const int Tractors = 4;

    public const int TractorPrice1 = 15000;

    public const int TractorPrice2 = 25000;

    public const int TractorPrice3 = 45000;

    /// <summary>True when the first run still has to write its defaults ("FirstTime" is anything but 1).</summary>
    public static bool FirstRunPending(IStore store) => store.GetInt(ProgressKeys.FirstTime) != 1;

    /// <summary>
    /// Writes the first-run defaults in their order: the flag, the volumes, the tractor prices,
    /// every lock key locked, then the first level of each mode unlocked. Coins and owned tractors
    /// are left alone.
    /// </summary>
    public static void WriteFirstRunDefaults(IStore store)
    {
        store.SetInt(ProgressKeys.FirstTime, 1);
        store.SetFloat(ProgressKeys.Volume, 1f);
        store.SetFloat(ProgressKeys.Music, 1f);
        store.SetInt(ProgressKeys.TractorPrice1, TractorPrice1);
        store.SetInt(ProgressKeys.TractorPrice2, TractorPrice2);
        store.SetInt(ProgressKeys.TractorPrice3, TractorPrice3);
        for (var n = 0; n <= LevelNumbering.LastLevel; n++)
        {
            store.SetInt(ProgressKeys.LevelLock(n), 1);
        }

        for (var m = 0; m < LevelNumbering.Modes; m++)
        {
            store.SetInt(ProgressKeys.LevelLock(LevelNumbering.FirstLevel(m)), 0);
        }
    }

    /// <summary>
    /// Writes 0 to all four owned flags, in order, when none of them exists; writes nothing when
    /// any one exists (existence, not value).
    /// </summary>
    public static void EnsureOwnedFlags(IStore store)
    {
        for (var n = 0; n < Tractors; n++)
        {
            if (store.HasKey(ProgressKeys.Unlocked(n)))
            {
                return;
            }
        }

        for (var n = 0; n < Tractors; n++)
        {
            store.SetInt(ProgressKeys.Unlocked(n), 0);
        }
    }

    /// <summary>True when level n is unlocked (its lock key reads 0).</summary>
    public static bool IsUnlocked(IStore store, int level) => store.GetInt(ProgressKeys.LevelLock(level)) == 0;

    /// <summary>True when tractor n is owned; tractor 0 always is.</summary>
    public static bool OwnsTractor(IStore store, int tractor) => tractor == 0 || store.GetInt(ProgressKeys.Unlocked(tractor)) == 1;
}
