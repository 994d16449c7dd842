/*
 * Presses buttons and hold targets with simulated mouse, keyboard and gamepad input in a headless
 * world and checks which handlers run. A test adds objects to the fixture's template canvas, calls
 * Go to instantiate it, and from then on works on the live objects it gets through Live and
 * RectOf. Input set on the host is taken up by the next Step, so the order and number of steps
 * decide what the UI sees. The buttons of a canvas share one counter, from which presses and their
 * order are read.
 */
using System.Numerics;
using Grainwick.Platform.Services;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Ui;

public class ButtonPressTests
{
    /// <summary>
    /// Mixes sizes in the 16:9 shape of the 1280 x 720 reference with narrower, wider and upright
    /// ones, so tests that use it take positions from RectOf instead of fixed numbers.
    /// </summary>
    public static TheoryData<float, float> WindowSizes => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 800, 600 },
        { 2560, 1080 },
        { 640, 360 },
        { 720, 1280 },
    };

    private static Vector2 Centre => new(0.5f, 0.5f);
    private static Vector2 BottomRight => new(1f, 1f);

    /// <summary>
    /// The corner button has its pivot at its own bottom-right, so an offset of -20 leaves a gap of
    /// 20 to both edges. No argument is given, so presses are counted but not listed in Order.
    /// </summary>
    private static UiFixture ThreeButtons()
    {
        var ui = new UiFixture();
        ui.AddButton("Middle", Centre, Centre, Centre, Vector2.Zero, new Vector2(200, 80));
        ui.AddButton("Corner", BottomRight, BottomRight, BottomRight, new Vector2(-20, -20), new Vector2(120, 60));
        // A bar across the top, stretched to the width with a margin of 10 on each side.
        ui.AddButton("TopBar", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(-20, 50));
        ui.Go();
        return ui;
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_click_inside_each_buttons_screen_rectangle_calls_its_handler_once(float w, float h)
    {
        using var ui = ThreeButtons();
        ui.SetScreen(w, h);
        foreach (var name in new[] { "Middle", "Corner", "TopBar" })
        {
            var r = ui.RectOf(name);
            Assert.InRange(r.Right, 0, w);
            Assert.InRange(r.Bottom, 0, h);
            // The counter is shared and grows through the loop, so each button is judged by the
            // difference: three clicks, three more presses.
            var before = ui.Counter.Presses;
            // Near the corners as well as the middle: the whole rectangle takes clicks.
            foreach (var p in new[] { r.Center, new Vector2(r.X + 1, r.Y + 1), new Vector2(r.Right - 1, r.Bottom - 1) })
            {
                ui.Click(p);
            }

            Assert.Equal(before + 3, ui.Counter.Presses);
        }
    }

    /// <summary>
    /// Tries one point past each of the four sides, so a hit area too large on any side shows up as
    /// a count above zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_click_just_outside_a_button_calls_nothing(float w, float h)
    {
        using var ui = ThreeButtons();
        ui.SetScreen(w, h);
        var r = ui.RectOf("Middle");
        foreach (var p in new[] { new Vector2(r.X - 2, r.Center.Y), new Vector2(r.Right + 1, r.Center.Y), new Vector2(r.Center.X, r.Y - 2), new Vector2(r.Center.X, r.Bottom + 1) })
        {
            ui.Click(p);
        }

        Assert.Equal(0, ui.Counter.Presses);
    }

    /// <summary>
    /// These windows keep the reference shape, so one factor applies to position and size alike: at
    /// 2560 x 1440 the corner button goes from (1140, 640), 120 x 60, to (2280, 1280), 240 x 120.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0f)]
    [InlineData(2560, 1440, 2.0f)]
    [InlineData(640, 360, 0.5f)]
    public void Layout_scales_the_reference_resolution_to_the_window(float w, float h, float scale)
    {
        using var ui = ThreeButtons();
        ui.SetScreen(w, h);
        // Worked by hand from the anchors: centred 200 x 80; 120 x 60 at 20 from the bottom-right corner.
        Assert.Equal(new UiRect((640 - 100) * scale, (360 - 40) * scale, 200 * scale, 80 * scale), ui.RectOf("Middle"));
        Assert.Equal(new UiRect((1280 - 140) * scale, (720 - 80) * scale, 120 * scale, 60 * scale), ui.RectOf("Corner"));
        // The anchors span the width, so the size of -20 is added to it: 1280 - 20 = 1260, and the
        // centred pivot leaves 10 at each end.
        Assert.Equal(new UiRect(10 * scale, 10 * scale, 1260 * scale, 50 * scale), ui.RectOf("TopBar"));
    }

    /// <summary>
    /// The second click goes to the same button and must count, which shows that the zero before it
    /// came from Interactable and not from a missed point.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_disabled_button_does_not_take_the_click(float w, float h)
    {
        using var ui = ThreeButtons();
        ui.SetScreen(w, h);
        var button = ui.Live("Corner").GetComponent<Button>()!;
        button.Interactable = false;
        ui.Click(ui.RectOf("Corner").Center);
        Assert.Equal(0, ui.Counter.Presses);
        Assert.Equal(ButtonState.Disabled, button.State);

        button.Interactable = true;
        ui.Click(ui.RectOf("Corner").Center);
        Assert.Equal(1, ui.Counter.Presses);
    }

    [Fact]
    public void A_button_on_an_inactive_object_or_a_disabled_component_takes_no_click()
    {
        using var ui = ThreeButtons();
        // Measured while the object is active and then kept, so both clicks go to the same place.
        var at = ui.RectOf("Middle").Center;
        ui.Live("Middle").SetActive(false);
        ui.Click(at);
        // Active again before the component is switched off, so the second click tests Enabled
        // alone.
        ui.Live("Middle").SetActive(true);
        ui.Live("Middle").GetComponent<Button>()!.Enabled = false;
        ui.Click(at);
        Assert.Equal(0, ui.Counter.Presses);
    }

    /// <summary>
    /// A press needs down and up on the same button. The step after MouseDown lets the middle
    /// button reach Pressed before the pointer leaves it.
    /// </summary>
    [Fact]
    public void Down_on_one_button_and_up_on_another_presses_neither()
    {
        using var ui = ThreeButtons();
        ui.Host.Input.MouseDown(ui.RectOf("Middle").Center);
        ui.Host.Step();
        Assert.Equal(ButtonState.Pressed, ui.Live("Middle").GetComponent<Button>()!.State);
        ui.Host.Input.MouseUp(ui.RectOf("Corner").Center);
        ui.Host.Step();
        Assert.Equal(0, ui.Counter.Presses);
    }

    [Fact]
    public void An_image_on_top_blocks_the_button_under_it_but_a_non_target_does_not()
    {
        using var ui = new UiFixture();
        ui.AddButton("Under", Centre, Centre, Centre, Vector2.Zero, new Vector2(200, 80));
        // Added after the button, so it lies on top, and at 300 x 300 it hides all of the 200 x 80
        // below.
        ui.AddImage("Cover", Centre, Centre, Vector2.Zero, new Vector2(300, 300));
        ui.Go();
        var at = ui.RectOf("Under").Center;
        ui.Click(at);
        Assert.Equal(0, ui.Counter.Presses);

        // Tab and Enter cannot reach it either: the keys go where a click could.
        void Tap(Key k)
        {
            ui.Host.Input.Press(k);
            ui.Host.Step();
            ui.Host.Input.Release(k);
        }

        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Null(ui.System.Focused);
        Assert.Equal(0, ui.Counter.Presses);

        // Only the flag changes; the cover stays active and in place. The click then makes 1, and
        // Tab with Enter makes 2.
        ui.Live("Cover").GetComponent<Image>()!.RaycastTarget = false;
        ui.Click(at);
        Assert.Equal(1, ui.Counter.Presses);
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Equal(2, ui.Counter.Presses);
    }

    /// <summary>
    /// The icon has an image but no button of its own, so a hit on it has to go up to its parent.
    /// </summary>
    [Fact]
    public void The_label_child_of_a_button_passes_the_click_to_the_button()
    {
        using var ui = new UiFixture();
        var b = ui.AddButton("Play", Centre, Centre, Centre, Vector2.Zero, new Vector2(200, 80));
        ui.AddImage("Icon", Centre, Centre, Vector2.Zero, new Vector2(40, 40), parent: b);
        ui.Go();
        ui.Click(ui.RectOf("Play/Icon").Center);
        Assert.Equal(1, ui.Counter.Presses);
    }

    [Fact]
    public void Nothing_is_pressed_while_the_top_layer_blocks_input()
    {
        using var ui = ThreeButtons();
        var blocker = new Blocker();
        TopLayer.Of(ui.Host.World).Add(blocker);
        ui.Click(ui.RectOf("Middle").Center);
        // Neither key is released, and both presses come while input is blocked. The count of
        // exactly 1 at the end shows that nothing from that time is made up for later.
        ui.Host.Input.Press(Key.Tab);
        ui.Host.Step();
        ui.Host.Input.Press(Key.Enter);
        ui.Host.Step();
        Assert.Equal(0, ui.Counter.Presses);

        TopLayer.Of(ui.Host.World).Remove(blocker);
        ui.Click(ui.RectOf("Middle").Center);
        Assert.Equal(1, ui.Counter.Presses);
    }

    /// <summary>
    /// Enter presses nothing while there is no focus. Tab then gives A, passes over B, gives C and,
    /// past the end, starts again at A, hence 0, 2, 0.
    /// </summary>
    [Fact]
    public void Tab_moves_the_focus_in_hierarchy_order_skipping_disabled_buttons_and_Enter_presses()
    {
        using var ui = new UiFixture();
        ui.AddButton("A", Centre, Centre, Centre, new Vector2(0, -100), new Vector2(100, 40), argument: 0);
        ui.AddButton("B", Centre, Centre, Centre, Vector2.Zero, new Vector2(100, 40), argument: 1);
        ui.AddButton("C", Centre, Centre, Centre, new Vector2(0, 100), new Vector2(100, 40), argument: 2);
        ui.Go();
        ui.Live("B").GetComponent<Button>()!.Interactable = false;

        void Tap(Key k)
        {
            ui.Host.Input.Press(k);
            ui.Host.Step();
            ui.Host.Input.Release(k);
        }

        Tap(Key.Enter);
        Assert.Equal(0, ui.Counter.Presses);
        Tap(Key.Tab);
        Tap(Key.Enter);
        Tap(Key.Tab);
        Tap(Key.Enter);
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Equal(["button 0", "button 2", "button 0"], ui.Counter.Order);
    }

    [Fact]
    public void The_gamepad_moves_the_focus_with_the_dpad_and_presses_with_south()
    {
        using var ui = new UiFixture();
        ui.AddButton("A", Centre, Centre, Centre, new Vector2(0, -100), new Vector2(100, 40), argument: 0);
        ui.AddButton("B", Centre, Centre, Centre, Vector2.Zero, new Vector2(100, 40), argument: 1);
        ui.Go();

        void Tap(GamepadButton b)
        {
            ui.Host.Input.PressButton(b);
            ui.Host.Step();
            ui.Host.Input.ReleaseButton(b);
        }

        // The release in Tap has no step of its own, yet the second tap must count as a new press:
        // the two downs end on B, and the up returns to A.
        Tap(GamepadButton.DPadDown);
        Tap(GamepadButton.DPadDown);
        Tap(GamepadButton.South);
        Tap(GamepadButton.DPadUp);
        Tap(GamepadButton.South);
        Assert.Equal(["button 1", "button 0"], ui.Counter.Order);
        // A focused button reports Hover, although this test sends no mouse event.
        Assert.Equal(ButtonState.Hover, ui.Live("A").GetComponent<Button>()!.State);
    }

    /// <summary>
    /// Blocks for as long as it is in the top layer. It draws nothing, since the tests need only
    /// the flag.
    /// </summary>
    private sealed class Blocker : ITopLayerDrawer
    {
        public bool BlocksInput => true;

        public void Draw(IUiPainter painter, Vector2 screen)
        {
        }
    }
}

