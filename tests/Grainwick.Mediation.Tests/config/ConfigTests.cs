/*
 * Pins what AdSequence holds by default, what its shipped file says, which text FromJson refuses,
 * and how the mediator behaves when no configuration can be had. Tests of parsing and validation
 * work on AdSequence objects directly. The identifier lookups and the inert mediator run inside an
 * AdWorld, which supplies the configuration and records errors, requests and reads, and which is
 * disposed when the test ends.
 */
namespace Grainwick.Mediation.Tests;

public sealed class ConfigTests
{
    [Fact]
    public void A_new_configuration_holds_default_consent_and_the_public_test_identifiers()
    {
        var cfg = new AdSequence();
        Assert.Equal(NetworkType.Consent.Default, cfg.consent);
        var ids = cfg.adIds.admobIds;
        Assert.Equal("ca-app-pub-3940256099942544~3347511713", ids.AppID);
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", ids.Interstitial);
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", ids.Banner);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", ids.RewardedVideo);
        Assert.Equal("ca-app-pub-3940256099942544/2247696110", ids.Native);
        Assert.Equal("ca-app-pub-3940256099942544/5354046379", ids.RewardedVideoIntersitial);
        Assert.Equal("Interstitial_Android", cfg.adIds.lumoAdsIds.InterstitialPlacementID);
        Assert.Matches(@"^\d{7}$", cfg.adIds.lumoAdsIds.AppId);
        var an = cfg.adIds.audienceNetworkIds;
        foreach (var id in new[] { an.Interstitial, an.Banner, an.RewardedVideo })
        {
            Assert.Matches(@"^\d{16}_\d{16}$", id);
        }

