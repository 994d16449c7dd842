using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ui;

/// <summary>An active object of a canvas with its window rectangle and the clip it is seen through.</summary>
public readonly record struct UiNode(SceneObject Target, UiRect Rect, UiRect Clip, Canvas Canvas, float Scale)
{
    /// <summary>True when the point is inside the visible part of the rectangle.</summary>
    public bool Hit(Vector2 p) => Rect.Contains(p) && Clip.Contains(p);
}

/// <summary>Lays canvases out into window rectangles; shared by drawing and hit testing.</summary>
public static class UiLayout
{
    /// <summary>The active objects of a canvas in drawing order (parents before children), with window rectangles.</summary>
    public static List<UiNode> Layout(Canvas canvas, Vector2 screen)
    {
        var nodes = new List<UiNode>();
        if (!canvas.IsActiveAndEnabled || IsNested(canvas))
        {
            return nodes;
        }

        var scale = canvas.ScaleFor(screen);
        var root = canvas.RootRect(screen);
        Walk(canvas.Owner, root, root, canvas, scale, nodes, isRoot: true);
        return nodes;
    }

    /// <summary>The window rectangle of an object under a canvas, or null when it is under none.</summary>
    public static UiRect? ScreenRect(SceneObject obj, Vector2 screen)
    {
        var canvas = obj.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return null;
        }

        var scale = canvas.ScaleFor(screen);
        return RectIn(obj, canvas, screen).Scaled(scale);
    }

    private static UiRect RectIn(SceneObject obj, Canvas canvas, Vector2 screen)
    {
        if (obj == canvas.Owner || obj.Parent is null)
        {
            return canvas.RootRect(screen);
        }

        var parentRect = RectIn(obj.Parent, canvas, screen);
        return Place(obj, parentRect);
    }

    private static UiRect Place(SceneObject obj, UiRect parentRect)
    {
        var rect = obj.GetComponent<RectTransform>()?.Place(parentRect) ?? parentRect;
        if (obj.Parent?.GetComponent<ScrollView>() is { } view && view.Content == obj)
        {
            rect = rect.Offset(view.ContentShift(parentRect, rect));
        }

        return rect;
    }

    private static void Walk(SceneObject obj, UiRect parentRect, UiRect clip, Canvas canvas, float scale, List<UiNode> nodes, bool isRoot)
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

        var rect = isRoot ? parentRect : Place(obj, parentRect);
        nodes.Add(new UiNode(obj, rect.Scaled(scale), clip.Scaled(scale), canvas, scale));
        var childClip = obj.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } ? clip.Intersect(rect) : clip;
        foreach (var child in obj.Children)
        {
            Walk(child, rect, childClip, canvas, scale, nodes, isRoot: false);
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
}
