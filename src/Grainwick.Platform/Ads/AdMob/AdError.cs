namespace Grainwick.Platform.Ads.AdMob;

/// <summary>An error of the AdMob stand-in, with the codes the real SDK reports.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    /// <summary>A show of an ad that was never loaded or was already shown.</summary>
    public const int AdNotReady = 4;

    /// <summary>A show while another full-screen ad is up.</summary>
    public const int AdAlreadyShowing = 5;

    /// <summary>A load or show of an ad object that was destroyed.</summary>
    public const int AdDestroyed = 6;

    public override string ToString() => $"Code {Code}: {Message}";
}