        // The part before the underscore must be shared by the three placements, so splitting the
        // identifiers and dropping duplicates has to leave exactly one value.
        Assert.Single(new[] { an.Interstitial, an.Banner, an.RewardedVideo }.Select(i => i.Split('_')[0]).Distinct());
    }

    /// <summary>
    /// The tens digit of the value selects the ad format and the units digit the network. So 12 is
    /// format 1 (rewarded) on network 2 (Audience Network), and 20 is a banner on AdMob. Lumo,
    /// units digit 1, answers with an app id instead of an ad id, except for 31, where both are
    /// empty. A pair without an identifier yields an empty string, not null or an exception.
    /// </summary>
    public static TheoryData<int, string, string> IdTable => new()
    {
        { 0, "ca-app-pub-3940256099942544/1033173712", "" },
        { 1, "", "4718203" },
        { 2, "4127509358125562_4127510911458740", "" },
        { 3, "", "" },
        { 10, "ca-app-pub-3940256099942544/5224354917", "" },
        { 11, "", "4718203" },
        { 12, "4127509358125562_4127511284792036", "" },
        { 20, "ca-app-pub-3940256099942544/6300978111", "" },
        { 21, "", "4718203" },
        { 22, "4127509358125562_4127511108125387", "" },
        { 30, "ca-app-pub-3940256099942544/2247696110", "" },
        { 31, "", "" },
    };

    [Theory]
    [MemberData(nameof(IdTable))]
    public void Identifier_lookups_answer_by_the_ad_type_value(int value, string id, string appId)
    {
        using var w = new AdWorld();
        // The lookups below receive a type and no configuration, so the shared instance is read
        // first, while the world that supplies it is alive.
        _ = AdSequence.Instance;
        var type = (QuillonAdsData.InterstitialAdType)value;
        Assert.Equal(id, QuillonAdsData.getId(type));
        Assert.Equal(appId, QuillonAdsData.getAppId(type));
    }

    [Fact]
    public void Icon_and_sequence_checks_follow_the_first_screen_and_every_fail_over()
    {
        var cfg = AdWorld.GameConfig();
        Assert.True(cfg.validateIconAd());
        // With the first screen's icon off and the second's on the answer turns false: an enabled
        // icon on a later screen does not make up for the first.
        cfg.sequence[0].iconAd._enable = false;
        cfg.sequence[1].iconAd._enable = true;
        Assert.False(cfg.validateIconAd());
        Assert.False(new AdSequence().validateIconAd());

        // Of these two screens, Admob stands in neither sequence and is named just once, as the
        // second screen's failOver. Finding it therefore proves that fail overs count, and beyond
        // the first screen.
        cfg.sequence[0].interstitial = new() { sequence = [QuillonAdsData.InterstitialAdType.Lumo], failOver = QuillonAdsData.InterstitialAdType.Lumo };
        cfg.sequence[1].interstitial = new() { sequence = [QuillonAdsData.InterstitialAdType.Lumo], failOver = QuillonAdsData.InterstitialAdType.Admob };
        Assert.True(cfg.validateSequence(QuillonAdsData.InterstitialAdType.Admob));
        Assert.False(cfg.validateSequence(QuillonAdsData.InterstitialAdType.QuillonAds));
    }

    [Fact]
    public void The_games_configuration_file_shows_test_ads_from_AdMob_then_Lumo_on_both_screens()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "resources", "Ad Sequence.json");
        var cfg = AdSequence.FromJson(File.ReadAllText(path));
        Assert.True(cfg.TestMode);
        Assert.False(cfg.hideAds);
        // Take(2) would quietly accept a shorter array, so the length is checked first; otherwise
        // an empty sequence would pass the loop without a single check.
        Assert.True(cfg.sequence.Length >= 2);
        foreach (var screen in cfg.sequence.Take(2))
        {
            Assert.Equal([QuillonAdsData.InterstitialAdType.Admob, QuillonAdsData.InterstitialAdType.Lumo], screen.interstitial.sequence);
            Assert.Equal([QuillonAdsData.RewardedAdType.Admob, QuillonAdsData.RewardedAdType.Lumo], screen.rewarded.sequence);
            Assert.Equal(QuillonAdsData.BannerAdType.Admob, screen.banner.sequence[0]);
        }

        Assert.Equal(NetworkType.SceneName.MainMenu, cfg.sequence[0].sceneName);
        Assert.Equal(0f, cfg.interstitialPacingSeconds);
        Assert.Equal(0, cfg.loadRetryLimit);
        Assert.Equal(0f, cfg.loadTimeoutSeconds);
    }

    /// <summary>
    /// Broken syntax, a wrong value type, an unknown enum name and an unknown property are all
    /// reported as malformed JSON. Text that parses but breaks a rule gets a reason of its own,
    /// with screens counted from 0. The literal null is valid JSON that yields no object, hence its
    /// separate message.
    /// </summary>
    [Theory]
    [InlineData("{ \"sequence\": [ ", "malformed JSON")]
    [InlineData("{ \"TestMode\": \"yes\" }", "malformed JSON")]
    [InlineData("{ \"sequence\": [ { \"interstitial\": { \"sequence\": [\"Unity\"] } } ] }", "malformed JSON")]
    [InlineData("{ \"sequence\": null }", "\"sequence\" is missing")]
    [InlineData("{ \"sequence\": [ { \"rewarded\": null } ] }", "screen 0")]
    [InlineData("{ \"sequenze\": [] }", "malformed JSON")]
    [InlineData("{ \"loadRetryLimit\": -1 }", "must be 0 or more")]
    [InlineData("null", "no configuration")]
    public void Malformed_configuration_text_is_refused_with_its_reason(string json, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => AdSequence.FromJson(json));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, "no such data asset")]
    [InlineData(false, "malformed JSON")]
    public void Without_a_usable_configuration_one_error_line_is_written_and_the_mediator_stays_inert(bool missing, string reason)
    {
        // Either the asset is absent or its text breaks off in mid-object; both must end in the
        // same inert state, differing just in the reason logged.
        using var w = new AdWorld(configJson: missing ? null : "{ \"sequence\": [ {", configMissing: missing);
        var m = w.Mediator;
        m.RevokeConsent();
        m.Initialize();
        m.LoadAds();
        m.ShowInterstitialAd(0);
        m.ShowBanner(0);
        m.ShowRewardedInterstitialAd();
        Assert.False(m.isrewardloaded(0));
        w.Host.LoadScene("Level");
        w.Pump();
        w.Host.Step(30);

        var error = Assert.Single(w.Errors);
        Assert.Contains("Ad Sequence", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.False(m.isInitialized);
        Assert.Empty(w.Overlay.Items);
        Assert.Empty(QuillonPlatform.AdMob.Requests);
        Assert.Equal(0, w.World.Lifecycle.ExceptionCount);
        // One read, despite all the calls above, shows that a failed load is remembered and not
        // tried again on the next call.
        Assert.Equal(1, w.Assets.ConfigReads);
    }
}
