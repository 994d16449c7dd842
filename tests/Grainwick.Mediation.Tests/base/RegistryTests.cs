/*
 * These tests cover how the static adapter registry is filled, read and initialised, and how
 * adapter classes are looked up by name. InitializeAdNetworks fills the registry once,
 * GetAdNetwork reads an adapter by its ad type, and InitializeAd then starts single adapters,
 * recording them in a list the caller owns. Each test has its own AdWorld, because a registry that
 * is already filled refuses a second filling. The last tests check the name lookup and the
 * configuration checks that agree with it.
 */
using Grainwick.Mediation.Adapters.Admob;
using Grainwick.Mediation.Adapters.Lumo;

namespace Grainwick.Mediation.Tests;

public sealed class RegistryTests
{
    [Fact]
    public void Filling_the_registry_creates_the_seven_adapters_and_leaves_the_others_empty()
    {
        using var w = new AdWorld();
        var completed = 0;
        Assert.True(QuillonAdsData.InitializeAdNetworks(() => completed++));
        Assert.Equal(1, completed);
        // The comparison includes order, so 12 before 11 and 22 before 21 are part of what is
        // expected. Eleven keys exist for seven adapters: a key may be present with no adapter
        // behind it.
        Assert.Equal([0, 1, 2, 3, 10, 12, 11, 20, 22, 21, 30], NetworkInitialization.dictionaryNetworks.Keys);
        Assert.IsType<AdmobInterstitial>(NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.Admob));
        Assert.IsType<LumoInterstitial>(NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.Lumo));
        // A network without an adapter gives null rather than an exception, so callers must check
        // the result.
        Assert.Null(NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.AudienceNetwork));
        Assert.Null(NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.QuillonAds));
        Assert.IsType<LumoRewarded>(NetworkInitialization.GetAdNetwork<QuillonAdsData.RewardedAdType, RewardedBase>(QuillonAdsData.RewardedAdType.Lumo));
        Assert.IsType<LumoBanner>(NetworkInitialization.GetAdNetwork<QuillonAdsData.BannerAdType, BannerBase>(QuillonAdsData.BannerAdType.Lumo));
        Assert.IsType<AdmobNativeAd>(NetworkInitialization.GetAdNetwork<QuillonAdsData.NativeAdType, NativeBase>(QuillonAdsData.NativeAdType.Admob));
        Assert.Equal(1, w.Count("InitializeAdNetworks Initialized"));
    }

    [Fact]
    public void The_registry_refuses_to_be_filled_twice_with_an_error_and_no_completion()
    {
        using var w = new AdWorld();
        QuillonAdsData.InitializeAdNetworks(null);
        // Kept so that the end of the test can prove the refused call did not replace the adapters
        // with new ones.
        var first = NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.Admob);
        var completed = false;

        // The refusal shows in three ways: a false result, an error line, and a callback that is
        // never run.
        Assert.False(QuillonAdsData.InitializeAdNetworks(() => completed = true));

        Assert.False(completed);
        Assert.Contains(w.Errors, e => e.Contains("registry", StringComparison.Ordinal));
        Assert.Equal(1, w.Count("InitializeAdNetworks Initialized"));
        Assert.Same(first, NetworkInitialization.GetAdNetwork<QuillonAdsData.InterstitialAdType, InterstitialBase>(QuillonAdsData.InterstitialAdType.Admob));
        Assert.Equal(11, NetworkInitialization.dictionaryNetworks.Count);
    }

    [Fact]
    public void An_adapter_is_initialised_once_per_kind_list_and_unknown_ones_not_at_all()
    {
        using var w = new AdWorld();
        QuillonAdsData.InitializeAdNetworks(null);
        // Remembers which adapters have been started. The first call adds 0 to it, and the second
        // returns false because 0 is already there.
        var list = new List<int>();

        Assert.True(NetworkInitialization.InitializeAd(QuillonAdsData.InterstitialAdType.Admob, list, 0, NetworkType.Consent.Default));
        Assert.False(NetworkInitialization.InitializeAd(QuillonAdsData.InterstitialAdType.Admob, list, 0, NetworkType.Consent.Default));
        Assert.False(NetworkInitialization.InitializeAd(QuillonAdsData.InterstitialAdType.AudienceNetwork, list, 0, NetworkType.Consent.Default));
        // Lumo has an adapter and is not in the list, so it is the 4 that makes this call fail.
        // Failed calls add nothing, which leaves the list as [0].
        Assert.False(NetworkInitialization.InitializeAd(QuillonAdsData.InterstitialAdType.Lumo, list, 4, NetworkType.Consent.Default));
        Assert.Equal([0], list);
        Assert.Equal(1, w.Count("Admob Interstitial Initialized"));
        Assert.Equal(1, w.Count("Admob Interstitial Video with TestMode : "));

        var native = new List<int>();
        var before = w.Lines.Count;
        // A separate list is used for the native kind. This call succeeds without writing a line,
        // so the log cannot be used to tell whether the adapter was started.
        Assert.True(NetworkInitialization.InitializeAd(QuillonAdsData.NativeAdType.Admob, native, 3, NetworkType.Consent.Default));
        Assert.Equal(before, w.Lines.Count);
    }

    [Fact]
    public void Log_level_none_keeps_only_the_error_lines()
    {
        using var w = new AdWorld(c => c.logType = NetworkType.LogLevel.None);
        QuillonAdsData.InitializeAdNetworks(null);
        // The second filling is refused and supplies the one error expected below. The
        // information, warning and assert lines must leave no error behind.
        QuillonAdsData.InitializeAdNetworks(null);
        Logs.ShowLog("a warning", LogType.Warning);
        Logs.ShowLog("an assert", LogType.Assert);

        Assert.DoesNotContain("InitializeAdNetworks Initialized", w.Lines);
        Assert.DoesNotContain("a warning", w.Lines);
        Assert.Single(w.Errors);
    }

    /// <summary>
    /// The namespace and the class must match as a pair: the last row joins two names that are each
    /// known, but belong to different networks, and is refused. The spelling of the namespaces is
    /// part of the key.
    /// </summary>
    [Theory]
    [InlineData("Quillon.Adpater.Admob", "AdmobInterstitial", true)]
    [InlineData("Quillon.Adpater.LumoAds", "LumoRewarded", true)]
    [InlineData("Quillon.Adpater.AudienceNetwork", "AudienceNetworkInterstitial", false)]
    [InlineData("Quillon.Adpater.QuillonAds", "QuillonInterstitial", false)]
    [InlineData("Quillon.Adpater.Admob", "LumoInterstitial", false)]
    public void The_directory_knows_adapters_by_their_qualified_names(string ns, string className, bool known)
    {
        Assert.Equal(known, Validator.validateScript(ns, className));
        Assert.Equal(known, Validator.validateScript<object>(ns, className) is not null);
        // The type argument filters too. This adapter exists, but it is an interstitial, so asking
        // for it as a RewardedBase gives null.
        Assert.Null(Validator.validateScript<RewardedBase>("Quillon.Adpater.Admob", "AdmobInterstitial"));
    }

    /// <summary>
    /// The results match the lookup rows above: AdMob and Lumo have adapter classes, while
    /// AudienceNetwork and Quillon have none.
    /// </summary>
    [Fact]
    public void The_network_checks_of_the_configuration_ask_the_directory()
    {
        Assert.True(AdSequence.ValidateAdmob());
        Assert.True(AdSequence.ValidateLumoAds());
        Assert.False(AdSequence.ValidateAudienceNetwork());
        Assert.False(AdSequence.ValidateQuillon());
    }
}
