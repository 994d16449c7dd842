/*
 * Puts a scene-indexed layer between the game and the ad adapters. Initialize sets up the adapters
 * through QuillonAdsData and NetworkInitialization; CompleteInitialization then hooks the static
 * adapter callbacks and sets isInitialized. From then on the per-screen Show methods pass through
 * Guard, which turns a scene id into its configuration entry. Interstitial and rewarded calls pick
 * a ready adapter, while banner and native calls remember theirs so that the Hide methods can
 * reach it. The rewarded interstitial bypasses the registry and is loaded and shown here directly.
 * Consent has to be set before Initialize, because that is when the adapters receive it.
 */
using System.Collections;
using Grainwick.Platform.Ads.AdMob;
using Grainwick.Platform.Core;
using Grainwick.Platform.Timing;
using Grainwick.Platform.Ui;

namespace Grainwick.Mediation;

/// <summary>
/// The one object through which the game uses ads: it survives scene loads, records consent,
/// initialises the configured networks once, reloads full-screen ads on every scene load and
/// shows ads per screen by the configuration's sequence and fail-over. Its public callbacks
/// reach the game on the main thread.
/// </summary>
public class QuillonAdsMediation : Behaviour
{
    /// <summary>
    /// Takes the place of the configured rewarded interstitial unit while TestMode is on;
    /// loadrewardedintersitial makes the choice.
    /// </summary>
    public const string TestRewardedInterstitialUnit = "ca-app-pub-3940256099942544/5354046379";

    /// <summary>
    /// One list per ad format, handed to NetworkInitialization.InitializeAd together with each
    /// type. An entry is an enum value as a number, which LoadAds casts back to find the
    /// interstitial or rewarded adapter.
    /// </summary>
    public List<int> initializedInterstitialAds = [];
    public List<int> initializedRewardedAds = [];
    public List<int> initializedBannerAds = [];
    public List<int> initializedNativeAds = [];
    private string adUnitId = "";
    private RewardedInterstitialAd? rewardedInterstitialAd;
    /// <summary>
    /// Set when a reward arrives and cleared by waitingforcompleting, so that one reward accounts
    /// for one dismissal.
    /// </summary>
    private bool is_check_reward_giving;

    public static QuillonAdsMediation? Instance;

    private int sceneId;
    private bool is_reward_loaded;
    /// <summary>
    /// The adapter chosen by the latest ShowBanner call. It is null when the chosen type has no
    /// registered adapter, and HideBanner then does nothing.
    /// </summary>
    private BannerBase? bannerAdNetwork;
    private NativeBase? nativeAdNetwork;
    private bool _sceneLoadSubscribed;
    /// <summary>
    /// Real time of the last interstitial close, in seconds. It is null until one has closed, and
    /// pacing holds nothing back until then.
    /// </summary>
    private double? _lastInterstitialClosed;
    /// <summary>
    /// Buttons that already carry the link listener; ShowIconAd relies on Add returning false for a
    /// button it has seen.
    /// </summary>
    private readonly HashSet<Button> _iconButtons = [];

    /// <summary>A rewarded adapter reported an ad ready.</summary>
    public event RewardedBase.AdLoaded? OnRewardedAdLoaded;

    /// <summary>The player has earned a reward.</summary>
    public event RewardedBase.AdCompleted? OnRewardedAdCompleted;

    /// <summary>A rewarded ad ended without the reward.</summary>
    public event RewardedBase.OnAdSkip? OnAdSkipped;

    /// <summary>True once initialisation has completed; never cleared.</summary>
    public bool isInitialized { get; private set; }

    public int SceneId => sceneId;

    /// <summary>The unit of the rewarded interstitial being loaded.</summary>
    public string AdUnitId => adUnitId;

    public RewardedInterstitialAd? RewardedInterstitial => rewardedInterstitialAd;

    public BannerBase? BannerAdNetwork => bannerAdNetwork;

    public NativeBase? NativeAdNetwork => nativeAdNetwork;

    /// <summary>
    /// The first living mediator becomes Instance and is kept across scene loads, while a later one
    /// destroys its own object. An Instance whose object has been destroyed counts as none, so the
    /// next mediator takes its place.
    /// </summary>
    protected override void OnCreated()
    {
        // Initialize may run further down and works through QuillonPlatform, so the world is bound
        // before anything else.
        QuillonPlatform.Bind(World);
        if (Instance is null || Instance.Owner.IsDestroyed)
        {
            Instance = this;
            World.Scenes.KeepAcrossLoads(Owner);
        }
        else
        {
            World.Destroy(Owner);
        }

        if (AdSequence.Instance is { Init: NetworkType.InitializiationType.Auto })
        {
            // Consent goes into the configuration before Initialize, since InitializeAds hands
            // cfg.consent to each adapter. With any other Init value nothing starts here and
            // Initialize has to be called from outside.
            DefaultConsent();
            Initialize();
        }
    }

