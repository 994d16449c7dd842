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
