/*
 * Fills widgets supplied by the game with an AdMob native ad. Initialize creates the loader and
 * attaches its handlers once, LoadAd stores the widgets and requests an ad, and HandleLoaded later
 * copies the ad into them and activates the panel. The widget fields link request and result, so
 * they always describe the latest LoadAd call.
 */
using Grainwick.Platform.Ads;
using Grainwick.Platform.Ads.AdMob;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Ui;

namespace Grainwick.Mediation.Adapters.Admob;

/// <summary>AdMob unified native ads behind the native contract: the ad fills the game's widgets.</summary>
public sealed class AdmobNativeAd : NativeBase
{
    private NativeAd? nativeAd;
    private RawImage? adIcon;
    private RawImage? adChoices;
    private Text? adHeadline;
    private Text? adCallToAction;
    private AdLoader? adLoader;
    /// <summary>
    /// The panel around the widgets: activated once an ad has filled them, deactivated by HideAd.
    /// </summary>
    private SceneObject? registerObject;
    private NetworkType.Consent Adconsent;

    public NativeAd? Ad => nativeAd;

    public AdLoader? Loader => adLoader;

    public override void Initialize(string id, string appId, NetworkType.Consent consent)
    {
        QuillonPlatform.AdMob.Initialize(static _ => { });
        Adconsent = consent;
        var loader = QuillonPlatform.AdMob.CreateNativeAdLoader(id);
        loader.OnNativeAdLoaded += ad => QuillonPlatform.Post(() => HandleLoaded(ad));
        loader.OnAdFailedToLoad += _ => QuillonPlatform.Post(() => Logs.ShowLog("Admob Native Ad Failed to Load", LogType.Log));
        loader.OnNativeAdClicked += () => QuillonPlatform.Post(() => Logs.ShowLog("Admob Native Ad clicked", LogType.Log));
        loader.OnNativeAdImpression += () => QuillonPlatform.Post(() => Logs.ShowLog("Admob Native Ad Impression", LogType.Log));
        adLoader = loader;
    }

    public override void LoadAd(SceneObject registerObject, RawImage adIcon, RawImage adChoices, Text adHeadline, Text adCallToAction)
    {
        // The widgets are stored before the request because HandleLoaded reads them from the
        // fields. If a second call comes before the first ad arrives, both ads go to the second
        // call's widgets.
        this.registerObject = registerObject;
        this.adIcon = adIcon;
        this.adChoices = adChoices;
        this.adHeadline = adHeadline;
        this.adCallToAction = adCallToAction;
        // Without an earlier Initialize there is no loader, and the call only stores the widgets.
        adLoader?.LoadAd(AdmobConsent.Request(Adconsent));
        Logs.ShowLog("Loading Admob Native Ad", LogType.Log);
    }

    public override void HideAd()
    {
        // The panel may have gone with its scene, so it is touched only while it exists. The ad
        // itself stays available through Ad.
        if (registerObject is { IsDestroyed: false })
        {
            registerObject.SetActive(false);
        }

        Logs.ShowLog("Hiding Admob Native Ad", LogType.Log);
    }

    private void HandleLoaded(NativeAd ad)
    {
        Logs.ShowLog("Admob Native Ad Loaded", LogType.Log);
        // Stored before the widget check, so Ad returns the latest ad even when there is nothing
        // left to fill.
        nativeAd = ad;
        // The widgets belong to a scene; one unloaded meanwhile gets nothing.
        if (registerObject is not { IsDestroyed: false } panel || adIcon is null || adChoices is null || adHeadline is null || adCallToAction is null
            || adIcon.Owner.IsDestroyed || adHeadline.Owner.IsDestroyed)
        {
            return;
        }

        Fill(adIcon, ad.GetIconTexture());
        Fill(adChoices, ad.GetAdChoicesLogoTexture());
        adHeadline.Value = ad.GetHeadlineText();
        adCallToAction.Value = ad.GetCallToActionText();
        // Registration tells the SDK which object displays which part of the ad.
        ad.RegisterIconImageGameObject(adIcon.Owner);
        ad.RegisterAdChoicesLogoGameObject(adChoices.Owner);
        ad.RegisterHeadlineTextGameObject(adHeadline.Owner);
        ad.RegisterCallToActionGameObject(adCallToAction.Owner);
        // Activated last, so the panel does not appear with empty or earlier contents.
        panel.SetActive(true);
        Logs.ShowLog("Showing Admob Native Ad", LogType.Log);
    }

    // The stand-in's pictures are flat colours: the widget shows the colour with no texture.
    private static void Fill(RawImage image, AdTexture texture)
    {
        image.Texture = "";
        // The colour is packed with its first component in the highest byte, and each cast keeps
        // the low eight bits. For example, 0x3366CCFF gives 51, 102, 204 and 255.
        image.Color = new Color((byte)(texture.Rgba >> 24), (byte)(texture.Rgba >> 16), (byte)(texture.Rgba >> 8), (byte)texture.Rgba);
    }
}
