/*
 * Simulates an ad network by deciding each outcome on the caller's thread and posting the
 * callbacks through the simulator's worker. A load that succeeds puts its placement in the ready
 * set, and a show that gets onto the overlay takes it out again. Initialisation has to come first,
 * since without it loads end in an error and shows fail. The gate guards the listener list and the
 * ready set, while the call and metadata logs are concurrent queues. The banner object borrows the
 * load decision and error texts from here but reports to its own callbacks.
 */
using System.Collections.Concurrent;

namespace Grainwick.Platform.Ads.Lumo;

/// <summary>
/// Stand-in for the Lumo Ads SDK: initialisation with a game identifier, a test-mode flag and a
/// per-placement-loading flag; loads of placements that answer after a latency on a worker thread;
/// readiness per placement; shows on the <see cref="AdOverlay"/> that finish, are skipped by an
/// early close, or fail; a banner. Test mode always fills. Every listener callback is raised on a
/// worker thread to every listener.
/// </summary>
public sealed class LumoAdsSdk
{
    private readonly Lock _gate = new();
    private readonly List<ILumoAdsListener> _listeners = [];
    /// <summary>
    /// Placements loaded and not yet shown. Names are case-sensitive, and loading one twice before
    /// a show still leaves a single entry, good for one show.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<LumoCall> _calls = new();
    private readonly ConcurrentQueue<MetaData> _metaData = new();

    public LumoAdsSdk(AdSimulator simulator)
    {
        Simulator = simulator ?? throw new ArgumentNullException(nameof(simulator));
        Banner = new LumoBannerSdk(this);
    }

    public AdSimulator Simulator { get; }

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    public bool PerPlacementLoad { get; private set; }

    /// <summary>How many times initialisation was asked for.</summary>
    public int InitializeCalls { get; private set; }

    public LumoBannerSdk Banner { get; }

    /// <summary>Every metadata record handed over, in order.</summary>
    public IReadOnlyList<MetaData> MetaDataSent => [.. _metaData];

    /// <summary>Initialisations, metadata and loads in the order they came.</summary>
    public IReadOnlyList<LumoCall> Calls => [.. _calls];

    internal AdScript Script => Simulator.LumoScript;

