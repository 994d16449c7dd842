namespace Grainwick.Platform.Timing;

/// <summary>Which clock a timer or a delayed call counts.</summary>
public enum TimeKind
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Game,

    /// <summary>Real time: runs on whatever the time scale.</summary>
    Real,
}
