using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// The active components of one type in a world, kept by the components themselves as they
/// activate and deactivate, so that drawing and sound need not walk the scene every frame.
/// </summary>
public sealed class ActiveSet<T>
    where T : Component
{
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    /// <summary>The item at a place; a for loop over these allocates nothing, unlike a foreach over <see cref="Items"/>.</summary>
    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (_index.TryAdd(item, _items.Count))
        {
            _items.Add(item);
        }
    }

    internal void Remove(T item)
    {
        // Swap-remove in constant time: order is not kept; drawing sorts what it needs.
        if (!_index.Remove(item, out var i))
        {
            return;
        }

        var last = _items[^1];
        _items.RemoveAt(_items.Count - 1);
        if (!ReferenceEquals(last, item))
        {
            _items[i] = last;
            _index[last] = i;
        }
    }
}

/// <summary>Finds the <see cref="ActiveSet{T}"/> of a world.</summary>
public static class ActiveSets
{
    private static ConditionalWeakTable<World, Dictionary<Type, object>> Sets { get; } = new();

    public static ActiveSet<T> Of<T>(World world)
        where T : Component
    {
        var byType = Sets.GetValue(world, static _ => []);
        lock (byType)
        {
            if (!byType.TryGetValue(typeof(T), out var set))
            {
                set = new ActiveSet<T>();
                byType[typeof(T)] = set;
            }

            return (ActiveSet<T>)set;
        }
    }
}
