namespace Grainwick.Platform.Ads;

/// <summary>What a scripted ad request turns out to be.</summary>
public enum AdOutcome
{
    /// <summary>A load succeeds.</summary>
    Fill,

    /// <summary>A load finds no ad.</summary>
    NoFill,

    /// <summary>A load fails with a network error.</summary>
    NetworkError,

    /// <summary>A load fails with an internal error of the SDK.</summary>
    InternalError,

    /// <summary>A load is refused as an invalid request.</summary>
    InvalidRequest,

    /// <summary>A shown full-screen ad is closed by the player before its end.</summary>
    CloseEarly,

    /// <summary>A shown full-screen ad runs to its end (a rewarded ad grants its reward).</summary>
    Reward,
}
