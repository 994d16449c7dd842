/*
 * Drives a test screen whose buttons pass requests to the shared mediator with the current index.
 * Activation schedules the initialisation and first load, and Update then keeps the rewarded
 * button's state current. Rewarded requests subscribe to the completion event first, and the
 * handler shows a message and unsubscribes again.
 */
using System.Globalization;
using Grainwick.Mediation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>The mediation package's test screen: one screen index (0 or 1) for every request.</summary>
public class QuillonAds : Behaviour
{
    public SceneObject? nativeAd;
    public Text? rewardedText;
    public Text? indextxt;
    public Button? rewrdbtn;
    private int index;
    private bool is_pressed;

    public int Index => index;

    protected override void OnActivated() => CallLater(nameof(inilization), 0.2f);

    protected override void OnDestroyed()
    {
        if (QuillonAdsMediation.Instance is { } m)
        {
            // The mediator's event would otherwise keep a reference to this destroyed screen and
            // call it on the next reward.
            m.OnRewardedAdCompleted -= OnRewardedCompleted;
        }
    }

    protected override void Update()
    {
        if (QuillonAdsMediation.Instance is { isInitialized: true } m && rewrdbtn is not null)
        {
            // Once the mediator is initialised, a loaded ad keeps the button usable offline, and a
            // network connection keeps it usable before an ad has loaded.
            rewrdbtn.Interactable = m.isrewardloaded(index) || World.App.IsNetworkReachable;
        }
    }

    public void inilization()
    {
        QuillonAdsMediation.Instance?.Initialize();
        QuillonAdsMediation.Instance?.LoadAds();
        ShowIndex();
        if (rewrdbtn is not null)
        {
            // The button stays disabled until Update finds the mediator initialised and decides
            // its state.
            rewrdbtn.Interactable = false;
        }
    }

    public void ShowBanner(int n) => QuillonAdsMediation.Instance?.ShowBanner(index);

    public void HideBanner() => QuillonAdsMediation.Instance?.HideBanner();

    public void ShowInterstitial(int n) => QuillonAdsMediation.Instance?.ShowInterstitialAd(index);

    public void ShowNativeAd() => nativeAd?.SetActive(true);

    public void HideNativeAd() => nativeAd?.SetActive(false);

    public void ShowRewarded(int n)
    {
        if (QuillonAdsMediation.Instance is not { } m)
        {
            return;
        }

        // Subscribing before the show call means a completion raised during that call is not
        // missed.
        Subscribe(m);
        m.ShowRewardedAd(index);
    }

    public void show_reward_inters()
    {
        if (QuillonAdsMediation.Instance is not { } m)
        {
            return;
        }

        Subscribe(m);
        m.ShowRewardedInterstitialAd();
    }

    public void OnRewardedCompleted()
    {
        if (rewardedText is not null)
        {
            rewardedText.Value = "Congrats! Rewarded Video completed.";
        }

        CallLater(nameof(DisableRewardedText), 2f);
        if (QuillonAdsMediation.Instance is { } m)
        {
            // Ends the subscription made for this request; the next rewarded request makes a new
            // one.
            m.OnRewardedAdCompleted -= OnRewardedCompleted;
        }
    }

    public void DisableRewardedText()
    {
        if (rewardedText is not null)
        {
            rewardedText.Value = "";
        }
    }

    public void change_index()
    {
        // The first call sees is_pressed false and selects 1, the second sees true and selects 0,
        // and so on in turn. The flag flips after the choice.
        index = is_pressed ? 0 : 1;
        ShowIndex();
        is_pressed = !is_pressed;
    }

    // One subscription however often the button is pressed, so one reward shows one message.
    private void Subscribe(QuillonAdsMediation m)
    {
        // Removing a handler that is not subscribed does nothing, so this is harmless on the first
        // press.
        m.OnRewardedAdCompleted -= OnRewardedCompleted;
        m.OnRewardedAdCompleted += OnRewardedCompleted;
    }

    private void ShowIndex()
    {
        if (indextxt is not null)
        {
            indextxt.Value = index.ToString(CultureInfo.InvariantCulture);
        }
    }
}
