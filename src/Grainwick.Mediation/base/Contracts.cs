using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Mediation;

/// <summary>What the mediator asks of an interstitial network.</summary>
public abstract class InterstitialBase
{
    /// <summary>Raised on the main thread when an interstitial of any network has closed (for pacing).</summary>
    public static Action? OnAdClosed;

    public abstract void Initialize(string id, string appId, NetworkType.Consent consent);

    public abstract void LoadAd();

    public abstract void ShowAd();

    public abstract bool isAdLoaded();

    protected static void RaiseAdClosed() => OnAdClosed?.Invoke();
}

/// <summary>What the mediator asks of a rewarded network; outcomes come back through the static callbacks.</summary>
public abstract class RewardedBase
{
    public delegate void AdCompleted();

    public delegate void OnAdSkip();

    public delegate void AdLoaded();

    /// <summary>The player has earned the reward.</summary>
    public static AdCompleted? OnAdCompleted;

    /// <summary>A rewarded ad ended without the reward.</summary>
    public static OnAdSkip? OnAdSkipped;

    /// <summary>A rewarded ad has become ready.</summary>
    public static AdLoaded? OnAdLoaded;

    public abstract void Initialize(string id, string appId, NetworkType.Consent consent);

    public abstract void LoadAd();

    public abstract void ShowAd();

    public abstract bool isAdLoaded();

    protected static void RaiseAdCompleted() => OnAdCompleted?.Invoke();

    protected static void RaiseAdSkipped() => OnAdSkipped?.Invoke();

    protected static void RaiseAdLoaded() => OnAdLoaded?.Invoke();
}

/// <summary>What the mediator asks of a banner network.</summary>
public abstract class BannerBase
{
    public abstract void Initialize(string id, string appId, NetworkType.Consent consent);

    public abstract void LoadAd(NetworkType.BannerSize bannerSize, NetworkType.BannerPosition bannerPosition);

    public abstract void HideAd();

    /// <summary>The network's own size for the package's size.</summary>
    public abstract T GetAdSize<T, T1>(T1 bannerSize)
        where T1 : struct, Enum;

    /// <summary>The network's own position for the package's position.</summary>
    public abstract T GetAdPosition<T, T1>(T1 bannerPosition)
        where T1 : struct, Enum;
}

/// <summary>What the mediator asks of a native-ad network: fill the game's widgets and show the panel.</summary>
public abstract class NativeBase
{
    public abstract void Initialize(string id, string appId, NetworkType.Consent consent);

    public abstract void LoadAd(SceneObject registerObject, RawImage adIcon, RawImage adChoices, Text adHeadline, Text adCallToAction);

    public abstract void HideAd();
}
