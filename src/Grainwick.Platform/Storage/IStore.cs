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

/// <summary>A stored value: an integer or a float.</summary>
#pragma warning disable CA1720 // The names say which of the two kinds of value it holds.
public readonly record struct StoreValue(bool IsFloat, int Int, float Float)
{
    public static StoreValue OfInt(int value) => new(false, value, 0f);

    public static StoreValue OfFloat(float value) => new(true, 0, value);

    /// <summary>The value as written: integers in decimal, floats round-trippable.</summary>
    public override string ToString() =>
        IsFloat ? Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : Int.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
#pragma warning restore CA1720

/// <summary>
/// The in-memory part of every store: values, and the keys changed since the last flush. Writing
/// the value a key already holds changes nothing.
/// </summary>
public class MemoryStore : IStore
{
    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);

    public long WriteCount { get; private set; }

    /// <summary>Keys changed since the last successful flush (0 once everything is saved).</summary>
    public int PendingCount => _dirty.Count;

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? (v.IsFloat ? (int)v.Float : v.Int) : 0;
    }

    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? (v.IsFloat ? v.Float : v.Int) : 0f;
    }

    public void SetInt(string key, int value) => Set(key, StoreValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, StoreValue.OfFloat(value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public IReadOnlyList<KeyValuePair<string, StoreValue>> Entries() =>
        [.. _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)];

    public void Flush()
    {
        if (_dirty.Count == 0 && !HasUnsavedWork)
        {
            return;
        }

        var changed = new List<KeyValuePair<string, StoreValue>>(_dirty.Count);
        foreach (var key in _dirty)
        {
            changed.Add(new(key, _values[key]));
        }

        if (WriteChanges(changed))
        {
            _dirty.Clear();
            WriteCount++;
        }
    }

    /// <summary>True while a store has something of its own to write even with no key changed.</summary>
    protected virtual bool HasUnsavedWork => false;

    /// <summary>Loads a value read from disk without marking it changed.</summary>
    protected void Seed(string key, StoreValue value) => _values[key] = value;

    /// <summary>Persists changed values; false keeps them marked for the next flush.</summary>
    protected virtual bool WriteChanges(IReadOnlyList<KeyValuePair<string, StoreValue>> changed) => true;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        _values[key] = value;
        _dirty.Add(key);
    }
}
