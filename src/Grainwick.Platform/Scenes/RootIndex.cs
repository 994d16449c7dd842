using System.Buffers;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// The roots of a finished tree by name, for path lookups: the first root of a name wins, as in a
/// walk from the front. Made in two streaming passes into borrowed arrays, bucketed by the top bits
/// of each name's hash: a dictionary of a million roots misses the cache on most inserts, so its
/// build grew faster than the scene, and it took a new large array on every load.
/// </summary>
internal sealed class RootIndex : IDisposable
{
    // About this many roots share a bucket: the bucket table stays small enough to stay in cache,
    // and a lookup reads one or two cache lines of entries.
    private const int PerBucket = 8;

    private readonly List<SceneObject> _roots;
    private readonly int _shift;
    private int[]? _start;
    private long[]? _entries;

    /// <summary>
    /// Indexes the roots by their names; renaming a root afterwards is not seen. The names' hashes
    /// may be given, one per root in order (<see cref="Hash"/> of each name as it is now), so that
    /// the roots themselves need not be read again.
    /// </summary>
    public RootIndex(List<SceneObject> roots, int[]? hashesGiven = null)
    {
        _roots = roots;
        var count = roots.Count;
        var bits = 1;
        while (bits < 24 && (1L << bits) * PerBucket < count)
        {
            bits++;
        }

        var buckets = 1 << bits;
        _shift = 32 - bits;
        _start = ArrayPool<int>.Shared.Rent(buckets + 1);
        _entries = ArrayPool<long>.Shared.Rent(Math.Max(count, 1));
        var start = _start;
        Array.Clear(start, 0, buckets + 1);

        // Pass one: each name's hash and the bucket sizes.
        var hashes = hashesGiven ?? ArrayPool<int>.Shared.Rent(Math.Max(count, 1));
        try
        {
            for (var i = 0; i < count; i++)
            {
                var hash = hashesGiven is null ? Hash(roots[i].NameSpan) : hashes[i];
                hashes[i] = hash;
                start[Bucket(hash) + 1]++;
            }

            for (var b = 0; b < buckets; b++)
            {
                start[b + 1] += start[b];
            }

            // Pass two: each root into its bucket, in root order, so that the first of a name comes first.
            var entries = _entries;
            for (var i = 0; i < count; i++)
            {
                var hash = hashes[i];
                entries[start[Bucket(hash)]++] = ((long)hash << 32) | (uint)i;
            }
        }
        finally
        {
            if (hashesGiven is null)
            {
                ArrayPool<int>.Shared.Return(hashes);
            }
        }

        // The placing moved each bucket's start to the next one's: move them back.
        for (var b = buckets; b > 0; b--)
        {
            start[b] = start[b - 1];
        }

        start[0] = 0;
    }

    /// <summary>The first root of that name, or null.</summary>
    public SceneObject? Find(string name)
    {
        ObjectDisposedException.ThrowIf(_entries is null, this);
        var start = _start!;
        var entries = _entries;
        var hash = Hash(name);
        var b = Bucket(hash);
        for (int i = start[b], end = start[b + 1]; i < end; i++)
        {
            var e = entries[i];
            if ((int)(e >> 32) == hash && _roots[(int)e] is var r && r.NameIs(name))
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>Gives the arrays back to the pool.</summary>
    public void Dispose()
    {
        if (_entries is { } entries)
        {
            _entries = null;
            ArrayPool<long>.Shared.Return(entries);
            ArrayPool<int>.Shared.Return(_start!);
            _start = null;
        }
    }

    /// <summary>The hash a root's name is indexed under.</summary>
    public static int Hash(ReadOnlySpan<char> name) => string.GetHashCode(name, StringComparison.Ordinal);

    private int Bucket(int hash) => (int)((uint)hash >> _shift);
}
