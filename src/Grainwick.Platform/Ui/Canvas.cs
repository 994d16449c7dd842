using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Ui;

/// <summary>
/// The root of a user interface. Its children are laid out in a reference resolution (1280 x 720
/// by default) scaled to the window: the scale blends the width and height ratios by
/// <see cref="Match"/> (0 follows the width, 1 the height), as a log-average.
/// </summary>
public class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    public float Match { get; set; } = 0.5f;

    /// <summary>Higher canvases draw later, on top, and get clicks first.</summary>
    public int SortOrder { get; set; }

    internal long ActivationOrder { get; private set; }

    private static long _activations;

    /// <summary>Canvas units to window pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        var rx = ReferenceResolution.X > 0 ? screen.X / ReferenceResolution.X : 1f;
        var ry = ReferenceResolution.Y > 0 ? screen.Y / ReferenceResolution.Y : 1f;
        if (rx <= 0f || ry <= 0f)
        {
            return 1f;
        }

        var m = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2f, ((1f - m) * MathF.Log2(rx)) + (m * MathF.Log2(ry)));
    }

    /// <summary>The canvas's own rectangle in canvas units: the whole window.</summary>
    public UiRect RootRect(Vector2 screen)
    {
        var s = ScaleFor(screen);
        return new UiRect(0, 0, screen.X / s, screen.Y / s);
    }

    /// <summary>The active canvases in drawing order: camera-mode ones first, then by sort order.</summary>
    public static List<Canvas> InDrawOrder(World world)
    {
        var list = new List<Canvas>();
        InDrawOrder(world, list);
        return list;
    }

    /// <summary>Fills a list the caller keeps with the active canvases in drawing order (nothing allocated once it has grown).</summary>
    public static void InDrawOrder(World world, List<Canvas> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        var set = ActiveSets.Of<Canvas>(world);
        for (var i = 0; i < set.Count; i++)
        {
            list.Add(set[i]);
        }

        list.Sort(static (a, b) =>
        {
            var mode = (a.RenderMode == CanvasRenderMode.Camera ? 0 : 1).CompareTo(b.RenderMode == CanvasRenderMode.Camera ? 0 : 1);
            if (mode != 0)
            {
                return mode;
            }

            var order = a.SortOrder.CompareTo(b.SortOrder);
            return order != 0 ? order : a.ActivationOrder.CompareTo(b.ActivationOrder);
        });
    }

    protected internal override void OnActivated()
    {
        ActivationOrder = Interlocked.Increment(ref _activations);
        ActiveSets.Of<Canvas>(World).Add(this);
    }

    protected internal override void OnDeactivated() => ActiveSets.Of<Canvas>(World).Remove(this);
}
