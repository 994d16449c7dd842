using Grainwick.Platform.Ads.AdMob;

namespace Grainwick.Mediation.Adapters.Admob;

/// <summary>AdMob interstitials behind the interstitial contract; SDK events are handled on the main thread.</summary>
public sealed class AdmobInterstitial : InterstitialBase
{
    public const string TestUnit = "ca-app-pub-3940256099942544/1033173712";

    /// <summary>
    /// True from a handled load until the opening is handled, so a spent ad is not offered again.
    /// </summary>
    private bool _isAdLoaded;
    private InterstitialAd? interstitial;
    private NetworkType.Consent Adconsent;
    private string _unit = "";
    /// <summary>
    /// Is told of each load's start, success and failure, and receives LoadAd as the action for the
    /// start and failure cases.
    /// </summary>
    private readonly LoadRetry _retry = new("Admob Interstitial");

    /// <summary>The ad unit in use.</summary>
    public string AdUnit => _unit;

    public override void Initialize(string id, string appId, NetworkType.Consent consent)
    {
        QuillonPlatform.AdMob.Initialize(static _ => { });
        var test = AdSequence.Instance?.TestMode ?? false;
        Logs.ShowLog(test ? "Admob Interstitial Video with TestMode : " : "Admob Interstitial Video with LiveAdsMode : ", LogType.Log);
        // The unit has to be set before Create, which reads it; in test mode the id passed in is
        // not used.
        _unit = test ? TestUnit : id;
        interstitial = Create();
        Adconsent = consent;
    }

    public override void LoadAd()
    {
        // Before Initialize there is no ad object, so nothing is requested and no retry is
        // started.
        if (interstitial is null)
        {
            return;
        }

        interstitial.LoadAd(AdmobConsent.Request(Adconsent));
        _retry.Started(LoadAd);
    }

    public override bool isAdLoaded() => _isAdLoaded;

    public override void ShowAd()
    {
        if (isAdLoaded())
        {
            interstitial?.Show();
        }
    }

    // A destroyed interstitial cannot load again, so each close swaps in a fresh object for the unit.
    private InterstitialAd Create()
    {
        var ad = QuillonPlatform.AdMob.CreateInterstitial(_unit);
        // Each handler passes on its own ad object, which lets the Handle methods compare it with
        // the current one.
        ad.OnAdLoaded += () => QuillonPlatform.Post(() => HandleLoaded(ad));
        ad.OnAdFailedToLoad += _ => QuillonPlatform.Post(() => HandleFailedToLoad(ad));
        ad.OnAdOpening += () => QuillonPlatform.Post(() => HandleOpening(ad));
        ad.OnAdClosed += () => QuillonPlatform.Post(() => HandleClosed(ad));
        return ad;
    }

    private void HandleLoaded(InterstitialAd ad)
    {
        if (ad != interstitial)
        {
            return;
        }

        _isAdLoaded = true;
        _retry.Succeeded();
        Logs.ShowLog("Admob Interstitial Ad Loaded", LogType.Log);
    }

    private void HandleFailedToLoad(InterstitialAd ad)
    {
        if (ad != interstitial)
        {
            return;
        }

        Logs.ShowLog("Admob Interstitial Ad fail to load", LogType.Log);
        _retry.Failed(LoadAd);
    }

    private void HandleOpening(InterstitialAd ad)
    {
        if (ad != interstitial)
        {
            return;
        }

        _isAdLoaded = false;
        Logs.ShowLog("Admob Interstitial Ad Shown", LogType.Log);
    }

    private void HandleClosed(InterstitialAd ad)
    {
        if (ad != interstitial)
        {
            return;
        }

        ad.Destroy();
        // The loaded flag is the object's: a load that landed on the spent one (a scene load while
        // it was on screen) says nothing of the fresh one, which has loaded nothing yet.
        interstitial = Create();
        _isAdLoaded = false;
        LoadAd();
        Logs.ShowLog("Admob Interstitial Ad Closed", LogType.Log);
        RaiseAdClosed();
    }
}

/// <summary>Builds AdMob requests from the consent an adapter was given.</summary>
internal static class AdmobConsent
{
    public static AdRequest Request(NetworkType.Consent consent)
    {
        var builder = new AdRequest.Builder();
        // Only revoked consent adds the npa extra, which asks AdMob for non-personalised ads.
        // Granted and Default both send a plain request.
        if (consent == NetworkType.Consent.Revoked)
        {
            builder.AddExtra("npa", "1");
        }

        return builder.Build();
    }
}
