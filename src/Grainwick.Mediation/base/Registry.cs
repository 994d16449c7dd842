/*
 * Creates the ad adapters and initialises them by ad type. InitializeAdNetworks walks a fixed
 * table of rows, has Validator build an adapter from its qualified name, and stores the result,
 * possibly null, under the row's number in the shared dictionaryNetworks. It must run before
 * InitializeAd, which looks an adapter up by the ad type's numeric value, checks that it fits the
 * contract of the requested kind, and passes it the id, app id and consent. Callers own the list
 * that records which ad types have been initialised.
 */
using Grainwick.Mediation.Adapters.Admob;
using Grainwick.Mediation.Adapters.Lumo;

namespace Grainwick.Mediation;

/// <summary>
/// The directory of adapter classes by qualified name ("Quillon.Adpater.Admob.AdmobInterstitial"):
/// a fixed table of factories, so a build knows exactly the adapters it carries.
/// </summary>
public static class Validator
{
    /// <summary>
    /// Keys are compared ordinally, so case matters, and each factory call makes a new adapter. A
    /// class name missing here resolves to null without an error, so a new adapter needs an entry
    /// in this table as well as a row in RegistryRows.
    /// </summary>
    private static readonly Dictionary<string, Func<object>> Directory = new(StringComparer.Ordinal)
    {
        [Name(QuillonAdsData._namespaceAdaptersAdmob, QuillonAdsData._admobInterstitialClassName)] = static () => new AdmobInterstitial(),
        [Name(QuillonAdsData._namespaceAdaptersAdmob, QuillonAdsData._admobRewardedClassName)] = static () => new AdmobRewarded(),
        [Name(QuillonAdsData._namespaceAdaptersAdmob, QuillonAdsData._admobBannerClassName)] = static () => new AdmobBanner(),
        [Name(QuillonAdsData._namespaceAdaptersAdmob, QuillonAdsData._admobNativeAdClassName)] = static () => new AdmobNativeAd(),
        [Name(QuillonAdsData._namespaceAdaptersLumoAds, QuillonAdsData._lumoInterstitialClassName)] = static () => new LumoInterstitial(),
        [Name(QuillonAdsData._namespaceAdaptersLumoAds, QuillonAdsData._lumoAdsRewardedClassName)] = static () => new LumoRewarded(),
        [Name(QuillonAdsData._namespaceAdaptersLumoAds, QuillonAdsData._lumoBannerClassName)] = static () => new LumoBanner(),
    };

    /// <summary>True when the directory knows "{namespace}.{class name}".</summary>
    public static bool validateScript(string nameSpace, string className) =>
        Directory.ContainsKey(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}", nameSpace, className));

    /// <summary>A new instance of "{namespace}.{class name}" as a T, or null when the directory lacks it.</summary>
    public static T? validateScript<T>(string nameSpace, string className)
        where T : class =>
        Create<T>(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}", nameSpace, className));

    /// <summary>The same with a bare class name.</summary>
    public static T? validateScript<T>(string className)
        where T : class =>
        Create<T>(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", className));

    /// <summary>
    /// Null has two causes: the name is unknown, or the class exists but does not derive from T. In
    /// the second case the instance is still constructed and then dropped.
    /// </summary>
    private static T? Create<T>(string qualifiedName)
        where T : class =>
        Directory.TryGetValue(qualifiedName, out var factory) ? factory() as T : null;

    /// <summary>
    /// InitializeAdNetworks builds its lookup namespace with the same QualifiedNamespace call. The
    /// two must stay in step, or the lookups find nothing.
    /// </summary>
    private static string Name(string network, string className) => $"{AdSequence.QualifiedNamespace(network)}.{className}";
}

/// <summary>The adapter registry: ad-type value → adapter (or nothing), filled once per run.</summary>
public static class NetworkInitialization
{
    /// <summary>
    /// These kind numbers select the contract in InitializeAd and in the registry rows. The range
    /// check in InitializeAd relies on interstitialID being the lowest, nativeID the highest, and
    /// no gaps between them.
    /// </summary>
    public const int interstitialID = 0;
    public const int rewardedVideoID = 1;
    public const int bannerID = 2;
    public const int nativeID = 3;

    /// <summary>
    /// A null value means the row was processed but no adapter could be made. GetAdNetwork gives
    /// null for that, for a missing key and for an adapter of another contract alike.
    /// </summary>
    public static readonly Dictionary<int, object?> dictionaryNetworks = [];

    /// <summary>The adapter stored for the ad type as the contract T1, or null.</summary>
    public static T1? GetAdNetwork<T, T1>(T adType)
        where T : struct, Enum
        where T1 : class =>
        dictionaryNetworks.TryGetValue(Key(adType), out var adapter) ? adapter as T1 : null;

