using System.Collections.Concurrent;

namespace Grainwick.Platform.Ads.AdMob;

/// <summary>An error of the AdMob stand-in, with the codes the real SDK reports.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    /// <summary>A show of an ad that was never loaded or was already shown.</summary>
    public const int AdNotReady = 4;

    /// <summary>A show while another full-screen ad is up.</summary>
    public const int AdAlreadyShowing = 5;

    /// <summary>A load or show of an ad object that was destroyed.</summary>
    public const int AdDestroyed = 6;

    public override string ToString() => $"Code {Code}: {Message}";
}

/// <summary>The revenue of one impression.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);

/// <summary>What a rewarded ad grants.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>The answer of the SDK's initialisation.</summary>
public sealed record InitializationStatus(bool Ready);

/// <summary>An ad request: its text extras ("npa" = "1" asks for non-personalised ads).</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyDictionary<string, string> extras) => Extras = extras;

    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>Builds an <see cref="AdRequest"/>.</summary>
    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}

/// <summary>A request the SDK received, kept for tests: the format, the unit and the extras.</summary>
public sealed record RecordedAdRequest(string Format, string AdUnitId, IReadOnlyDictionary<string, string> Extras);

/// <summary>Banner sizes in reference pixels.</summary>
public sealed record AdSize(string Name, float Width, float Height)
{
    public static AdSize Banner { get; } = new("Banner", 320f, 50f);

    /// <summary>As wide as the screen.</summary>
    public static AdSize SmartBanner { get; } = new("SmartBanner", AdOverlay.ReferenceWidth, 50f);

    public static AdSize MediumRectangle { get; } = new("MediumRectangle", 300f, 250f);
}

/// <summary>Where an AdMob banner is anchored.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}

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
