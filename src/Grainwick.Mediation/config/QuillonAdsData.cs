/*
 * Gives each ad format an enum of networks and maps an enum value to the identifier its adapter
 * needs. The enums use separate number ranges, so one integer tells both format and network, and
 * the generic lookups switch on that integer. Both lookups read the identifiers through
 * AdSequence.Instance, so the first call may load the configuration. The identifier records are
 * filled from JSON over their defaults.
 */
using System.Text.Json.Serialization;

namespace Grainwick.Mediation;

/// <summary>
/// The ad-type enumerations (their values key the adapter registry), the identifier records with
/// their defaults, the adapters' class names, and the identifier lookups.
/// </summary>
public static partial class QuillonAdsData
{
    /// <summary>
    /// AdSequence.QualifiedNamespace joins this, _namespaceAdapters and a network's part with dots,
    /// giving "Quillon.Adpater.Admob" for example. The spelling is part of the text passed to
    /// Validator.validateScript, so an edit here changes which name is looked up.
    /// </summary>
    public const string _namespace = "Quillon";
    public const string _namespaceAdapters = "Adpater";
    public const string _namespaceAdaptersAdmob = "Admob";
    public const string _namespaceAdaptersAudienceNetwork = "AudienceNetwork";
    public const string _namespaceAdaptersLumoAds = "LumoAds";
    public const string _namespaceAdaptersQuillonAds = "QuillonAds";
    public const string _admobInterstitialClassName = "AdmobInterstitial";
    public const string _audienceNetworkInterstitialClassName = "AudienceNetworkInterstitial";
    public const string _lumoInterstitialClassName = "LumoInterstitial";
    public const string _quillonAdsInterstitialClassName = "QuillonInterstitial";
    public const string _admobRewardedClassName = "AdmobRewarded";
    public const string _audienceNetworkRewardedClassName = "AudienceNetworkRewarded";
    public const string _lumoAdsRewardedClassName = "LumoRewarded";
    public const string _admobBannerClassName = "AdmobBanner";
    public const string _lumoBannerClassName = "LumoBanner";
    public const string _audienceNetworkBannerClassName = "AudienceNetworkBanner";
    public const string _admobNativeAdClassName = "AdmobNativeAd";

    /// <summary>
    /// The converter reads members by name, so renaming one makes configurations with the old name
    /// fail to parse. It also accepts plain numbers; an undefined one such as 7 parses but is then
    /// rejected by the Enum.IsDefined checks in AdSequence.Validate.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<InterstitialAdType>))]
    public enum InterstitialAdType
    {
        /// <summary>
        /// Zero is the enum's default, so an interstitial block without a failOver falls over to
        /// Admob.
        /// </summary>
        Admob = 0,
        Lumo = 1,
        AudienceNetwork = 2,
        QuillonAds = 3,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<RewardedAdType>))]
    public enum RewardedAdType
    {
        Admob = 10,
        Lumo = 11,
        AudienceNetwork = 12,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<BannerAdType>))]
    public enum BannerAdType
    {
        Admob = 20,
        Lumo = 21,
        AudienceNetwork = 22,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<NativeAdType>))]
    public enum NativeAdType
    {
        Admob = 30,
    }

    /// <summary>The identifiers of every network.</summary>
    public sealed class AdIds
    {
        /// <summary>
        /// An omitted identifier keeps its default, while an explicit null for this group makes
        /// Validate reject the configuration.
        /// </summary>
        [JsonInclude]
        public AdmobIDs admobIds = new();

        [JsonInclude]
        public AudienceNetworkIDs audienceNetworkIds = new();

        [JsonInclude]
        public LumoAdsIDs lumoAdsIds = new();
    }

    /// <summary>AdMob application and unit identifiers; the defaults are the public test identifiers.</summary>
    public sealed class AdmobIDs
    {
        [JsonInclude]
        public string AppID = "ca-app-pub-3940256099942544~3347511713";

        [JsonInclude]
        public string Interstitial = "ca-app-pub-3940256099942544/1033173712";

        [JsonInclude]
        public string Banner = "ca-app-pub-3940256099942544/6300978111";

        [JsonInclude]
        public string RewardedVideo = "ca-app-pub-3940256099942544/5224354917";

        [JsonInclude]
        public string Native = "ca-app-pub-3940256099942544/2247696110";

        [JsonInclude]
        public string RewardedVideoIntersitial = "ca-app-pub-3940256099942544/5354046379";
    }

    /// <summary>Audience Network placements: application number, underscore, placement number.</summary>
    public sealed class AudienceNetworkIDs
    {
        [JsonInclude]
        public string Interstitial = "4127509358125562_4127510911458740";

        [JsonInclude]
        public string Banner = "4127509358125562_4127511108125387";

        [JsonInclude]
        public string RewardedVideo = "4127509358125562_4127511284792036";
    }

    /// <summary>The Lumo game identifier and one placement per format.</summary>
    public sealed class LumoAdsIDs
    {
        [JsonInclude]
        public string AppId = "4718203";

        [JsonInclude]
        public string InterstitialPlacementID = "Interstitial_Android";

        [JsonInclude]
        public string BannerPlacementID = "Banner_Android";

        [JsonInclude]
        public string RewardedPlacementID = "Rewarded_Android";
    }

    /// <summary>The unit identifier handed to the adapter of this ad type; empty when it has none.</summary>
    public static string getId<T>(T adType)
        where T : struct, Enum
    {
        // Instance is null before the platform world exists or after a failed load; callers then
        // get an empty identifier instead of an exception. A configuration loaded by Instance has
        // passed Validate, so the groups read below are not null.
        if (AdSequence.Instance?.adIds is not { } ids)
        {
            return "";
        }

        // T can be any enum, so the value is turned into its number first:
        // RewardedAdType.AudienceNetwork is 12 and yields audienceNetworkIds.RewardedVideo. Lumo
        // values (1, 11, 21) and QuillonAds (3) match no arm and yield an empty string.
        // Renumbering a member means changing its arm here too.
        return Convert.ToInt32(adType, System.Globalization.CultureInfo.InvariantCulture) switch
        {
            0 => ids.admobIds.Interstitial,
            2 => ids.audienceNetworkIds.Interstitial,
            10 => ids.admobIds.RewardedVideo,
            12 => ids.audienceNetworkIds.RewardedVideo,
            20 => ids.admobIds.Banner,
            22 => ids.audienceNetworkIds.Banner,
            30 => ids.admobIds.Native,
            _ => "",
        };
    }

    /// <summary>The application identifier handed to the adapter: the Lumo game identifier for Lumo types.</summary>
    public static string getAppId<T>(T adType)
        where T : struct, Enum
    {
        if (AdSequence.Instance?.adIds is not { } ids)
        {
            return "";
        }

        // The Lumo members of the three formats share one game identifier, so 1, 11 and 21 use a
        // single arm.
        return Convert.ToInt32(adType, System.Globalization.CultureInfo.InvariantCulture) switch
        {
            1 or 11 or 21 => ids.lumoAdsIds.AppId,
            _ => "",
        };
    }
}
