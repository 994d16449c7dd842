using Grainwick.Game;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Timing;

namespace Grainwick;

/// <summary>
/// What every command shares: where the files are, and the world's outside services. Scenes come
/// from <c>Assets</c>, or the game's own assets when it is null (tests pass their own).
/// </summary>
internal sealed record SessionOptions(string DataDirectory, bool Offline = false, int? Seed = null, bool Headless = true, Func<IAssetSource>? Assets = null, int? Level = null)
{
    /// <summary>The menu panel the menu scene opens on (for screenshots and tests).</summary>
    public int? Panel { get; init; }
}

/// <summary>
/// The one place that builds the game's services (log to console and grainwick.log, the saved
/// progress, analytics, links) and the world on top of them, for headless runs, the window and the
/// prefs commands alike. Disposing flushes and closes the store, then the files.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly SessionOptions _options;
    private readonly FileLogSink? _fileLog;
    private readonly JsonLinesAnalytics? _analyticsFile;
    private bool _disposed;

    private GameSession(SessionOptions options, Log log, FileLogSink? fileLog, IStore store, JsonLinesAnalytics? analytics)
    {
        _options = options;
        Log = log;
        _fileLog = fileLog;
        Store = store;
        _analyticsFile = analytics;
    }

    public Log Log { get; }

    public IStore Store { get; }

    public string DataDirectory => _options.DataDirectory;

    /// <summary>
    /// Opens the log, the store and (for game runs) the analytics file in the data directory. A
    /// reading session (<paramref name="readOnly"/>) writes nothing there: no log file, and the
    /// store is read as it is.
    /// </summary>
    public static GameSession Open(SessionOptions options, TextWriter output, TextWriter error, bool withAnalytics, bool readOnly = false, LogLevel console = LogLevel.Info)
    {
        // Everything reaches the file; the console sink keeps to information and above (or what is asked).
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(new WriterLogSink(output, error, console));
        FileLogSink? fileLog = null;
        if (!readOnly)
        {
            fileLog = FileLogSink.TryOpen(options.DataDirectory, out var problem);
            if (fileLog is null)
            {
                log.Warning($"The log file cannot be written: {problem}");
            }
            else
            {
                log.AddSink(fileLog);
            }
        }

        // The app layer may read the wall clock: it only names a moved-aside progress file.
        var store = readOnly ? SqliteStore.OpenForReading(options.DataDirectory, log) : SqliteStore.Open(options.DataDirectory, log, TimeProvider.System);
        var analytics = withAnalytics ? JsonLinesAnalytics.TryOpen(options.DataDirectory, log) : null;
        return new GameSession(options, log, fileLog, store, analytics);
    }

    /// <summary>The world with the game's module, on the given clock and input (scripted input when null).</summary>
    public World CreateWorld(IClock clock, IInput? input) => CreateWorld(clock, input, _options.Level);

    /// <summary>The world with the game's module, opening level <paramref name="level"/> when one is given.</summary>
    public World CreateWorld(IClock clock, IInput? input, int? level)
    {
        var world = NewWorld(clock, input);
        if (level is { } chosen)
        {
            // As the mission screen would: the level and its mode, after the world reset the statics.
            General.CurrentLevel = chosen;
            General.mode_no = LevelNumbering.Mode(chosen);
        }

        if (_options.Panel is { } panel)
        {
            EnableRespectivePanel.menuPanelNum = panel;
        }

        return world;
    }

    private World NewWorld(IClock clock, IInput? input)
    {
        var world = new World(new WorldOptions
        {
            Clock = clock,
            Input = input,
            Log = Log,
            Store = Store,
            Analytics = (IAnalytics?)_analyticsFile ?? new DiscardingAnalytics(),
            Links = _options.Headless ? new LoggingLinkOpener(Log) : new SystemLinkOpener(),
            Assets = (_options.Assets ?? DefaultAssets.Create)(),
            Seed = _options.Seed,
            NetworkReachable = !_options.Offline,
            Modules = [new GrainwickGame()],
            // A player gets a plain colour for a missing texture, and the log says so.
            StrictAssets = false,
        });

        // The scene just left is garbage now: hand its memory back to the system during the switch,
        // where a few milliseconds go unseen, rather than keep the heap at the size of the biggest level.
        world.Scenes.SceneLoaded += _ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return world;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Store.Dispose();
        _analyticsFile?.Dispose();
        if (_fileLog is not null)
        {
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
    }
}