/// <summary>Records what the UI says about the pointer each frame.</summary>
public class HoldRecorder : Grainwick.Platform.Core.Component, IPointerHoldTarget
{
    public List<bool> Frames { get; } = [];

    /// <summary>
    /// Adds one entry per call, so the length of the list also shows how many calls were made.
    /// </summary>
    public void SetPointer(bool downOverIt) => Frames.Add(downOverIt);
}

public class HoldTests
{
    [Fact]
    public void A_hold_target_is_told_each_frame_whether_the_mouse_is_down_over_it()
    {
        using var ui = new UiFixture();
        var pedal = ui.AddImage("Throttle", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-100, -100), new Vector2(120, 120));
        pedal.AddComponent<HoldRecorder>();
        ui.AddImage("Elsewhere", new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -100), new Vector2(120, 120));
        ui.Go();
        var rec = ui.Live("Throttle").GetComponent<HoldRecorder>()!;
        // Go has already stepped a frame, so the list is emptied to make the exact comparison
        // below start with the mouse down.
        rec.Frames.Clear();
        var on = ui.RectOf("Throttle").Center;

        // Three frames held give true three times, the move to the other image false, the return
        // true without a new MouseDown, and the release false.
        ui.Host.Input.MouseDown(on);
        ui.Host.Step(3);
        ui.Host.Input.MousePosition = ui.RectOf("Elsewhere").Center;
        ui.Host.Step();
        ui.Host.Input.MousePosition = on;
        ui.Host.Step();
        ui.Host.Input.MouseUp(on);
        ui.Host.Step();
        Assert.Equal([true, true, true, false, true, false], rec.Frames);
    }

    /// <summary>
    /// The mouse stays down throughout and only the blocker changes. The blocked frames must report
    /// false rather than nothing, or the target would go on acting as held.
    /// </summary>
    [Fact]
    public void A_held_target_is_let_go_while_the_top_layer_blocks_input_and_held_again_after()
    {
        using var ui = new UiFixture();
        var pedal = ui.AddImage("Throttle", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-100, -100), new Vector2(120, 120));
        pedal.AddComponent<HoldRecorder>();
        ui.Go();
        var rec = ui.Live("Throttle").GetComponent<HoldRecorder>()!;
        var blocker = new SwitchableBlocker();
        TopLayer.Of(ui.Host.World).Add(blocker);
        rec.Frames.Clear();

        ui.Host.Input.MouseDown(ui.RectOf("Throttle").Center);
        ui.Host.Step();
        blocker.Blocks = true;
        ui.Host.Step(2);
        blocker.Blocks = false;
        ui.Host.Step();
        Assert.Equal([true, false, false, true], rec.Frames);
    }

    /// <summary>
    /// Stays in the top layer while Blocks is switched, so blocking starts and ends without Add or
    /// Remove.
    /// </summary>
    private sealed class SwitchableBlocker : ITopLayerDrawer
    {
        public bool Blocks { get; set; }

        public bool BlocksInput => Blocks;

        public void Draw(IUiPainter painter, Vector2 screen)
        {
        }
    }
}
