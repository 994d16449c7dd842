using System.Numerics;
using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ui;

/// <summary>The drawers above the user interface of one world, in the order added (later on top).</summary>
public sealed class TopLayer
{
    private static ConditionalWeakTable<World, TopLayer> Layers { get; } = new();
    private readonly List<ITopLayerDrawer> _drawers = [];

    public static TopLayer Of(World world) => Layers.GetValue(world, static _ => new TopLayer());

    public IReadOnlyList<ITopLayerDrawer> Drawers => _drawers;

    public bool BlocksInput
    {
        get
        {
            foreach (var d in _drawers)
            {
                if (d.BlocksInput)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Offers a pointer press to the drawers, top-most first; true when one took it.</summary>
    public bool Press(Vector2 point, Vector2 screen)
    {
        for (var i = _drawers.Count - 1; i >= 0; i--)
        {
            if (_drawers[i] is ITopLayerPointerTarget target && target.Press(point, screen))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when a press at the window point would not reach the user interface below.</summary>
    public bool Covers(Vector2 point, Vector2 screen)
    {
        if (BlocksInput)
        {
            return true;
        }

        foreach (var d in _drawers)
        {
            if (d is ITopLayerPointerTarget target && target.Covers(point, screen))
            {
                return true;
            }
        }

        return false;
    }

    public void Add(ITopLayerDrawer drawer)
    {
        if (!_drawers.Contains(drawer))
        {
            _drawers.Add(drawer);
        }
    }

    public void Remove(ITopLayerDrawer drawer) => _drawers.Remove(drawer);
}
