using Grainwick.Mediation;
using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// The game's one entry point to ads: half a second after it becomes active it revokes consent and
/// initialises the mediator; the screens ask it for banners and interstitials by screen index.
/// </summary>
public class adsStarter : Behaviour
{
    /// <summary>The entry point, set by the latest activation.</summary>
    public static adsStarter? instance;

    /// <summary>
    /// The entry point when a screen may ask it for an ad: the device is online and the entry point
    /// exists. Otherwise null, and the screen skips its request in silence.
    /// </summary>
    public static adsStarter? Reachable(World world) =>
        world.App.IsNetworkReachable && instance is { Owner.IsDestroyed: false } starter ? starter : null;

    public void show_banner(int index) => QuillonAdsMediation.Instance?.ShowBanner(index);

    public void hide_banner() => QuillonAdsMediation.Instance?.HideBanner();

    public void show_intersitial(int index) => QuillonAdsMediation.Instance?.ShowInterstitialAd(index);

    public void starter()
    {
        if (QuillonAdsMediation.Instance is not { } mediator)
        {
            return;
        }

        mediator.RevokeConsent();
        // A test screen may have initialised first; a second run would only log the registry's refusal.
        if (!mediator.isInitialized)
        {
            mediator.Initialize();
        }
    }

    protected override void OnActivated()
    {
        instance = this;
        CallLater(nameof(starter), 0.5f);
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