    protected override void OnDestroyed()
    {
        // The flag is set only after a successful Initialize, so an object that never subscribed
        // has nothing to detach. Without the removal, scene loads would go on calling LoadAds on a
        // destroyed object.
        if (_sceneLoadSubscribed)
        {
            World.Scenes.SceneLoaded -= OnSceneLoaded;
            _sceneLoadSubscribed = false;
        }
    }

    public void GrantConsent() => SetConsent(NetworkType.Consent.Granted, "Consent Granted");

    public void RevokeConsent() => SetConsent(NetworkType.Consent.Revoked, "Consent Revoked");

    /// <summary>
    /// Initialises the package: the registry, each configured network once, the rewarded
    /// callbacks, the rewarded interstitial. A repeated call stops at the registry's refusal.
    /// </summary>
    public void Initialize()
    {
        if (AdSequence.Instance is not { } cfg)
        {
            return;
        }

        if (cfg.hideAds)
        {
            Logs.ShowLog("Hide Ads are true. So, not initialization Quillon.", LogType.Log);
            return;
        }

        admobAdaptersInitilization();
        // A refusal returns before the subscription below, so a repeated call cannot attach
        // OnSceneLoaded twice and make each scene load request its ads twice.
        if (!InitQuillon())
        {
            return;
        }

        World.Scenes.SceneLoaded += OnSceneLoaded;
        _sceneLoadSubscribed = true;
    }

    /// <summary>Asks every initialised interstitial adapter, then every rewarded one, to load an ad.</summary>
    public void LoadAds()
    {
        if (AdSequence.Instance is not { } cfg || cfg.hideAds)
        {
            return;
        }

        if (!isInitialized)
        {
            World.Log.Error("Quillon is not Initialize. Call Initialize Method first");
            return;
        }

        // The loops walk copies, so a change to the public lists during a LoadAd call cannot break
        // the enumeration. A type without a registered adapter is skipped.
        foreach (var key in initializedInterstitialAds.ToArray())
        {
            NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>((QuillonAdsData.InterstitialAdType)key)?.LoadAd();
        }

        foreach (var key in initializedRewardedAds.ToArray())
        {
            NetworkInitialization.GetAdNetwork<QuillonAdsData.RewardedAdType, RewardedBase>((QuillonAdsData.RewardedAdType)key)?.LoadAd();
        }
    }

    /// <summary>Shows the first ready interstitial of the screen: its sequence in order, then its fail-over.</summary>
    public void ShowInterstitialAd(int sceneId)
    {
        if (!Guard(sceneId, true, out var cfg, out var entry))
        {
            return;
        }

        // Pacing applies only when the configured gap is above zero and an interstitial has closed
        // before. With a gap of 30 and a close at 100, a call at 120 is held back (20 < 30) and a
        // call at 130 goes through (30 is not below 30).
        if (cfg.interstitialPacingSeconds > 0f && _lastInterstitialClosed is { } closed
            && World.Time.RealTime - closed < cfg.interstitialPacingSeconds)
        {
            Logs.ShowLog($"Interstitial held back: the last one closed less than {cfg.interstitialPacingSeconds} s ago", LogType.Log);
            return;
        }

        // The order of the sequence is its priority. If the first type is not ready and the second
        // is, the second is shown and the fail-over is not asked.
        foreach (var type in entry.interstitial.sequence)
        {
            if (Interstitial(type) is { } adapter && adapter.isAdLoaded())
            {
                adapter.ShowAd();
                return;
            }
        }

        if (Interstitial(entry.interstitial.failOver) is { } failOver && failOver.isAdLoaded())
        {
            failOver.ShowAd();
        }
    }

    /// <summary>Whether a rewarded ad of the screen can be shown now.</summary>
    public bool isrewardloaded(int sceneId)
    {
        // Asking already counts as using the screen: Guard stores the scene id here just as it
        // does for a show.
        if (!Guard(sceneId, true, out _, out var entry))
        {
            return false;
        }

        // Readiness is asked anew each time: an ad seen ready once may be spent by now.
        foreach (var type in entry.rewarded.sequence)
        {
            if (Rewarded(type) is { } adapter && adapter.isAdLoaded())
            {
                is_reward_loaded = true;
                return true;
            }
        }

        // Reached only when no type of the sequence was ready, so the fail-over alone decides; one
        // without a registered adapter gives false.
        is_reward_loaded = Rewarded(entry.rewarded.failOver) is { } failOver && failOver.isAdLoaded();
        return is_reward_loaded;
    }