    /// <summary>Initialises the adapter of the ad type once per kind list; true when it did so now.</summary>
    public static bool InitializeAd<T>(T adType, List<int> initializedAds, int uIdentifier, NetworkType.Consent consent)
        where T : struct, Enum
    {
        var key = Key(adType);
        // Rejecting kinds outside 0 to 3 here is what lets the default branch below stand for
        // native alone.
        if (uIdentifier is < interstitialID or > nativeID)
        {
            return false;
        }

        // The list belongs to the caller, so the once-only rule holds per list: the same ad type
        // with a different list initialises its adapter again.
        if (initializedAds.Contains(key))
        {
            return false;
        }

        var id = QuillonAdsData.getId(adType);
        var appId = QuillonAdsData.getAppId(adType);
        switch (uIdentifier)
        {
            case interstitialID:
                // A missing or mismatched adapter returns before the key is recorded, so a later
                // call can try again. Asking for ad type 10, a rewarded row, with kind 0 ends
                // here, because its adapter is no InterstitialBase.
                if (GetAdNetwork<T, InterstitialBase>(adType) is not { } interstitial)
                {
                    return false;
                }

                interstitial.Initialize(id, appId, consent);
                Logs.ShowLog($"{adType} Interstitial Initialized", LogType.Log);
                break;
            case rewardedVideoID:
                if (GetAdNetwork<T, RewardedBase>(adType) is not { } rewarded)
                {
                    return false;
                }

                rewarded.Initialize(id, appId, consent);
                Logs.ShowLog($"{adType} Rewarded Initialized", LogType.Log);
                break;
            case bannerID:
                if (GetAdNetwork<T, BannerBase>(adType) is not { } banner)
                {
                    return false;
                }

                banner.Initialize(id, appId, consent);
                Logs.ShowLog($"{adType} Banner Initialized", LogType.Log);
                break;
            default:
                if (GetAdNetwork<T, NativeBase>(adType) is not { } native)
                {
                    return false;
                }

                native.Initialize(id, appId, consent);
                break;
        }

        // Recorded only after Initialize has returned; if it throws, the ad type stays unrecorded
        // and can be tried again.
        initializedAds.Add(key);
        return true;
    }

    /// <summary>
    /// The enum's numeric value is the registry key, so ad-type enums must carry the numbers used
    /// in RegistryRows, and two enums sharing a number would reach the same adapter.
    /// </summary>
    internal static int Key<T>(T adType)
        where T : struct, Enum => Convert.ToInt32(adType, System.Globalization.CultureInfo.InvariantCulture);
}

public static partial class QuillonAdsData
{
    /// <summary>
    /// Keys must be unique, because InitializeAdNetworks stops at the first repeat. They are
    /// grouped by tens to match the kind: 0 to 3 interstitial, 10 to 12 rewarded, 20 to 22 banner
    /// and 30 native. Rows whose class is absent from Validator's table still take their key, with
    /// a null adapter.
    /// </summary>
    private static readonly (int Key, string Network, string ClassName, int Kind)[] RegistryRows =
    [
        (0, _namespaceAdaptersAdmob, _admobInterstitialClassName, NetworkInitialization.interstitialID),
        (1, _namespaceAdaptersLumoAds, _lumoInterstitialClassName, NetworkInitialization.interstitialID),
        (2, _namespaceAdaptersAudienceNetwork, _audienceNetworkInterstitialClassName, NetworkInitialization.interstitialID),
        (3, _namespaceAdaptersQuillonAds, _quillonAdsInterstitialClassName, NetworkInitialization.interstitialID),
        (10, _namespaceAdaptersAdmob, _admobRewardedClassName, NetworkInitialization.rewardedVideoID),
        (12, _namespaceAdaptersAudienceNetwork, _audienceNetworkRewardedClassName, NetworkInitialization.rewardedVideoID),
        (11, _namespaceAdaptersLumoAds, _lumoAdsRewardedClassName, NetworkInitialization.rewardedVideoID),
        (20, _namespaceAdaptersAdmob, _admobBannerClassName, NetworkInitialization.bannerID),
        (22, _namespaceAdaptersAudienceNetwork, _audienceNetworkBannerClassName, NetworkInitialization.bannerID),
        (21, _namespaceAdaptersLumoAds, _lumoBannerClassName, NetworkInitialization.bannerID),
        (30, _namespaceAdaptersAdmob, _admobNativeAdClassName, NetworkInitialization.nativeID),
    ];

    /// <summary>
    /// Fills the adapter registry in its fixed order, then calls the completion. The registry is
    /// filled once per run: a second call is refused at its first key with an error line, adds
    /// nothing and answers false without calling the completion.
    /// </summary>
    public static bool InitializeAdNetworks(Action? OnComplete)
    {
        foreach (var row in RegistryRows)
        {
            var ns = AdSequence.QualifiedNamespace(row.Network);
            // The kind picks the contract the new adapter must satisfy; a row with the wrong kind
            // would store null instead of failing.
            object? adapter = row.Kind switch
            {
                NetworkInitialization.interstitialID => Validator.validateScript<InterstitialBase>(ns, row.ClassName),
                NetworkInitialization.rewardedVideoID => Validator.validateScript<RewardedBase>(ns, row.ClassName),
                NetworkInitialization.bannerID => Validator.validateScript<BannerBase>(ns, row.ClassName),
                _ => Validator.validateScript<NativeBase>(ns, row.ClassName),
            };
            // The adapter is built before its key is tested, so a second call creates one for key
            // 0, discards it and returns. Rows added before a refused key are not rolled back.
            if (!NetworkInitialization.dictionaryNetworks.TryAdd(row.Key, adapter))
            {
                Logs.ShowLog($"InitializeAdNetworks failed: the adapter registry already holds key {row.Key}; it is filled once per run.", LogType.Error);
                return false;
            }
        }

        Logs.ShowLog("InitializeAdNetworks Initialized", LogType.Log);
        // Runs synchronously once all rows are stored, so the callback can already look up and
        // initialise adapters.
        OnComplete?.Invoke();
        return true;
    }
}
