/*
 * Loads a Lumo banner at the requested position and shows it as soon as its load succeeds.
 * Initialize must run first, since it starts the SDK and reads the placement id used by both
 * steps. LoadAd numbers each load, and the success callback brings that number to HandleLoaded on
 * the main thread, which shows the banner only if no later LoadAd or HideAd has moved the number
 * on.
 */
using Grainwick.Platform.Ads.Lumo;

namespace Grainwick.Mediation.Adapters.Lumo;

/// <summary>The Lumo banner behind the banner contract; it has the SDK's own size.</summary>
public sealed class LumoBanner : BannerBase
{
    private string placementID = "";
    private BannerOptions? bannerOptions;
    private BannerLoadOptions? bannerLoadOptions;
    private NetworkType.BannerSize bannerSize;
    private NetworkType.BannerPosition bannerPosition;
    /// <summary>
    /// Raised by both LoadAd and HideAd, so a callback holding an older number is recognised as
    /// stale.
    /// </summary>
    private int _load;

    public string PlacementId => placementID;

    public NetworkType.BannerPosition Position => bannerPosition;

    public override void Initialize(string id, string appId, NetworkType.Consent consent)
    {
        LumoSetup.InitializeSdk(appId, consent);
        placementID = LumoSetup.Ids.BannerPlacementID;
    }

    public override void LoadAd(NetworkType.BannerSize bannerSize, NetworkType.BannerPosition bannerPosition)
    {
        this.bannerSize = bannerSize;
        this.bannerPosition = bannerPosition;
        // The callback must capture this local copy, not the field. If LoadAd makes the number 1
        // and HideAd then makes it 2, a late success for load 1 fails the comparison and shows
        // nothing.
        var load = ++_load;
        bannerLoadOptions = new BannerLoadOptions
        {
            ErrorCallback = message => QuillonPlatform.Post(() => Logs.ShowLog("Lumo Ads Banner Failed to load with error:" + message, LogType.Log)),
            LoadCallback = () => QuillonPlatform.Post(() => HandleLoaded(load)),
        };
        QuillonPlatform.Lumo.Banner.SetPosition(GetAdPosition<BannerPosition, NetworkType.BannerPosition>(bannerPosition));
        QuillonPlatform.Lumo.Banner.Load(placementID, bannerLoadOptions);
    }

    public override void HideAd()
    {
        // A load still on the way when the banner is hidden must not bring it back.
        _load++;
        if (bannerLoadOptions is not null)
        {
            bannerLoadOptions.ErrorCallback = null;
        }

        // These options exist only once a load has succeeded, so hiding before that finds nothing
        // to clear here.
        if (bannerOptions is not null)
        {
            bannerOptions.ShowCallback = null;
            bannerOptions.HideCallback = null;
            bannerOptions.ClickCallback = null;
        }

        QuillonPlatform.Lumo.Banner.Hide(true);
    }

    /// <summary>
    /// The requested size has no effect: the answer is T's default, null for a reference type or
    /// the zero value for a struct.
    /// </summary>
    public override T GetAdSize<T, T1>(T1 bannerSize) => default!;

    public override T GetAdPosition<T, T1>(T1 bannerPosition)
    {
        // C# has no direct cast between an open type parameter and a concrete enum, hence the
        // detour through object here and on return. Callers should use the type pair that LoadAd
        // uses. Values not listed fall to bottom centre.
        var position = (NetworkType.BannerPosition)(object)bannerPosition switch
        {
            NetworkType.BannerPosition.Top_Center => BannerPosition.TopCenter,
            NetworkType.BannerPosition.Top_Right => BannerPosition.TopRight,
            NetworkType.BannerPosition.Top_Left => BannerPosition.TopLeft,
            NetworkType.BannerPosition.Bottom_Right => BannerPosition.BottomRight,
            NetworkType.BannerPosition.Bottom_Left => BannerPosition.BottomLeft,
            _ => BannerPosition.BottomCenter,
        };
        return (T)(object)position;
    }

    private void HandleLoaded(int load)
    {
        if (load != _load)
        {
            return;
        }

        Logs.ShowLog("Lumo Ads Banner load successful", LogType.Log);
        bannerOptions = new BannerOptions
        {
            ShowCallback = () => QuillonPlatform.Post(() => Logs.ShowLog("Showing Lumo Ads Banner", LogType.Log)),
            HideCallback = () => QuillonPlatform.Post(() => Logs.ShowLog("Hiding Lumo Ads Banner", LogType.Log)),
            ClickCallback = () => QuillonPlatform.Post(() => Logs.ShowLog("Lumo Ads Banner Clicked", LogType.Log)),
        };
        QuillonPlatform.Lumo.Banner.Show(placementID, bannerOptions);
    }
}