    /// <summary>Shows the first ready rewarded ad of the screen; the outcome comes through the callbacks.</summary>
    public void ShowRewardedAd(int sceneId)
    {
        if (!Guard(sceneId, true, out _, out var entry))
        {
            return;
        }

        // Readiness is tested here again, so the call does not depend on an earlier
        // isrewardloaded. When neither the sequence nor the fail-over is ready, nothing is shown
        // and no event is raised from here.
        foreach (var type in entry.rewarded.sequence)
        {
            if (Rewarded(type) is { } adapter && adapter.isAdLoaded())
            {
                adapter.ShowAd();
                return;
            }
        }

        if (Rewarded(entry.rewarded.failOver) is { } failOver && failOver.isAdLoaded())
        {
            failOver.ShowAd();
        }
    }

    /// <summary>Loads and shows the screen's banner: the first sequence entry, or the fail-over when there is none.</summary>
    public void ShowBanner(int sceneId)
    {
        if (!Guard(sceneId, true, out _, out var entry))
        {
            return;
        }

        var banner = entry.banner;
        // Unlike the full-screen formats, a banner is loaded on demand, so readiness is not asked.
        // Later entries of the sequence are not tried, and the fail-over serves only an empty
        // sequence.
        bannerAdNetwork = banner.sequence.Length > 0
            ? NetworkInitialization.GetAdNetwork<QuillonAdsData.BannerAdType, BannerBase>(banner.sequence[0])
            : NetworkInitialization.GetAdNetwork<QuillonAdsData.BannerAdType, BannerBase>(banner.failOver);
        bannerAdNetwork?.LoadAd(banner.BannerSize, banner.bannerPosition);
    }

    public void HideBanner()
    {
        // The pattern rejects a missing configuration as well as hidden ads, so both cases end
        // here.
        if (AdSequence.Instance is not { hideAds: false })
        {
            return;
        }

        bannerAdNetwork?.HideAd();
    }

    /// <summary>Shows the screen's house icon ad on the object, or deactivates the object when the screen has none.</summary>
    public void ShowIconAd(SceneObject icon, int sceneId)
    {
        // A refusal by Guard leaves the object as it was; only a valid screen without an enabled
        // icon ad, or a configuration without a picture, deactivates it.
        if (!Guard(sceneId, true, out var cfg, out var entry))
        {
            return;
        }

        if (!entry.iconAd._enable || string.IsNullOrEmpty(cfg._icon))
        {
            icon.SetActive(false);
            return;
        }

        icon.SetActive(true);
        var image = icon.GetComponent<Image>() ?? icon.AddComponent<Image>();
        image.Sprite = cfg._icon;
        var rect = icon.GetComponent<RectTransform>() ?? icon.AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(entry.iconAd._size.width, entry.iconAd._size.height);
        var button = icon.GetComponent<Button>() ?? icon.AddComponent<Button>();
        // One opening per tap: the link is attached once per button, however often the icon is shown.
        if (_iconButtons.Add(button))
        {
            button.OnClick.AddListener(() =>
            {
                // The configuration is read at the tap, so the link opened is the one set at that
                // moment and not the one from when the icon was shown.
                if (AdSequence.Instance is { } c)
                {
                    World.App.OpenUrl(c._url);
                }
            });
        }
    }

    public void HideIconAd(SceneObject icon)
    {
        if (AdSequence.Instance is { hideAds: false })
        {
            icon.SetActive(false);
        }
    }

    /// <summary>Loads the screen's native ad into the widgets; the panel shows once the ad has filled them.</summary>
    public void ShowNativeAd(int sceneId, SceneObject registerObject, RawImage adIcon, RawImage adChoices, Text adHeadline, Text adCallToAction)
    {
        // The order of the two tests matters: entry is null when Guard fails, and the short
        // circuit keeps it from being read. Guard is told not to store the scene id, which is
        // recorded below only once the native ad is known to be enabled.
        if (!Guard(sceneId, false, out _, out var entry) || !entry.nativeAd._enable)
        {
            return;
        }

        this.sceneId = sceneId;
        nativeAdNetwork = NetworkInitialization.GetAdNetwork<QuillonAdsData.NativeAdType, NativeBase>(entry.nativeAd.sequence);
        nativeAdNetwork?.LoadAd(registerObject, adIcon, adChoices, adHeadline, adCallToAction);
    }

