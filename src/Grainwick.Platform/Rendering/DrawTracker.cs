/*
 * Relays renderer events to the draw lists attached to one world; a list hears nothing from before
 * it attached, so DrawList.Attach goes through the active renderers itself.
 */
using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>Tells a world's draw lists which renderers came, went, moved or changed look, so that they work on those only.</summary>
internal sealed class DrawTracker
{
    private readonly List<DrawList> _lists = [];

    /// <summary>
    /// Keys are held weakly, so an entry doesn't keep its world alive, even though an attached list
    /// refers back to that world.
    /// </summary>
    private static ConditionalWeakTable<World, DrawTracker> Trackers { get; } = new();

    public static DrawTracker Of(World world) => Trackers.GetValue(world, static _ => new DrawTracker());

    public void Attach(DrawList list)
    {
        // Without this check, a list attached twice would hear every event twice, and one Detach
        // would leave it attached.
        if (!_lists.Contains(list))
        {
            _lists.Add(list);
        }
    }

    public void Detach(DrawList list) => _lists.Remove(list);

    public void Added(MeshRenderer r)
    {
        for (var i = 0; i < _lists.Count; i++)
        {
            _lists[i].OnAdded(r);
        }
    }

    public void Removed(MeshRenderer r)
    {
        for (var i = 0; i < _lists.Count; i++)
        {
            _lists[i].OnRemoved(r);
        }
    }

    public void Changed(MeshRenderer r)
    {
        for (var i = 0; i < _lists.Count; i++)
        {
            _lists[i].OnChanged(r);
        }
    }
}
