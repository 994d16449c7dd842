using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ui;

/// <summary>Lays canvases out into window rectangles; shared by drawing and hit testing.</summary>
public static class UiLayout
{
    /// <summary>The active objects of a canvas in drawing order (parents before children), with window rectangles.</summary>
    public static List<UiNode> Layout(Canvas canvas, Vector2 screen)
    {
        var nodes = new List<UiNode>();
        LayoutInto(canvas, screen, nodes);
        return nodes;
    }

    /// <summary>Adds the canvas's nodes to a list the caller keeps, so that a frame's layout allocates nothing.</summary>
    public static void LayoutInto(Canvas canvas, Vector2 screen, List<UiNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        if (!canvas.IsActiveAndEnabled || IsNested(canvas))
        {
            return;
        }

        var scale = canvas.ScaleFor(screen);
        var root = canvas.RootRect(screen);
        var view = new View(new Vector2(scale), Vector2.Zero);
        Walk(canvas.Owner, root, view, view.Apply(root), 1f, canvas, nodes, isRoot: true);
    }

    /// <summary>The window rectangle of an object under a canvas, or null when it is under none.</summary>
    public static UiRect? ScreenRect(SceneObject obj, Vector2 screen)
    {
        var canvas = obj.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return null;
        }

        var (rect, view) = RectIn(obj, canvas, screen);
        return view.Inside(obj, rect).Apply(rect);
    }

    /// <summary>The object's rectangle in its parent's units and the view that puts those units in the window.</summary>
    private static (UiRect Rect, View View) RectIn(SceneObject obj, Canvas canvas, Vector2 screen)
    {
        if (obj == canvas.Owner || obj.Parent is null)
        {
            var s = canvas.ScaleFor(screen);
            return (canvas.RootRect(screen), new View(new Vector2(s), Vector2.Zero));
        }

        var (parentRect, parentView) = RectIn(obj.Parent, canvas, screen);
        var inner = parentView.Inside(obj.Parent, parentRect);
        return (Place(obj, parentRect), inner);
    }

    private static UiRect Place(SceneObject obj, UiRect parentRect) => Place(obj, parentRect, Grid(obj.Parent), SlotOf(obj), -1);

    /// <summary>The object's rectangle in its parent's rectangle: its cell when its parent is a grid, its own placement otherwise.</summary>
    private static UiRect Place(SceneObject obj, UiRect parentRect, GridLayout? parentGrid, int slot, int slots)
    {
        var rt = obj.GetComponent<RectTransform>();
        UiRect rect;
        if (parentGrid is not null && slot >= 0)
        {
            rect = parentGrid.CellRect(slot, slots >= 0 ? slots : GridLayout.CountCells(parentGrid.Owner), parentRect);
        }
        else
        {
            rect = rt?.Place(parentRect) ?? parentRect;
        }

        if (Grid(obj) is { FitToCells: true } own)
        {
            rect = own.Fit(rect, GridLayout.CountCells(obj), rt?.Pivot ?? new Vector2(0.5f, 0.5f));
        }

        if (obj.Parent?.GetComponent<ScrollView>() is { } view && view.Content == obj)
        {
            rect = rect.Offset(view.ContentShift(parentRect, rect));
        }

        return rect;
    }

    private static GridLayout? Grid(SceneObject? obj) => obj?.GetComponent<GridLayout>() is { IsActiveAndEnabled: true } g ? g : null;

    /// <summary>The object's cell among its parent's active children, or -1 when its parent lays nothing out.</summary>
    private static int SlotOf(SceneObject obj)
    {
        if (Grid(obj.Parent) is null || !obj.ActiveSelf)
        {
            return -1;
        }

        var slot = 0;
        foreach (var sibling in obj.Parent!.ChildList)
        {
            if (sibling == obj)
            {
                return slot;
            }

            if (sibling.ActiveSelf)
            {
                slot++;
            }
        }

        return -1;
    }

    private static void Walk(SceneObject obj, UiRect parentRect, View view, UiRect clip, float alpha, Canvas canvas, List<UiNode> nodes, bool isRoot, GridLayout? parentGrid = null, int slot = -1, int slots = -1)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (!isRoot && obj.GetComponent<Canvas>() is not null)
        {
            // A canvas inside a canvas draws on its own.
            return;
        }

        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            alpha *= rt.Alpha;
        }

        if (alpha <= 0f)
        {
            // Faded out: nothing of it draws or takes input.
            return;
        }

        var rect = isRoot ? parentRect : Place(obj, parentRect, parentGrid, slot, slots);
        var inner = view.Inside(obj, rect);
        var onScreen = inner.Apply(rect);
        nodes.Add(new UiNode(obj, onScreen, clip, canvas, inner.Scale.Y) { Alpha = alpha });
        var childClip = obj.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } ? clip.Intersect(onScreen) : clip;
        var grid = Grid(obj);
        var cells = grid is null ? -1 : GridLayout.CountCells(obj);
        var next = 0;
        foreach (var child in obj.ChildList)
        {
            var cell = grid is not null && child.ActiveSelf ? next++ : -1;
            Walk(child, rect, inner, childClip, alpha, canvas, nodes, isRoot: false, grid, cell, cells);
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var p = canvas.Owner.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Canvas units of one object's frame to window pixels: a scale, then an offset.</summary>
    private readonly record struct View(Vector2 Scale, Vector2 Offset)
    {
        public UiRect Apply(UiRect r) => new(Offset.X + (r.X * Scale.X), Offset.Y + (r.Y * Scale.Y), r.Width * Scale.X, r.Height * Scale.Y);

        /// <summary>The view of the object's children: this one with the object's own scale about its pivot.</summary>
        public View Inside(SceneObject obj, UiRect rect)
        {
            if (obj.GetComponent<RectTransform>() is not { } rt || rt.Scale == Vector2.One)
            {
                return this;
            }

            var s = Vector2.Max(rt.Scale, Vector2.Zero);
            var pivot = new Vector2(rect.X + (rect.Width * rt.Pivot.X), rect.Y + (rect.Height * rt.Pivot.Y));
            // x -> pivot + (x - pivot) * s, then this view.
            return new View(Scale * s, Offset + (Scale * (pivot - (pivot * s))));
        }
    }
}