    public void HideNativeAd()
    {
        if (AdSequence.Instance is not { hideAds: false })
        {
            return;
        }

        nativeAdNetwork?.HideAd();
    }

    /// <summary>Shows the loaded rewarded interstitial, if one has loaded.</summary>
    public void ShowRewardedInterstitialAd()
    {
        // The reward is posted through QuillonPlatform instead of being handled inside the SDK's
        // callback. Before the first successful load the call does nothing.
        rewardedInterstitialAd?.Show(reward => QuillonPlatform.Post(userEarnedRewardCallback));
    }

    private void SetConsent(NetworkType.Consent consent, string line)
    {
        // The choice lives only in the configuration, so without one it is dropped and not logged.
        if (AdSequence.Instance is not { } cfg)
        {
            return;
        }

        cfg.consent = consent;
        Logs.ShowLog(line, LogType.Log);
    }

    private void DefaultConsent() => SetConsent(NetworkType.Consent.Default, "Consent Default");

    private void admobAdaptersInitilization() => QuillonPlatform.AdMob.Initialize(static _ => { });

    private bool InitQuillon()
    {
        // InitializeAds runs as the registry's callback and receives CompleteInitialization as its
        // own, so isInitialized turns true only after all configured types have been passed on.
        if (!QuillonAdsData.InitializeAdNetworks(() => InitializeAds(CompleteInitialization)))
        {
            return false;
        }

        Logs.ShowLog("Quillon Initialized", LogType.Log);
        return true;
    }

    private void InitializeAds(Action? onComplete)
    {
        if (AdSequence.Instance is not { } cfg)
        {
            return;
        }

        // A type used on several screens comes up once per use, always with the same list for its
        // format. The fail-overs are set up along with the sequences because the Show methods may
        // turn to them, and native types only for screens that enable them.
        foreach (var entry in cfg.sequence)
        {
            foreach (var type in entry.interstitial.sequence)
            {
                NetworkInitialization.InitializeAd(type, initializedInterstitialAds, NetworkInitialization.interstitialID, cfg.consent);
            }

            NetworkInitialization.InitializeAd(entry.interstitial.failOver, initializedInterstitialAds, NetworkInitialization.interstitialID, cfg.consent);
            foreach (var type in entry.rewarded.sequence)
            {
                NetworkInitialization.InitializeAd(type, initializedRewardedAds, NetworkInitialization.rewardedVideoID, cfg.consent);
            }

            NetworkInitialization.InitializeAd(entry.rewarded.failOver, initializedRewardedAds, NetworkInitialization.rewardedVideoID, cfg.consent);
            foreach (var type in entry.banner.sequence)
            {
                NetworkInitialization.InitializeAd(type, initializedBannerAds, NetworkInitialization.bannerID, cfg.consent);
            }

            NetworkInitialization.InitializeAd(entry.banner.failOver, initializedBannerAds, NetworkInitialization.bannerID, cfg.consent);
            if (entry.nativeAd._enable)
            {
                NetworkInitialization.InitializeAd(entry.nativeAd.sequence, initializedNativeAds, NetworkInitialization.nativeID, cfg.consent);
            }
        }

        Logs.ShowLog("InitializeAds Initialized", LogType.Log);
        onComplete?.Invoke();
    }

    private void CompleteInitialization()
    {
        // The completed and skipped callbacks are assigned, which leaves this object as their only
        // receiver, while loaded and closed are added to existing subscribers. All four are static
        // and outlive this object; MediationModule.ResetPackage clears them for a new world.
        RewardedBase.OnAdLoaded += OnAdLoaded;
        RewardedBase.OnAdCompleted = OnAdCompleted;
        RewardedBase.OnAdSkipped = OnrewardedAdSkipped;
        InterstitialBase.OnAdClosed += OnInterstitialClosed;
        isInitialized = true;
        loadrewardedintersitial();
    }

    private void OnSceneLoaded(Scene scene) => LoadAds();

    private void OnAdLoaded() => OnMain(() => OnRewardedAdLoaded?.Invoke());

    private void OnAdCompleted() => OnMain(() => OnRewardedAdCompleted?.Invoke());

    private void OnrewardedAdSkipped() => OnMain(() => OnAdSkipped?.Invoke());

    private void OnInterstitialClosed() => _lastInterstitialClosed = World.Time.RealTime;

    // The adapters already call in on the main thread; anything else is sent there first.
    private void OnMain(Action raise)
    {
        // On the main thread the event has been raised by the time OnMain returns; from any other
        // thread OnMain returns first and the event follows later.
        if (World.Dispatcher.IsMainThread)
        {
            raise();
        }
        else
        {
            World.Dispatcher.Post(raise);
        }
    }

