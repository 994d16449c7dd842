/*
 * Keeps a single banner through load, show and hide, using two fields under one lock: the
 * placement last loaded and the item now on the overlay. Load takes its outcome from the owning
 * SDK, so it follows the same network, initialisation and script rules as full-screen loads. Show
 * needs a matching loaded placement and no current item. Callbacks go through the worker to the
 * options passed with that call, not to the SDK's listeners.
 */
namespace Grainwick.Platform.Ads.Lumo;

/// <summary>The Lumo SDK's one banner: position, load, show and hide-and-destroy.</summary>
public sealed class LumoBannerSdk
{
    public const float Width = 320f;
    public const float Height = 50f;

    private readonly LumoAdsSdk _sdk;
    private readonly Lock _gate = new();
    private AdOverlayItem? _item;
    private string? _loadedPlacement;

    internal LumoBannerSdk(LumoAdsSdk sdk) => _sdk = sdk;

    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>True while the banner is on the overlay.</summary>
    public bool IsShowing
    {
        get
        {
            lock (_gate)
            {
                return _item is not null;
            }
        }
    }

    /// <summary>
    /// The position is read when a banner is shown, so a change made while one is up applies from
    /// the next Show.
    /// </summary>
    public void SetPosition(BannerPosition position) => Position = position;

    public void Load(string placementId, BannerLoadOptions? options)
    {
        var outcome = _sdk.DecideLoad();
        _sdk.Simulator.Worker.Run(_sdk.Simulator.LoadLatency, () =>
        {
            if (LumoAdsSdk.ErrorText(outcome, placementId) is { } message)
            {
                options?.ErrorCallback?.Invoke(message);
                return;
            }

            lock (_gate)
            {
                // The latest successful load wins: after loading "a" and then "b", only "b" can be
                // shown. A failed load leaves the earlier placement in place.
                _loadedPlacement = placementId;
            }

            options?.LoadCallback?.Invoke();
        });
    }

    /// <summary>Shows the loaded banner; a banner that was not loaded (or was destroyed) does not show.</summary>
    public void Show(string placementId, BannerOptions? options)
    {
        AdOverlayItem item;
        lock (_gate)
        {
            // Returning here raises no callback, so a caller gets no sign that the banner was
            // already up or not loaded.
            if (_loadedPlacement != placementId || _item is not null)
            {
                return;
            }

            item = AdOverlay.BannerItem("Lumo", Width, Height, ToAnchor(Position));
            item.Clicked = () => _sdk.Simulator.Worker.Run(TimeSpan.Zero, () => options?.ClickCallback?.Invoke());
            item.Closed = _ => _sdk.Simulator.Worker.Run(TimeSpan.Zero, () => options?.HideCallback?.Invoke());
            // The item is recorded before the lock is released, so a second Show arriving before
            // the overlay call below returns early.
            _item = item;
        }

        _sdk.Simulator.Overlay.Add(item);
        _sdk.Simulator.Worker.Run(TimeSpan.Zero, () => options?.ShowCallback?.Invoke());
    }

    /// <summary>Hides the banner; with destroy the loaded banner is dropped too.</summary>
    public void Hide(bool destroy = false)
    {
        AdOverlayItem? item;
        lock (_gate)
        {
            item = _item;
            _item = null;
            // Without destroy the placement stays loaded, and Show works again with no new Load.
            if (destroy)
            {
                _loadedPlacement = null;
            }
        }

        if (item is not null)
        {
            _sdk.Simulator.Overlay.Remove(item);
        }
    }

    /// <summary>
    /// BottomCenter, and any value outside the enum, falls to the bottom anchor.
    /// </summary>
    internal static AdAnchor ToAnchor(BannerPosition p) => p switch
    {
        BannerPosition.TopLeft => AdAnchor.TopLeft,
        BannerPosition.TopCenter => AdAnchor.Top,
        BannerPosition.TopRight => AdAnchor.TopRight,
        BannerPosition.BottomLeft => AdAnchor.BottomLeft,
        BannerPosition.BottomRight => AdAnchor.BottomRight,
        _ => AdAnchor.Bottom,
    };
}