    /// <summary>
    /// A null identifier is stored as empty, so both end in the same error, which reaches listeners
    /// through the worker and not inside this call.
    /// </summary>
    public void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad)
    {
        InitializeCalls++;
        GameId = gameId ?? "";
        TestMode = testMode;
        PerPlacementLoad = enablePerPlacementLoad;
        IsInitialized = true;
        _calls.Enqueue(new LumoCall("initialize", $"{GameId} test={testMode} perPlacement={enablePerPlacementLoad}"));
        if (GameId.Length == 0)
        {
            RaiseError("Initialization failed: the game identifier is empty.");
        }
    }

    public void AddListener(ILumoAdsListener listener)
    {
        lock (_gate)
        {
            // A listener added twice is kept once, so it hears each event once and a single
            // removal is enough.
            if (!_listeners.Contains(listener))
            {
                _listeners.Add(listener);
            }
        }
    }

    public void RemoveListener(ILumoAdsListener listener)
    {
        lock (_gate)
        {
            _listeners.Remove(listener);
        }
    }

    public void SetMetaData(MetaData metaData)
    {
        ArgumentNullException.ThrowIfNull(metaData);
        // The record is copied because the caller can go on calling Set on its own instance, which
        // would otherwise alter what was logged. Category "gdpr" with consent set to "false" is
        // logged as "gdpr: consent=false".
        var copy = new MetaData(metaData.Category);
        foreach (var (k, v) in metaData.Values)
        {
            copy.Set(k, v);
        }

        _metaData.Enqueue(copy);
        _calls.Enqueue(new LumoCall("metadata", $"{copy.Category}: {string.Join(", ", copy.Values.Select(kv => $"{kv.Key}={kv.Value}"))}"));
    }

    public void Load(string placementId)
    {
        _calls.Enqueue(new LumoCall("load", placementId));
        // The outcome is fixed when the load is asked for, so a change of network state or script
        // during the latency does not affect this load.
        var outcome = DecideLoad();
        Simulator.Worker.Run(Simulator.LoadLatency, () =>
        {
            if (ErrorText(outcome, placementId) is { } message)
            {
                ForEachListener(l => l.OnLumoAdsDidError(message));
                return;
            }

            // The placement is marked ready before the callbacks run, so a listener that calls
            // Show from OnLumoAdsReady finds it there.
            lock (_gate)
            {
                _ready.Add(placementId);
            }

            ForEachListener(l => l.OnLumoAdsReady(placementId));
        });
    }

    public bool IsReady(string placementId)
    {
        lock (_gate)
        {
            return _ready.Contains(placementId);
        }
    }

    /// <summary>Shows a ready placement; a rewarded placement (its name says so) counts down to its reward.</summary>
    public void Show(string placementId)
    {
        var rewarded = placementId.Contains("rewarded", StringComparison.OrdinalIgnoreCase);
        var item = AdOverlay.FullScreenItem(
            rewarded ? AdKind.Rewarded : AdKind.Interstitial,
            "Lumo",
            rewarded ? Simulator.RewardedSeconds : Simulator.LumoInterstitialSeconds,
            closeAtEnd: true);
        string? failure = null;
        // The checks, the overlay request and the removal happen under one lock, so two threads
        // showing the same placement cannot both use up one load. The first failing check names
        // the error, and a refused show leaves the ready set as it was.
        lock (_gate)
        {
            if (!IsInitialized)
            {
                failure = "Show failed: the SDK is not initialized.";
            }
            else if (!_ready.Contains(placementId))
            {
                failure = $"Show failed: placement {placementId} is not ready.";
            }
            else if (!Simulator.Overlay.TryShowFullScreen(item))
            {
                failure = "Show failed: another full-screen ad is showing.";
            }
            else
            {
                _ready.Remove(placementId);
            }
        }

        if (failure is not null)
        {
            var message = failure;
            // Both callbacks go in one work item: all listeners hear the error first, then the
            // Failed finish, so code waiting for the end of a show is released here too.
            Simulator.Worker.Run(TimeSpan.Zero, () =>
            {
                ForEachListener(l => l.OnLumoAdsDidError(message));
                ForEachListener(l => l.OnLumoAdsDidFinish(placementId, ShowResult.Failed));
            });
            return;
        }

        // The closing handler is attached before the script is consulted below, so an ad ended
        // there already has somewhere to report. The completed flag alone separates Finished from
        // Skipped.
        item.Closed = completed => Simulator.Worker.Run(
            TimeSpan.Zero,
            () => ForEachListener(l => l.OnLumoAdsDidFinish(placementId, completed ? ShowResult.Finished : ShowResult.Skipped)));
        // The start is posted ahead of the scripted ending, so a worker that keeps its order
        // delivers it before the finish.
        Simulator.Worker.Run(TimeSpan.Zero, () => ForEachListener(l => l.OnLumoAdsDidStart(placementId)));
        // Only these two outcomes act at once; after any other, the ad stays on the overlay and
        // ends by other means.
        switch (Script.NextShow())
        {
            case AdOutcome.Reward:
                Simulator.Overlay.FinishCountdown();
                break;
            case AdOutcome.CloseEarly:
                Simulator.Overlay.Remove(item);
                break;
        }
    }

    /// <summary>
    /// The script is asked only when the network is reachable and the SDK is initialised, so loads
    /// refused earlier never reach it. With both conditions unmet, the network error wins.
    /// </summary>
    internal AdOutcome DecideLoad()
    {
        if (!Simulator.NetworkReachable)
        {
            return AdOutcome.NetworkError;
        }

        if (!IsInitialized)
        {
            return AdOutcome.InvalidRequest;
        }

        return Script.NextLoad(TestMode);
    }

    /// <summary>
    /// Null means the load succeeded. That covers every outcome not listed, including Reward and
    /// CloseEarly, which matter only to shows.
    /// </summary>
    internal static string? ErrorText(AdOutcome outcome, string placementId) => outcome switch
    {
        AdOutcome.NoFill => $"No fill for placement {placementId}.",
        AdOutcome.NetworkError => $"Network error while loading placement {placementId}.",
        AdOutcome.InternalError => $"Internal error while loading placement {placementId}.",
        AdOutcome.InvalidRequest => $"Load of placement {placementId} refused: the SDK is not initialized.",
        _ => null,
    };

    internal void RaiseError(string message) => Simulator.Worker.Run(TimeSpan.Zero, () => ForEachListener(l => l.OnLumoAdsDidError(message)));

    private void ForEachListener(Action<ILumoAdsListener> call)
    {
        ILumoAdsListener[] listeners;
        lock (_gate)
        {
            // Calls go to a snapshot taken under the lock, so a callback may add or remove
            // listeners without disturbing the loop, and other threads are not held up meanwhile.
            // A listener removed after the snapshot still hears this event.
            listeners = [.. _listeners];
        }

        foreach (var l in listeners)
        {
            call(l);
        }
    }
}
