using System.Text.Json.Serialization;

namespace Grainwick.Mediation;

/// <summary>The per-screen records of the configuration and the enumerations they use.</summary>
public static class NetworkType
{
    [JsonConverter(typeof(JsonStringEnumConverter<SceneName>))]
    public enum SceneName
    {
        MainMenu = 0,
        LevelSelection = 1,
        PlayerSelection = 2,
        Gameplay = 3,
        Store = 4,
        Paused = 5,
        LevelComplete = 6,
        LevelFail = 7,
        MidScene1 = 8,
        MidScene2 = 9,
        MidScene3 = 10,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<Consent>))]
    public enum Consent
    {
        Granted = 0,
        Revoked = 1,
        Default = 2,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<BannerPosition>))]
    public enum BannerPosition
    {
        Top_Center = 0,
        Top_Right = 1,
        Top_Left = 2,
        Bottom_Center = 3,
        Bottom_Right = 4,
        Bottom_Left = 5,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<BannerSize>))]
    public enum BannerSize
    {
        Banner = 0,
        SmartBanner = 1,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<Platforms>))]
    public enum Platforms
    {
        Google = 0,
        Apple = 1,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<LogLevel>))]
    public enum LogLevel
    {
        None = 0,
        Full = 1,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<InitializiationType>))]
    public enum InitializiationType
    {
        Auto = 0,
        OnDemad = 1,
    }

    /// <summary>What one screen shows, and from which networks in which order.</summary>
    public sealed class SceneSequence
    {
        [JsonInclude]
        public SceneName sceneName;

        [JsonInclude]
        public Interstitial interstitial = new();

        [JsonInclude]
        public Rewarded rewarded = new();

        [JsonInclude]
        public Banner banner = new();

        [JsonInclude]
        public NativeAd nativeAd = new();

        [JsonInclude]
        public IconAd iconAd = new();
    }

    /// <summary>Interstitial networks of a screen: the sequence, then the fail-over.</summary>
    public sealed class Interstitial
    {
        [JsonInclude]
        public QuillonAdsData.InterstitialAdType[] sequence = [];

        [JsonInclude]
        public QuillonAdsData.InterstitialAdType failOver;
    }

    /// <summary>Rewarded networks of a screen: the sequence, then the fail-over.</summary>
    public sealed class Rewarded
    {
        [JsonInclude]
        public QuillonAdsData.RewardedAdType[] sequence = [];

        [JsonInclude]
        public QuillonAdsData.RewardedAdType failOver = QuillonAdsData.RewardedAdType.Admob;
    }

    /// <summary>Banner of a screen: only the first sequence entry is used, the fail-over when it is empty.</summary>
    public sealed class Banner
    {
        [JsonInclude]
        public bool Enable;

        [JsonInclude]
        public BannerSize BannerSize;

        [JsonInclude]
        public BannerPosition bannerPosition;

        [JsonInclude]
        public QuillonAdsData.BannerAdType[] sequence = [];

        [JsonInclude]
        public QuillonAdsData.BannerAdType failOver = QuillonAdsData.BannerAdType.Admob;
    }

    /// <summary>Native ad switch and network of a screen.</summary>
    public sealed class NativeAd
    {
        [JsonInclude]
        public bool _enable;

        [JsonInclude]
        public QuillonAdsData.NativeAdType sequence = QuillonAdsData.NativeAdType.Admob;
    }

    /// <summary>House icon ad switch and on-screen size of a screen.</summary>
    public sealed class IconAd
    {
        [JsonInclude]
        public bool _enable;

        [JsonInclude]
        public IconSize _size = new();
    }

    /// <summary>Width and height of the icon's rectangle.</summary>
    public sealed class IconSize
    {
        [JsonInclude]
        public float width = 100f;

        [JsonInclude]
        public float height = 100f;
    }
}
