namespace Grainwick.Platform.Storage;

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
