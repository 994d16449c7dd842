/*
 * Maps a test screen's buttons to mediator calls, using SequenceID for banners, interstitials and
 * rewarded ads. Icon and native ads are instead shown and hidden by switching their scene objects
 * on and off. The mediator's rewarded events, subscribed on the first frame and released on
 * destruction, control when the rewarded button is visible.
 */
using Grainwick.Mediation;
using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>The second test screen: every mediator operation on a button, with a chosen screen index.</summary>
public class Test : Behaviour
{
    public SceneObject? rewardedButton;
    public SceneObject? iconAd;
    public SceneObject? nativeAd;
    private int SequenceID;

    public int Sequence => SequenceID;

    protected override void OnFirstFrame()
    {
        // Hidden before subscribing, so that a loaded event arriving later is what reveals the
        // button.
        rewardedButton?.SetActive(false);
        if (QuillonAdsMediation.Instance is { } m)
        {
            m.OnRewardedAdCompleted += OnRewardedCompleted;
            m.OnRewardedAdLoaded += OnRewardedAdLoaded;
        }

        iconAd?.SetActive(false);
        nativeAd?.SetActive(false);
    }

    // The mediator outlives this screen: its handlers must not reach a screen that is gone.
    protected override void OnDestroyed()
    {
        if (QuillonAdsMediation.Instance is { } m)
        {
            m.OnRewardedAdCompleted -= OnRewardedCompleted;
            m.OnRewardedAdLoaded -= OnRewardedAdLoaded;
        }
    }

    public void ShowAds() => QuillonAdsMediation.Instance?.ShowInterstitialAd(SequenceID);

    public void ShowRewardedAds() => QuillonAdsMediation.Instance?.ShowRewardedAd(SequenceID);

    public void ShowBanner() => QuillonAdsMediation.Instance?.ShowBanner(SequenceID);

    public void HideBanner() => QuillonAdsMediation.Instance?.HideBanner();

    public void LoadAds() => QuillonAdsMediation.Instance?.LoadAds();

    public void GrantConsent() => QuillonAdsMediation.Instance?.GrantConsent();

    public void RevokeConsent() => QuillonAdsMediation.Instance?.RevokeConsent();

    public void InitializeQuillon() => QuillonAdsMediation.Instance?.Initialize();

    public void ShowRewardedInterstitial() => QuillonAdsMediation.Instance?.ShowRewardedInterstitialAd();

    public void UpdateSequenceID(int index)
    {
        // Stored first, so later show requests use the new index. The banner and the icon and
        // native objects are then hidden, so ads shown under the previous index do not linger;
        // they stay hidden until shown again.
        SequenceID = index;
        HideBanner();
        LoadAds();
        iconAd?.SetActive(false);
        nativeAd?.SetActive(false);
    }

    public void ShowIconAd() => iconAd?.SetActive(true);

    public void HideIconAd() => iconAd?.SetActive(false);

    /// <summary>
    /// SequenceID is not passed on here: activating the object is the whole request, and a NativeAd
    /// on it would use its own index.
    /// </summary>
    public void ShowNativeAd() => nativeAd?.SetActive(true);

    public void HideNativeAd() => nativeAd?.SetActive(false);

    public void OnRewardedAdLoaded() => rewardedButton?.SetActive(true);

    public void OnRewardedCompleted()
    {
        // The button goes away with the completed ad and returns when OnRewardedAdLoaded next
        // runs.
        rewardedButton?.SetActive(false);
        World.Log.Info("<color=green>Rewarded Completed Give Reward to user</color>");
    }
}
