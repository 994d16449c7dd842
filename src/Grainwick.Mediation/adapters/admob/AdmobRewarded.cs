/*
 * Drives an AdMob rewarded ad through load, show, reward and close, and reports outcomes through
 * the static callbacks of RewardedBase. Initialize must run first, because it creates the ad
 * object and subscribes to its events; until then LoadAd returns without doing anything. SDK
 * events are posted to the main thread, where the handlers share the two flags. Closing starts the
 * next load at once, while a delayed check decides whether the close was a skip.
 */
using Grainwick.Platform.Ads.AdMob;

namespace Grainwick.Mediation.Adapters.Admob;

/// <summary>
/// AdMob rewarded ads behind the rewarded contract. An ad is spent once it opens, so readiness
/// ends there; a close without the reward is reported as a skip after a short real-time wait, in
/// case the reward arrives just after the close.
/// </summary>
public sealed class AdmobRewarded : RewardedBase
{
    public const string TestUnit = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>Real seconds a reward may trail the close before the close counts as a skip.</summary>
    public const float waitingtime = 0.2f;

    /// <summary>
    /// Set by a successful load and cleared by the opening or the reward; ShowAd does nothing while
    /// it is false.
    /// </summary>
    private bool _isAdLoaded;
    private RewardedAd? rewardedAd;
    private NetworkType.Consent Adconsent;
    /// <summary>
    /// True means the reward has arrived, so the check after a close raises no skip. Opening resets
    /// it for the new showing.
    /// </summary>
    private bool checkSkipped;
    private string _unit = "";
    private readonly LoadRetry _retry = new("Admob Rewarded Video");

    public string AdUnit => _unit;

    public override void Initialize(string id, string appId, NetworkType.Consent consent)
    {
        QuillonPlatform.AdMob.Initialize(static _ => { });
        var test = AdSequence.Instance?.TestMode ?? false;
        Logs.ShowLog(test ? "Admob Rewarded Video with TestMode : " : "Admob Rewarded Video with LiveAdsMode : ", LogType.Log);
        // In test mode the configured id is ignored in favour of the test unit.
        _unit = test ? TestUnit : id;
        var ad = QuillonPlatform.AdMob.CreateRewarded(_unit);
        Adconsent = consent;
        ad.OnAdLoaded += () => QuillonPlatform.Post(HandleLoaded);
        ad.OnAdFailedToLoad += _ => QuillonPlatform.Post(HandleFailedToLoad);
        ad.OnAdOpening += () => QuillonPlatform.Post(HandleOpening);
        ad.OnAdFailedToShow += _ => QuillonPlatform.Post(() => Logs.ShowLog("Admob Rewarded Video fail to show", LogType.Log));
        ad.OnUserEarnedReward += _ => QuillonPlatform.Post(HandleReward);
        ad.OnAdClosed += () => QuillonPlatform.Post(HandleClosed);
        rewardedAd = ad;
    }

    public override void LoadAd()
    {
        if (rewardedAd is null)
        {
            return;
        }

        rewardedAd.LoadAd(AdmobConsent.Request(Adconsent));
        // Passing LoadAd as the reload action brings a failed or timed-out load back through this
        // method, if the configuration allows retries.
        _retry.Started(LoadAd);
    }

    public override bool isAdLoaded() => _isAdLoaded;

    public override void ShowAd()
    {
        if (isAdLoaded())
        {
            rewardedAd?.Show();
        }
    }

    private void HandleLoaded()
    {
        _isAdLoaded = true;
        _retry.Succeeded();
        RaiseAdLoaded();
        Logs.ShowLog("Admob Rewarded Video Loaded", LogType.Log);
    }

    private void HandleFailedToLoad()
    {
        Logs.ShowLog("Admob Rewarded Video fail to load", LogType.Log);
        _retry.Failed(LoadAd);
    }

    private void HandleOpening()
    {
        _isAdLoaded = false;
        checkSkipped = false;
        Logs.ShowLog("Admob Rewarded Video opened", LogType.Log);
    }

    private void HandleReward()
    {
        _isAdLoaded = false;
        checkSkipped = true;
        RaiseAdCompleted();
        Logs.ShowLog("Admob Rewarded Video giving reward", LogType.Log);
    }

    private void HandleClosed()
    {
        LoadAd();
        Logs.ShowLog("Admob Rewarded Video Closed", LogType.Log);
        // A reward 0.1 s after the close sets the flag, so the check at 0.2 s only clears it; with
        // no reward the flag is still false and the skip is raised.
        QuillonPlatform.After(waitingtime, () =>
        {
            if (checkSkipped)
            {
                checkSkipped = false;
            }
            else
            {
                RaiseAdSkipped();
            }
        });
    }
}
