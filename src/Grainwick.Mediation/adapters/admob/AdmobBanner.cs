/*
 * Shows one AdMob banner at a time and replaces it on every load. Initialize has to run first,
 * since it stores the unit and the consent that LoadAd uses. LoadAd builds a view, attaches four
 * handlers and requests the ad; HandleLoaded shows it if it is still the current one. The handlers
 * are kept in fields so that Unsubscribe can detach them from the view they were attached to.
 */
using Grainwick.Platform.Ads.AdMob;

namespace Grainwick.Mediation.Adapters.Admob;

/// <summary>AdMob banners behind the banner contract: each load replaces the banner; it shows once loaded.</summary>
public sealed class AdmobBanner : BannerBase
{
    public const string TestUnit = "ca-app-pub-3940256099942544/6300978111";

    private BannerView? bannerView;
    private string ID = "";
    private NetworkType.Consent Adconsent;
    /// <summary>
    /// The exact delegates attached to the current view; a lambda written anew would not match on
    /// removal.
    /// </summary>
    private Action? _loaded;
    private Action<AdError>? _failed;
    private Action? _opening;
    private Action? _closed;

    /// <summary>The banner view of the last load, destroyed or not.</summary>
    public BannerView? View => bannerView;

    public string AdUnit => ID;

    public override void Initialize(string id, string appId, NetworkType.Consent consent)
    {
        QuillonPlatform.AdMob.Initialize(static _ => { });
        Adconsent = consent;
        ID = AdSequence.Instance?.TestMode == true ? TestUnit : id;
    }

    public override void LoadAd(NetworkType.BannerSize bannerSize, NetworkType.BannerPosition bannerPosition)
    {
        if (bannerView is not null)
        {
            // This must happen before the handler fields are overwritten below, or the old view's
            // delegates could no longer be removed.
            Unsubscribe(bannerView);
            bannerView.Destroy();
        }

        var view = QuillonPlatform.AdMob.CreateBanner(ID, GetAdSize<AdSize, NetworkType.BannerSize>(bannerSize), GetAdPosition<AdPosition, NetworkType.BannerPosition>(bannerPosition));
        bannerView = view;
        // The handler captures the local view and not the field, so HandleLoaded can tell a late
        // load of an old view from the current one.
        _loaded = () => QuillonPlatform.Post(() => HandleLoaded(view));
        _failed = e => QuillonPlatform.Post(() => Logs.ShowLog("Admob Banner failed to load with error: " + e.Message, LogType.Log));
        _opening = () => QuillonPlatform.Post(() => Logs.ShowLog("Admob Banner Opened", LogType.Log));
        _closed = () => QuillonPlatform.Post(() => Logs.ShowLog("Admob Banner Closed", LogType.Log));
        view.OnBannerAdLoaded += _loaded;
        view.OnBannerAdLoadFailed += _failed;
        view.OnAdOpening += _opening;
        view.OnAdClosed += _closed;
        view.LoadAd(AdmobConsent.Request(Adconsent));
    }

    /// <summary>
    /// The destroyed view stays in bannerView, so showing a banner again takes a new LoadAd.
    /// </summary>
    public override void HideAd()
    {
        if (bannerView is null)
        {
            return;
        }

        bannerView.Hide();
        bannerView.Destroy();
        Unsubscribe(bannerView);
    }

    public override T GetAdSize<T, T1>(T1 bannerSize)
    {
        // The casts through object bridge the open type parameters, so a wrong type argument shows
        // up only at run time. Every size other than SmartBanner becomes the standard banner.
        AdSize size = (NetworkType.BannerSize)(object)bannerSize switch
        {
            NetworkType.BannerSize.SmartBanner => AdSize.SmartBanner,
            _ => AdSize.Banner,
        };
        return (T)(object)size;
    }

    public override T GetAdPosition<T, T1>(T1 bannerPosition)
    {
        // Positions without a case of their own end at the bottom.
        var position = (NetworkType.BannerPosition)(object)bannerPosition switch
        {
            NetworkType.BannerPosition.Top_Center => AdPosition.Top,
            NetworkType.BannerPosition.Top_Right => AdPosition.TopRight,
            NetworkType.BannerPosition.Top_Left => AdPosition.TopLeft,
            NetworkType.BannerPosition.Bottom_Right => AdPosition.BottomRight,
            NetworkType.BannerPosition.Bottom_Left => AdPosition.BottomLeft,
            _ => AdPosition.Bottom,
        };
        return (T)(object)position;
    }

    /// <summary>
    /// A replaced view fails the first test; a hidden one is still in bannerView and is caught by
    /// IsDestroyed.
    /// </summary>
    private void HandleLoaded(BannerView view)
    {
        // A banner replaced or hidden while its load was on the way stays off the screen.
        if (view != bannerView || view.IsDestroyed)
        {
            return;
        }

        view.Show();
        Logs.ShowLog("Admob Banner Loaded and showing Banner", LogType.Log);
    }

    private void Unsubscribe(BannerView view)
    {
        view.OnBannerAdLoaded -= _loaded;
        view.OnBannerAdLoadFailed -= _failed;
        view.OnAdOpening -= _opening;
        view.OnAdClosed -= _closed;
    }
}
