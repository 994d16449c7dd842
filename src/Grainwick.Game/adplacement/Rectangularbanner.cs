using Grainwick.Mediation;
using Grainwick.Platform.Ads.AdMob;
using Grainwick.Platform.Core;

namespace Grainwick.Game;

#pragma warning disable CS8981 // The scene data names this enumeration in lower case.

/// <summary>The sizes a <see cref="Rectangularbanner"/> may ask for.</summary>
public enum adsize
{
    banner = 0,
    smartbanner = 1,
    mediumbanner = 2,
}
#pragma warning restore CS8981

/// <summary>
/// A banner asked of AdMob directly, in a chosen size and position, while its object is active.
/// It bypasses the mediator: no per-screen configuration and no consent setting.
/// </summary>
public class Rectangularbanner : Behaviour
{
    public const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";

    private BannerView? adBanner;
    public AdPosition bannerposition = AdPosition.Bottom;
    public adsize bannerstyle;
    private AdSize bannerSize = AdSize.Banner;
    private string bannerid = "";

    /// <summary>The banner view in use, or null.</summary>
    public BannerView? Banner => adBanner;

    public string BannerId => bannerid;

    protected override void OnActivated()
    {
        QuillonPlatform.Bind(World);
        ChooseSize();
        RequestBanner();
    }

    protected override void OnDeactivated() => DestroyBannerAd();

    protected override void OnDestroyed() => DestroyBannerAd();

    public void DestroyBannerAd()
    {
        adBanner?.Destroy();
        adBanner = null;
    }

    private void ChooseSize()
    {
        bannerSize = bannerstyle switch
        {
            adsize.banner => AdSize.Banner,
            adsize.smartbanner => AdSize.SmartBanner,
            adsize.mediumbanner => AdSize.MediumRectangle,
            _ => bannerSize,
        };
    }

    private void RequestBanner()
    {
        if (AdSequence.Instance is not { } cfg)
        {
            return;
        }

        bannerid = cfg.TestMode ? TestBannerUnit : cfg.adIds.admobIds.Banner;
        adBanner?.Destroy();
        var view = QuillonPlatform.AdMob.CreateBanner(bannerid, bannerSize, bannerposition);
        adBanner = view;
        view.OnBannerAdLoaded += () => QuillonPlatform.Post(() =>
        {
            if (view != adBanner || view.IsDestroyed)
            {
                return;
            }

            view.Show();
            World.Log.Info("Rectangular banner load and show");
        });
        view.LoadAd(new AdRequest.Builder().Build());
    }
}
