/*
 * Builds the world in which the mediation tests run, with simulated ad networks and assets made in
 * code. The constructor wires a queued worker into the simulator, the simulator into the mediation
 * module, and all of it into a headless host. Ad work then advances when a test calls Pump, which
 * alternates worker jobs with host steps. FakeAssets supplies the scenes, the close-button
 * template and the ad configuration, and turns bad configuration text into a scene data error.
 */
using Grainwick.Game;
using Grainwick.Platform.Ads;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Testing;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Grainwick.Mediation.Tests;

/// <summary>
/// A headless world with the mediation module, a queued SDK worker (work runs on other threads
/// only when pumped) and a configuration built in code. Scene "Menu" holds the mediator.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    /// <summary>
    /// For the configuration, configMissing wins over configJson, and configJson over configure,
    /// which edits a fresh GameConfig. A scenes callback may replace any scene by name.
    /// </summary>
    public AdWorld(Action<AdSequence>? configure = null, bool reachable = true, Func<string, IReadOnlyList<SceneObject>?>? scenes = null, bool loadMenu = true, string? configJson = null, bool configMissing = false)
    {
        Worker = new QueuedAdWorker();
        Simulator = new AdSimulator(Worker, seed: 7) { LoadLatency = TimeSpan.FromMilliseconds(300) };
        // This runs at each configuration read, not here, so a failure surfaces where the data is
        // loaded, and each read gets a new object.
        Assets = new FakeAssets(() =>
        {
            if (configMissing)
            {
                throw new SceneDataException(AdSequence.databaseName, null, null, "no such data asset");
            }

            if (configJson is not null)
            {
                return AdSequence.FromJson(configJson);
            }

            var cfg = GameConfig();
            configure?.Invoke(cfg);
            return cfg;
        }, scenes);
        Host = new HeadlessHost(new HeadlessOptions
        {
            Assets = Assets,
            Modules = [new MediationModule(() => Simulator), new GrainwickGame()],
            NetworkReachable = reachable,
        });
        // With loadMenu false, a test can adjust the simulator or the worker before it loads a
        // scene with a mediator itself.
        if (loadMenu)
        {
            Host.LoadScene("Menu");
        }
    }

    public QueuedAdWorker Worker { get; }

    public AdSimulator Simulator { get; }

    public FakeAssets Assets { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>
    /// Read from the static instance at each call, so after a scene change it gives the current
    /// mediator, or throws when there is none.
    /// </summary>
    public QuillonAdsMediation Mediator => QuillonAdsMediation.Instance ?? throw new InvalidOperationException("no mediator");

    public AdOverlay Overlay => Simulator.Overlay;

    public IReadOnlyList<string> Lines => Host.LogLines;

    public IReadOnlyList<string> Errors => [.. Host.LogSink.Lines.Where(l => l.Level == Platform.Services.LogLevel.Error).Select(l => l.Message)];

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>Runs SDK work on worker threads and main-thread deliveries until both are idle.</summary>
    public void Pump(int threads = 1)
    {
        // Worker jobs can post deliveries and deliveries can queue new jobs, so both run in turn
        // until both queues are empty after the same step. The limit of 1000 rounds turns endless
        // work into a failure instead of a hang. Each round also steps the host, so game time
        // moves on.
        for (var i = 0; i < 1000; i++)
        {
            Worker.RunAll(threads);
            Host.Step();
            if (Worker.Pending == 0 && World.Dispatcher.Pending == 0)
            {
                return;
            }
        }

        throw new InvalidOperationException("ad work never settled");
    }

    /// <summary>The game's kind of configuration: test mode, AdMob first and Lumo second.</summary>
    public static AdSequence GameConfig()
    {
        // Each call builds a new object, so a test's edits do not leak into another test.
        var cfg = new AdSequence
        {
            TestMode = true,
            Init = NetworkType.InitializiationType.OnDemad,
            logType = NetworkType.LogLevel.Full,
            _icon = "Textures/house_icon",
            _url = "https://example.com/grainwick",
        };
        // The two screens differ on purpose-relevant points: LevelSelection has an empty banner
        // sequence, leaving just its failOver network, and its interstitial failOver is not part
        // of its sequence.
        cfg.sequence =
        [
            new NetworkType.SceneSequence
            {
                sceneName = NetworkType.SceneName.MainMenu,
                interstitial = new() { sequence = [QuillonAdsData.InterstitialAdType.Admob, QuillonAdsData.InterstitialAdType.Lumo], failOver = QuillonAdsData.InterstitialAdType.Admob },
                rewarded = new() { sequence = [QuillonAdsData.RewardedAdType.Admob, QuillonAdsData.RewardedAdType.Lumo], failOver = QuillonAdsData.RewardedAdType.Admob },
                banner = new() { Enable = true, sequence = [QuillonAdsData.BannerAdType.Admob, QuillonAdsData.BannerAdType.Lumo], failOver = QuillonAdsData.BannerAdType.Lumo, bannerPosition = NetworkType.BannerPosition.Bottom_Center },
                nativeAd = new() { _enable = true },
                iconAd = new() { _enable = true, _size = new() { width = 120, height = 90 } },
            },
            new NetworkType.SceneSequence
            {
                sceneName = NetworkType.SceneName.LevelSelection,
                interstitial = new() { sequence = [QuillonAdsData.InterstitialAdType.Lumo], failOver = QuillonAdsData.InterstitialAdType.Admob },
                rewarded = new() { sequence = [QuillonAdsData.RewardedAdType.Lumo], failOver = QuillonAdsData.RewardedAdType.Lumo },
                banner = new() { Enable = true, sequence = [], failOver = QuillonAdsData.BannerAdType.Lumo, bannerPosition = NetworkType.BannerPosition.Top_Right },
                nativeAd = new() { _enable = false },
                iconAd = new() { _enable = false },
            },
        ];
        return cfg;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Scenes built in code; "Menu" and "Menu2" hold a mediator object, anything else is empty.</summary>
    internal sealed class FakeAssets(Func<AdSequence> config, Func<string, IReadOnlyList<SceneObject>?>? scenes) : IAssetSource
    {
        public int ConfigReads { get; private set; }

        public bool HasScene(string name) => true;

        public IReadOnlyList<SceneObject> BuildScene(string name, ComponentRegistry registry, Action<float>? progress = null)
        {
            // A null answer falls through to the built-in scenes, while an empty list is not null
            // and gives an empty scene.
            if (scenes?.Invoke(name) is { } custom)
            {
                return custom;
            }

            // Matches by prefix, so any name that starts with "Menu" gets a mediator, on a new
            // object per load.
            if (name.StartsWith("Menu", StringComparison.Ordinal))
            {
                var ads = new SceneObject("Quillon");
                ads.AddComponent<QuillonAdsMediation>();
                return [ads];
            }

            return [new SceneObject("Ground")];
        }

        public SceneObject LoadTemplate(string name, ComponentRegistry registry)
        {
            if (name != "Prefabs/Interstitial")
            {
                throw new SceneDataException(name, null, null, "no such template");
            }

            // The close button is reachable as a child of the root, which is why no variable keeps
            // it.
            var root = new SceneObject("Interstitial");
            new SceneObject("Close").SetParent(root);
            return root;
        }

        public T LoadData<T>(string name)
            where T : class
        {
            // Both name and type must match; the type check also makes the cast below valid.
            if (name != AdSequence.databaseName || typeof(T) != typeof(AdSequence))
            {
                throw new SceneDataException(name, null, null, "no such data asset");
            }

            // Counted before the configuration is built, so a read that then fails counts too,
            // while a refused name or type does not.
            ConfigReads++;
            try
            {
                return (T)(object)config();
            }
            catch (FormatException ex)
            {
                // Malformed JSON is reported under the name of its file with the parser's error
                // kept as the cause. The exception for a missing asset is of another type and
                // passes through unchanged.
                throw new SceneDataException(name + ".json", null, null, ex.Message, ex);
            }
        }
    }
}