    private void loadrewardedintersitial()
    {
        var cfg = AdSequence.Instance;
        // Test mode wins over the configured unit, and a missing configuration or unit ends in an
        // empty string, never null.
        adUnitId = cfg is { TestMode: true } ? TestRewardedInterstitialUnit : cfg?.adIds.admobIds.RewardedVideoIntersitial ?? "";
        var request = new AdRequest.Builder().Build();
        // A successful load has no error, so error?.Message passes null, which adLoadCallback
        // takes as the sign of success.
        QuillonPlatform.AdMob.LoadRewardedInterstitial(adUnitId, request, (ad, error) => QuillonPlatform.Post(() => adLoadCallback(ad, error?.Message)));
    }

    private void adLoadCallback(RewardedInterstitialAd? ad, string? error)
    {
        // A failed load leaves the ad held so far in place and requests no other.
        if (error is not null || ad is null)
        {
            return;
        }

        rewardedInterstitialAd = ad;
        // Handlers belong to one ad object, so each newly loaded ad gets its own set. A failed
        // presentation and a dismissal both request the next ad, because a rewarded interstitial
        // can be presented only once.
        ad.OnAdFailedToPresentFullScreenContent += e => QuillonPlatform.Post(() =>
        {
            loadrewardedintersitial();
            Logs.ShowLog("Rewarded interstitial ad has failed to present.." + e.Message, LogType.Error);
        });
        ad.OnAdDidPresentFullScreenContent += () => QuillonPlatform.Post(() => Logs.ShowLog("Rewarded interstitial ad has presented", LogType.Log));
        ad.OnAdDidDismissFullScreenContent += () => QuillonPlatform.Post(() =>
        {
            loadrewardedintersitial();
            // The wait for the reward starts only while the owner is alive and active; otherwise
            // this dismissal raises no OnAdSkipped.
            if (!Owner.IsDestroyed && Owner.ActiveInHierarchy)
            {
                StartSequence(waitingforcompleting());
            }

            Logs.ShowLog("Rewarded interstitial ad has dismissed presentation", LogType.Log);
        });
        ad.OnPaidEvent += _ => QuillonPlatform.Post(() => Logs.ShowLog("Rewarded interstitial ad has received a paid event", LogType.Log));
    }

    private void userEarnedRewardCallback()
    {
        // The flag is set before the event goes out, so the check that follows the dismissal finds
        // it and does not report a skip as well.
        is_check_reward_giving = true;
        World.Log.Info("GIVING REWARDED");
        OnMain(() => OnRewardedAdCompleted?.Invoke());
    }

    private IEnumerator waitingforcompleting()
    {
        // Reward and dismissal arrive as separate callbacks, and the wait lets a late reward still
        // count. With a reward 0.1 s after the dismissal the flag is true at 0.2 s, so it is only
        // cleared; with no reward by then, OnAdSkipped is raised.
        yield return Wait.RealSeconds(0.2f);
        if (is_check_reward_giving)
        {
            is_check_reward_giving = false;
        }
        else
        {
            OnMain(() => OnAdSkipped?.Invoke());
        }
    }

    /// <summary>
    /// Common gate of the per-screen calls. On false, cfg and entry are null despite their types,
    /// so callers must return without reading them.
    /// </summary>
    private bool Guard(int sceneId, bool storeSceneId, out AdSequence cfg, out NetworkType.SceneSequence entry)
    {
        cfg = null!;
        entry = null!;
        // A missing configuration and hidden ads are normal states and end silently; the two
        // refusals after this one are logged as errors.
        if (AdSequence.Instance is not { } config || config.hideAds)
        {
            return false;
        }

        if (!isInitialized)
        {
            World.Log.Error("Quillon is not Initialize. Call Initialize Method first");
            return false;
        }

        // Scene ids are indexes into the configured sequence: with three entries 0 to 2 pass,
        // while -1 and 3 are refused.
        if (sceneId < 0 || sceneId >= config.sequence.Length)
        {
            Logs.ShowLog("Scene Id is out of range", LogType.Error);
            return false;
        }

        if (storeSceneId)
        {
            this.sceneId = sceneId;
        }

        cfg = config;
        entry = config.sequence[sceneId];
        return true;
    }

    private static InterstitialBase? Interstitial(QuillonAdsData.InterstitialAdType type) =>
        NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(type);

    private static RewardedBase? Rewarded(QuillonAdsData.RewardedAdType type) =>
        NetworkInitialization.GetAdNetwork<QuillonAdsData.RewardedAdType, RewardedBase>(type);
}
