using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Ads;

/// <summary>
/// The device the stand-in SDKs share: the worker their work and events run on, the overlay their
/// ads show on, the network's reachability, the load latency and one outcome script per network.
/// </summary>
public sealed class AdSimulator
{
    private Func<bool> _reachable = static () => true;
    private AdOverlayView? _view;

    public AdSimulator(IAdWorker? worker = null, int seed = 1)
    {
        Worker = worker ?? new ThreadPoolAdWorker();
        AdMobScript = new AdScript(seed);
        LumoScript = new AdScript(seed + 1);
    }

    public IAdWorker Worker { get; }

    public AdOverlay Overlay { get; } = new();

    /// <summary>The overlay as the window's top layer draws it and hands it presses.</summary>
    public AdOverlayView View => _view ??= new AdOverlayView(Overlay);

    public AdScript AdMobScript { get; }

    public AdScript LumoScript { get; }

    /// <summary>How long a load takes before it answers.</summary>
    public TimeSpan LoadLatency { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>Seconds a rewarded ad counts down before it grants its reward.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>
    /// How long after its count-down ends an AdMob ad reports the reward. Real SDKs sometimes report
    /// it only after the close; a delay lets tests send it after the close event.
    /// </summary>
    public TimeSpan RewardDelay { get; set; } = TimeSpan.Zero;

    /// <summary>Seconds a Lumo interstitial runs before it ends by itself.</summary>
    public float LumoInterstitialSeconds { get; set; } = 5f;

    /// <summary>True while the network is reachable; every load fails with a network error otherwise.</summary>
    public bool NetworkReachable => _reachable();

    /// <summary>Reads reachability from the world from now on, so that --offline reaches the SDKs.</summary>
    public void FollowReachability(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _reachable = () => world.App.IsNetworkReachable;
    }

    /// <summary>Shows the overlay in the world's top layer and runs its count-downs with the world's real time.</summary>
    public void AttachTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        FollowReachability(world);
        if (world.GetSystem<AdOverlaySystem>() is not { } s || s.Overlay != Overlay)
        {
            world.AddSystem(new AdOverlaySystem(Overlay));
        }

        TopLayer.Of(world).Add(View);
    }
}
