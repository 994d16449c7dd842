using BenchmarkDotNet.Attributes;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;

namespace Grainwick.Bench;

/// <summary>
/// The saved progress's cost per frame. The main menu writes both volumes every frame; when they
/// did not change, that frame must cost at most 2 microseconds.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string _dir = "";
    private SqliteStore _store = null!;
    private float _volume;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "grainwick-bench-" + Guid.NewGuid().ToString("N"));
        _store = (SqliteStore)SqliteStore.Open(_dir, new Log());
        _store.SetFloat("Volume", 1f);
        _store.SetFloat("Music", 1f);
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A main-menu frame with the volumes untouched: at most 2 microseconds.</summary>
    [Benchmark(Baseline = true)]
    public void TwoUnchangedFloatsAndFlush()
    {
        _store.SetFloat("Volume", 1f);
        _store.SetFloat("Music", 1f);
        _store.Flush();
    }

    /// <summary>A frame while the player drags the volume bar: one transaction on disk.</summary>
    [Benchmark]
    public void OneChangedFloatAndFlush()
    {
        _volume = _volume >= 1f ? 0f : _volume + 0.001f;
        _store.SetFloat("Volume", _volume);
        _store.SetFloat("Music", 1f);
        _store.Flush();
    }
}

/// <summary>
/// Starting the game on its saved progress: opening the save and reading every key of a full
/// game (all 75 levels unlocked, four tractors owned, the volumes, the flags) must take at most
/// 20 ms from the open call to the last read, beside the figure for an empty data folder.
/// <see cref="ExtraKeys"/> adds keys beyond the game's own, for a margin.
/// </summary>
[MemoryDiagnoser]
public class StoreOpenBenchmarks
{
    private string _full = "";
    private string _empties = "";
    private string[] _keys = [];
    private int _empty;

    [Params(0, 80)]
    public int ExtraKeys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var root = Path.Combine(Path.GetTempPath(), "grainwick-bench-open-" + Guid.NewGuid().ToString("N"));
        _full = Path.Combine(root, "full");
        _empties = Path.Combine(root, "empty");
        Directory.CreateDirectory(_empties);
        using var store = SqliteStore.Open(_full, new Log());
        Game.StoredProgress.WriteFirstRunDefaults(store);
        Game.StoredProgress.EnsureOwnedFlags(store);
        for (var n = 0; n <= Game.LevelNumbering.LastLevel; n++)
        {
            store.SetInt(Game.ProgressKeys.LevelLock(n), 0);
        }

        for (var n = 0; n < Game.StoredProgress.Tractors; n++)
        {
            store.SetInt(Game.ProgressKeys.Unlocked(n), 1);
        }

        store.SetInt(Game.ProgressKeys.TotalScore, 123_456);
        store.SetInt(Game.ProgressKeys.SelectedVehicle, 3);
        store.SetInt(Game.ProgressKeys.PrivacyPolicy, 1);
        store.SetInt(Game.ProgressKeys.GameRated, 1);
        store.SetFloat(Game.ProgressKeys.Volume, 0.6f);
        for (var i = 0; i < ExtraKeys; i++)
        {
            store.SetInt("extra" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), i);
        }

        _keys = [.. store.Entries().Select(kv => kv.Key)];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(Path.GetDirectoryName(_full)!, recursive: true);

    /// <summary>Open the full save, read every key, close: at most 20 ms.</summary>
    [Benchmark]
    public float OpenFullSaveAndReadEveryKey()
    {
        using var store = SqliteStore.Open(_full, new Log());
        var sum = 0f;
        foreach (var key in _keys)
        {
            sum += store.GetFloat(key);
        }

        return sum;
    }

    /// <summary>Open a data folder that does not exist yet (the first start): the file is made.</summary>
    [Benchmark]
    public int OpenEmptyDataFolder()
    {
        var dir = Path.Combine(_empties, (_empty++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var store = SqliteStore.Open(dir, new Log());
        return store.GetInt(Game.ProgressKeys.TotalScore);
    }
}
