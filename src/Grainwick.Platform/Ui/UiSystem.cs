using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Services;

namespace Grainwick.Platform.Ui;

/// <summary>
/// Presses buttons and moves scrollbars from the input, early in each frame. A mouse click
/// presses the top-most button under the pointer when the button went down and came up on it;
/// Tab moves the keyboard focus and Enter presses the focused button; the d-pad moves the
/// focus and the gamepad's south button presses. The top layer takes a press first; nothing
/// below is pressed while it blocks input (a full-screen ad).
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    // Kept from frame to frame, so that laying the canvases out allocates nothing.
    private readonly List<UiNode> _nodes = [];
    private readonly List<Canvas> _canvases = [];

    private Button? _held;
    private Scrollbar? _dragging;
    private UiRect _dragTrack;
    private Button? _hovered;
    private Button? _focused;

    public FramePhase Phase => FramePhase.Early;

    /// <summary>The button under the mouse in the last frame.</summary>
    public Button? Hovered => _hovered;

    /// <summary>The button that has the keyboard and gamepad focus.</summary>
    public Button? Focused => _focused is { CanPress: true } ? _focused : null;

    /// <summary>The arrow keys move the focus too (Down and Right forwards): menus want it, driving does not.</summary>
    public bool ArrowKeysMoveFocus { get; set; }

    /// <summary>Raised after a button was pressed through input.</summary>
    public event Action<Button>? ButtonPressed;

    /// <summary>Adds the system to a world unless it has one; returns the world's system.</summary>
    public static UiSystem EnsureIn(World world)
    {
        if (world.GetSystem<UiSystem>() is { } existing)
        {
            return existing;
        }

        var s = new UiSystem();
        world.AddSystem(s);
        return s;
    }

    public void Step(World world)
    {
        var input = world.Input;
        var layer = TopLayer.Of(world);
        // The top layer (an ad's close button, a banner) sees a press before the canvases do.
        var taken = input.WasMousePressed && layer.Press(input.MousePosition, input.ScreenSize);
        var screen = input.ScreenSize;
        var nodes = _nodes;
        nodes.Clear();
        Canvas.InDrawOrder(world, _canvases);
        foreach (var canvas in _canvases)
        {
            UiLayout.LayoutInto(canvas, screen, nodes);
        }

        if (taken || layer.BlocksInput)
        {
            Reset();
            // A pedal held when an ad came up is let go: the ad has the pointer now.
            StepHolds(input, nodes, null);
            return;
        }

        var mouse = input.MousePosition;
        var hit = HitTest(nodes, mouse);
        SetHovered(hit?.Target.GetComponentInParent<Button>());

        if (input.WasMousePressed)
        {
            _held = _hovered is { CanPress: true } ? _hovered : null;
            if (_held is not null)
            {
                _held.IsHeld = true;
            }

            if (hit?.Target.GetComponentInParent<Scrollbar>() is { Interactable: true, IsActiveAndEnabled: true } bar
                && FindRect(nodes, bar.Owner) is { } track)
            {
                _dragging = bar;
                _dragTrack = track;
            }
        }

        if (_dragging is not null && (input.IsMouseDown || input.WasMousePressed))
        {
            _dragging.Value = _dragging.ValueAt(_dragTrack, mouse);
        }

        if (input.WasMouseReleased)
        {
            var target = _held;
            if (_held is not null)
            {
                _held.IsHeld = false;
            }

            _held = null;
            _dragging = null;
            if (target is not null && target == _hovered)
            {
                Click(target);
            }
        }

        StepHolds(input, nodes, hit);
        StepFocus(input, nodes);
    }

    /// <summary>Tells every hold target on the canvases whether the pointer is down over it this frame.</summary>
    private static void StepHolds(IInput input, List<UiNode> nodes, UiNode? hit)
    {
        IPointerHoldTarget? held = null;
        if (input.IsMouseDown && hit is { } h)
        {
            for (var o = h.Target; o is not null && held is null; o = o.Parent)
            {
                held = o.GetComponent<IPointerHoldTarget>();
            }
        }

        foreach (var n in nodes)
        {
            foreach (var c in n.Target.ComponentList)
            {
                if (c is IPointerHoldTarget t && c.IsActiveAndEnabled)
                {
                    t.SetPointer(ReferenceEquals(t, held));
                }
            }
        }
    }

    /// <summary>The top-most object under a window point that takes clicks, or null.</summary>
    public static UiNode? HitTest(IReadOnlyList<UiNode> nodes, Vector2 point)
    {
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.Hit(point))
            {
                continue;
            }

            foreach (var c in n.Target.ComponentList)
            {
                if (c.IsActiveAndEnabled && c is Graphic { RaycastTarget: true } or Button or Scrollbar or IPointerHoldTarget)
                {
                    return n;
                }
            }
        }

        return null;
    }

    private void StepFocus(IInput input, List<UiNode> nodes)
    {
        var forward = input.WasKeyPressed(Key.Tab) || input.WasGamepadButtonPressed(GamepadButton.DPadDown) || input.WasGamepadButtonPressed(GamepadButton.DPadRight)
            || (ArrowKeysMoveFocus && (input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.Right)));
        var back = input.WasGamepadButtonPressed(GamepadButton.DPadUp) || input.WasGamepadButtonPressed(GamepadButton.DPadLeft)
            || (ArrowKeysMoveFocus && (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Left)));
        var press = input.WasKeyPressed(Key.Enter) || input.WasGamepadButtonPressed(GamepadButton.South);
        if (!forward && !back && !press)
        {
            return;
        }

        var focusable = new List<Button>();
        foreach (var n in nodes)
        {
            if (n.Target.GetComponent<Button>() is { CanPress: true } b && Reachable(nodes, n))
            {
                focusable.Add(b);
            }
        }

        if (forward || back)
        {
            if (focusable.Count == 0)
            {
                SetFocused(null);
                return;
            }

            var at = _focused is null ? -1 : focusable.IndexOf(_focused);
            var next = at < 0 ? (forward ? 0 : focusable.Count - 1) : (at + (forward ? 1 : -1) + focusable.Count) % focusable.Count;
            SetFocused(focusable[next]);
        }

        if (press && Focused is { } f && focusable.Contains(f))
        {
            Click(f);
        }
    }

    /// <summary>
    /// A button the pointer could reach: some of it is on show and nothing drawn over the middle of
    /// that part takes the click (a dialog or a loading screen covers what lies behind it).
    /// </summary>
    private static bool Reachable(IReadOnlyList<UiNode> nodes, UiNode node)
    {
        var visible = node.Clip.Intersect(node.Rect);
        if (visible.Width <= 0f || visible.Height <= 0f)
        {
            return false;
        }

        for (var hit = HitTest(nodes, visible.Center)?.Target; hit is not null; hit = hit.Parent)
        {
            if (hit == node.Target)
            {
                return true;
            }
        }

        return false;
    }

    private void Click(Button button)
    {
        if (button.Press())
        {
            ButtonPressed?.Invoke(button);
        }
    }

    private static UiRect? FindRect(List<UiNode> nodes, SceneObject obj)
    {
        foreach (var n in nodes)
        {
            if (n.Target == obj)
            {
                return n.Rect;
            }
        }

        return null;
    }

    private void SetHovered(Button? b)
    {
        if (_hovered == b)
        {
            return;
        }

        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }

        _hovered = b;
        if (b is not null)
        {
            b.IsHovered = true;
        }
    }

    private void SetFocused(Button? b)
    {
        if (_focused is not null)
        {
            _focused.IsFocused = false;
        }

        _focused = b;
        if (b is not null)
        {
            b.IsFocused = true;
        }
    }

    private void Reset()
    {
        SetHovered(null);
        if (_held is not null)
        {
            _held.IsHeld = false;
        }

        _held = null;
        _dragging = null;
    }
}
