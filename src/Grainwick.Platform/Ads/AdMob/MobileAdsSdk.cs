using System.Collections.Concurrent;

namespace Grainwick.Platform.Ads.AdMob;

/// <summary>
/// Stand-in for the Google Mobile Ads SDK: initialisation with a completion, ad objects whose
/// loads answer after a latency on a worker thread, the error codes of the real SDK, test units
/// that always fill, and ads shown on the <see cref="AdOverlay"/>. Every event is raised on a
/// worker thread. Requests are recorded for tests.
/// </summary>
public sealed class MobileAdsSdk
{
    /// <summary>The publisher of the public test units; they always fill.</summary>
    public const string TestPublisher = "ca-app-pub-3940256099942544";

    private readonly ConcurrentQueue<RecordedAdRequest> _requests = new();
    private int _initializeCalls;
    private volatile bool _initialized;

    public MobileAdsSdk(AdSimulator simulator)
    {
        Simulator = simulator ?? throw new ArgumentNullException(nameof(simulator));
    }

    public AdSimulator Simulator { get; }

    /// <summary>How many times the initialisation was asked for.</summary>
    public int InitializeCalls => Volatile.Read(ref _initializeCalls);

    /// <summary>True once an initialisation has completed.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>Every ad request so far, in order.</summary>
    public IReadOnlyList<RecordedAdRequest> Requests => [.. _requests];

    internal AdScript Script => Simulator.AdMobScript;

    /// <summary>Starts the initialisation; the completion runs on a worker thread.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        Interlocked.Increment(ref _initializeCalls);
        Simulator.Worker.Run(TimeSpan.Zero, () =>
        {
            _initialized = true;
            onComplete?.Invoke(new InitializationStatus(true));
        });
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    public RewardedAd CreateRewarded(string adUnitId) => new(this, adUnitId);

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    /// <summary>A loader of unified native ads for the unit.</summary>
    public AdLoader CreateNativeAdLoader(string adUnitId) => new(this, adUnitId);

    /// <summary>Loads a rewarded interstitial; the completion gets the ad or the error, on a worker thread.</summary>
    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var outcome = DecideLoad("rewarded_interstitial", adUnitId, request);
        Simulator.Worker.Run(Simulator.LoadLatency, () =>
        {
            if (ErrorFor(outcome) is { } error)
            {
                completion(null, error);
            }
            else
            {
                completion(new RewardedInterstitialAd(this, adUnitId), null);
            }
        });
    }

    public static bool IsTestUnit(string adUnitId) => adUnitId.StartsWith(TestPublisher + "/", StringComparison.Ordinal);

    internal AdOutcome DecideLoad(string format, string adUnitId, AdRequest? request)
    {
        _requests.Enqueue(new RecordedAdRequest(format, adUnitId, request?.Extras ?? new Dictionary<string, string>()));
        if (!Simulator.NetworkReachable)
        {
            return AdOutcome.NetworkError;
        }

        if (request is null || !adUnitId.StartsWith("ca-app-pub-", StringComparison.Ordinal) || !adUnitId.Contains('/', StringComparison.Ordinal))
        {
            return AdOutcome.InvalidRequest;
        }

        return Script.NextLoad(IsTestUnit(adUnitId));
    }

    internal static AdError? ErrorFor(AdOutcome outcome) => outcome switch
    {
        AdOutcome.NoFill => new AdError(AdError.NoFill, "No fill."),
        AdOutcome.NetworkError => new AdError(AdError.NetworkError, "Network error."),
        AdOutcome.InternalError => new AdError(AdError.InternalError, "Internal error."),
        AdOutcome.InvalidRequest => new AdError(AdError.InvalidRequest, "Invalid request: the ad unit or the request is malformed."),
        _ => null,
    };

    internal void Raise(Action work) => Simulator.Worker.Run(TimeSpan.Zero, work);

    internal void RaiseReward(Action work) => Simulator.Worker.Run(Simulator.RewardDelay, work);
}
