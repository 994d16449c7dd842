namespace Grainwick.Platform.Storage;

/// <summary>
/// The saved progress: named 32-bit integers and floats. A missing key reads 0. Writes are visible
/// at once; <see cref="Flush"/> makes them durable (the world flushes once a frame).
/// </summary>
public interface IStore : IDisposable
{
    int GetInt(string key);

    float GetFloat(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    /// <summary>Every key with its value, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, StoreValue>> Entries();

    /// <summary>Writes what changed since the last flush, in one transaction; nothing when nothing changed.</summary>
    void Flush();

    /// <summary>Completed flushes that wrote something.</summary>
    long WriteCount { get; }
}
