using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Services;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Testing;

/// <summary>
/// Clicks a button by its object's path as a player would: the pointer goes down on the middle of
/// the button's visible part in one frame and comes up there in the next, and the
/// <see cref="UiSystem"/> decides what it hits. When a real click would not reach the button
/// (switched off, not interactable, off screen, covered by another element or by a full-screen
/// ad), nothing is clicked and the reason is given. Needs a world with scripted input (tests and
/// the headless run).
/// </summary>
public static class UiClick
{
    /// <summary>
    /// Clicks the button at the path over two frames (stepped by <paramref name="step"/>, the
    /// world's own step when null); null when its handlers ran, else why they did not.
    /// </summary>
    public static string? Click(World world, string path, Action? step = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(path);
        if (world.Input is not ScriptedInput input)
        {
            return "clicks by path need scripted input (a headless world)";
        }

        if (FindAny(world, path) is not { } obj)
        {
            return $"there is no object {path} in the loaded scenes";
        }

        if (obj.GetComponent<Button>() is not { } button)
        {
            return $"{obj.Path} has no button";
        }

        var ui = UiSystem.EnsureIn(world);
        if (Obstacle(world, button, out var point) is { } why)
        {
            return $"{obj.Path} cannot be clicked: {why}";
        }

        var pressed = false;
        void Heard(Button b) => pressed |= b == button;
        ui.ButtonPressed += Heard;
        try
        {
            step ??= world.Step;
            input.MouseDown(point);
            step();
            input.MouseUp(point);
            step();
        }
        finally
        {
            ui.ButtonPressed -= Heard;
        }

        return pressed ? null : $"{obj.Path} cannot be clicked: the click at ({point.X:0}, {point.Y:0}) did not reach it";
    }

    /// <summary>
    /// Why a click on the button now would not reach it, or null with the window point a click
    /// should go to (the middle of its visible part).
    /// </summary>
    public static string? Obstacle(World world, Button button, out Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(button);
        point = default;
        var obj = button.Owner;
        if (obj is null || obj.IsDestroyed || button.IsDestroyedComponent)
        {
            return "it was destroyed";
        }

        if (!obj.ActiveInHierarchy)
        {
            return SwitchedOff(obj) is { } off ? $"it is inactive ({off.Path} is switched off)" : "it is not in a loaded scene";
        }

        if (!button.Enabled)
        {
            return "its button is disabled";
        }

        if (!button.Interactable)
        {
            return "it is not interactable";
        }

        var screen = world.Input.ScreenSize;
        var layer = TopLayer.Of(world);
        if (layer.BlocksInput)
        {
            return "a full-screen ad covers the screen";
        }

        var nodes = new List<UiNode>();
        foreach (var canvas in Canvas.InDrawOrder(world))
        {
            nodes.AddRange(UiLayout.Layout(canvas, screen));
        }

        UiNode? own = null;
        foreach (var n in nodes)
        {
            if (n.Target == obj)
            {
                own = n;
            }
        }

        if (own is not { } node)
        {
            return "it is not laid out on an active canvas";
        }

        var visible = node.Rect.Intersect(node.Clip).Intersect(new UiRect(0f, 0f, screen.X, screen.Y));
        if (visible.Width <= 0f || visible.Height <= 0f)
        {
            return "no part of it is on the screen";
        }

        point = visible.Center;
        if (layer.Covers(point, screen))
        {
            return "an ad covers it";
        }

        var hit = UiSystem.HitTest(nodes, point);
        if (hit?.Target.GetComponentInParent<Button>() == button)
        {
            return null;
        }

        return hit is { } h ? $"{h.Target.Path} covers it" : "nothing at its middle takes the pointer";
    }

    /// <summary>The object at a slash path from a root (or of that name), active or not.</summary>
    public static SceneObject? FindAny(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Find(path) is { } active)
        {
            return active;
        }

        var scenes = new[] { world.Scenes.ActiveScene, world.Scenes.Persistent };
        if (path.Contains('/', StringComparison.Ordinal))
        {
            var parts = path.TrimStart('/');
            var slash = parts.IndexOf('/', StringComparison.Ordinal);
            var rootName = slash < 0 ? parts : parts[..slash];
            foreach (var scene in scenes)
            {
                foreach (var root in scene.Roots)
                {
                    if (root.NameIs(rootName) && (slash < 0 ? root : root.FindChild(parts[(slash + 1)..])) is { } found)
                    {
                        return found;
                    }
                }
            }

            return null;
        }

        foreach (var scene in scenes)
        {
            foreach (var root in scene.Roots)
            {
                if (ByName(root, path) is { } found)
                {
                    return found;
                }
            }
        }

        return null;

        static SceneObject? ByName(SceneObject o, string name)
        {
            if (o.NameIs(name))
            {
                return o;
            }

            foreach (var c in o.Children)
            {
                if (ByName(c, name) is { } hit)
                {
                    return hit;
                }
            }

            return null;
        }
    }

    // The top-most object on the way up whose own flag is off.
    private static SceneObject? SwitchedOff(SceneObject obj)
    {
        SceneObject? off = null;
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (!o.ActiveSelf)
            {
                off = o;
            }
        }

        return off;
    }
}
