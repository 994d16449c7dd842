/*
 * Checks that animators, tweens, alpha and scale change what is drawn and also what can be clicked
 * or focused. Animation components are set up on the template before Go, and the live copies are
 * then stepped in frames of 1/60 s, with the time scale at zero where real time is tested.
 * Positions are read back through RectOf, and alphas through a painter that records instead of
 * drawing.
 */
using System.Numerics;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Services;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Ui;

public class UiAnimationTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector3 Off = new(-1000f, 0f, 0f);

    /// <summary>A 400 x 300 dialog, parked off screen to the left, with an OK button in its middle; an animator slides it in and out.</summary>
    private static (UiFixture Ui, Animator Animator) Dialog(bool realTime)
    {
        var ui = new UiFixture();
        var panel = ui.AddImage("Dialog", Centre, Centre, new Vector2(Off.X, Off.Y), new Vector2(400, 300));
        ui.AddButton("Ok", Centre, Centre, Centre, Vector2.Zero, new Vector2(120, 50), parent: panel);
        var animator = panel.AddComponent<Animator>();
        animator.IgnoreTimeScale = realTime;
        animator.States =
        [
            new AnimatorState { Parameter = "enablePanel", AnimatePosition = true, Position = Vector3.Zero, Duration = 0.5f, Ease = Ease.OutQuad },
            new AnimatorState { Parameter = "disablePanel", AnimatePosition = true, Position = Off, Duration = 0.5f, Ease = Ease.InQuad },
        ];
        ui.Go();
        return (ui, ui.Live("Dialog").GetComponent<Animator>()!);
    }

    /// <summary>The dialog's left edge on screen for the next frames.</summary>
    private static List<float> Track(UiFixture ui, int frames)
    {
        var xs = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            ui.Host.Step();
            xs.Add(ui.RectOf("Dialog").X);
        }

        return xs;
    }

    /// <summary>
    /// Real time moves the dialog even at scale 0, game time moves it at scale 1, and game time at
    /// scale 0 leaves it parked.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0f, false)]
    public void A_dialog_slides_in_and_out_over_its_duration_unless_game_time_stands_still(bool realTime, float timeScale, bool moves)
    {
        var (ui, animator) = Dialog(realTime);
        using var _ = ui;
        ui.Host.World.Time.Scale = timeScale;
        // Centred 400 wide in 1280: 440 on screen, -560 parked.
        var parked = 440f - 1000f;
        Assert.Equal(parked, ui.RectOf("Dialog").X, 0.01f);

        animator.SetBool("enablePanel", true);
        var inward = Track(ui, 40);
        if (!moves)
        {
            Assert.All(inward, x => Assert.Equal(parked, x, 0.01f));
            return;
        }

        // 30 frames of 1/60 s: always moving right, part way after a quarter, there after the half second.
        for (var i = 1; i < 30; i++)
        {
            Assert.True(inward[i] > inward[i - 1], $"frame {i}: {inward[i - 1]} -> {inward[i]}");
        }

        // With OutQuad, 8 of 30 frames give 1 - (22 / 30)² = 0.46 of the way, about 462 of the
        // 1000 units, so the edge is near -98. A jump straight to the end would fall outside the
        // range.
        Assert.InRange(inward[7], parked + 300f, 400f);
        Assert.Equal(440f, inward[29], 0.01f);
        // Ten frames later it is still there, so the slide neither overshoots nor starts again.
        Assert.Equal(440f, inward[39], 0.01f);

        // The OK button came with it and takes the click where it is drawn now.
        ui.Click(ui.RectOf("Dialog/Ok").Center);
        Assert.Equal(1, ui.Counter.Presses);

        // The first parameter is cleared before the second is set, so the two states are never
        // asked for together.
        animator.SetBool("enablePanel", false);
        animator.SetBool("disablePanel", true);
        var outward = Track(ui, 40);
        for (var i = 1; i < 30; i++)
        {
            Assert.True(outward[i] < outward[i - 1], $"frame {i}: {outward[i - 1]} -> {outward[i]}");
        }

        Assert.Equal(parked, outward[39], 0.01f);
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree_and_at_zero_nothing_draws_or_takes_a_click_or_focus()
    {
        using var ui = new UiFixture();
        var panel = ui.AddImage("Panel", Centre, Centre, Vector2.Zero, new Vector2(600, 400));
        ui.AddButton("Inner", Centre, Centre, Centre, Vector2.Zero, new Vector2(200, 80), parent: panel);
        ui.Go();
        var panelRect = ui.Live("Panel").GetComponent<RectTransform>()!;
        var innerRect = ui.Live("Panel/Inner").GetComponent<RectTransform>()!;
        var at = ui.RectOf("Panel/Inner").Center;
        var canvas = ui.Canvas.GetComponent<Canvas>()!;

        panelRect.Alpha = 0.5f;
        innerRect.Alpha = 0.5f;
        var painter = new TintPainter();
        UiRenderer.Draw(canvas, painter, ui.Host.Input.ScreenSize);
        // The panel is drawn before its child. 255 x 0.5 rounds to 128, and the child gets 0.5 x
        // 0.5 = 0.25 of 255, which rounds to 64.
        Assert.Equal([128, 64], painter.Alphas);
        ui.Click(at);
        Assert.Equal(1, ui.Counter.Presses);

        // Only the panel goes to zero; the button keeps its own 0.5 and must vanish through its
        // parent.
        panelRect.Alpha = 0f;
        // The painter only adds to its list, so the first drawing has to be cleared for
        // Assert.Empty to mean anything.
        painter.Alphas.Clear();
        UiRenderer.Draw(canvas, painter, ui.Host.Input.ScreenSize);
        Assert.Empty(painter.Alphas);
        ui.Click(at);
        ui.Host.Input.Press(Key.Tab);
        ui.Host.Step();
        Assert.Null(ui.System.Focused);
        Assert.Equal(1, ui.Counter.Presses);
    }

    [Fact]
    public void Scale_shrinks_an_element_and_its_children_about_its_pivot_and_clicks_follow()
    {
        using var ui = new UiFixture();
        // Pivot at the panel's top-left corner, which sits at the canvas centre.
        var panel = ui.AddImage("Panel", Centre, Centre, Vector2.Zero, new Vector2(400, 200));
        panel.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        ui.AddButton("Right", Centre, Centre, Centre, new Vector2(100, 0), new Vector2(100, 50), parent: panel);
        ui.Go();
        ui.Live("Panel").GetComponent<RectTransform>()!.Scale = new Vector2(0.5f, 0.5f);

        Assert.Equal(new UiRect(640, 360, 200, 100), ui.RectOf("Panel"));
        // Unscaled the button is 100 x 50 centred at (640 + 300, 360 + 100); halved towards the pivot.
        Assert.Equal(new UiRect(640 + 125, 360 + 37.5f, 50, 25), ui.RectOf("Panel/Right"));
        var nodes = UiLayout.Layout(ui.Canvas.GetComponent<Canvas>()!, ui.Host.Input.ScreenSize);
        Assert.Equal(ui.RectOf("Panel/Right"), nodes.Single(n => n.Target.Name == "Right").Rect);

        // The button's centre before scaling, which is now outside it: a hit test that ignored
        // scale would count a press here. The second click is at the scaled centre, half as far
        // from the pivot.
        ui.Click(new Vector2(640 + 300, 360 + 100));
        Assert.Equal(0, ui.Counter.Presses);
        ui.Click(new Vector2(640 + 150, 360 + 50));
        Assert.Equal(1, ui.Counter.Presses);
    }

    /// <summary>
    /// The fade tween keeps its default ends, which the asserts take to be 0 and 1. The other two
    /// get their ends below.
    /// </summary>
    [Fact]
    public void Position_scale_and_fade_tweens_drive_a_ui_element_in_real_time_while_the_game_is_paused()
    {
        using var ui = new UiFixture();
        var popup = ui.AddImage("Popup", Centre, Centre, Vector2.Zero, new Vector2(200, 100));
        foreach (var tween in new Tween[] { popup.AddComponent<PositionTween>(), popup.AddComponent<ScaleTween>(), popup.AddComponent<FadeTween>() })
        {
            tween.IgnoreTimeScale = true;
            tween.Ease = Ease.Linear;
            tween.Duration = 0.5f;
        }

        var move = popup.GetComponent<PositionTween>()!;
        move.From = new Vector3(0, 300, 0);
        move.To = Vector3.Zero;
        var grow = popup.GetComponent<ScaleTween>()!;
        grow.From = new Vector3(0.5f, 0.5f, 1f);
        grow.To = Vector3.One;
        // Set before Go, so game time stands still from the first frame and progress can come only
        // from real time.
        ui.Host.World.Time.Scale = 0f;
        ui.Go();
        var rt = ui.Live("Popup").GetComponent<RectTransform>()!;

        ui.Host.StepSeconds(0.25f);
        // Half of 0.5 s leaves half of 300. One frame moves 10 units here and 1/30 in alpha, so
        // the tolerances of 12 and 0.04 allow for being one frame off, such as the one Go steps.
        Assert.Equal(new Vector2(0, 150), rt.AnchoredPosition, new Vector2Comparer(12f));
        Assert.Equal(0.75f, rt.Scale.X, 0.04f);
        Assert.Equal(0.5f, rt.Alpha, 0.04f);
        // 0.25 + 0.3 is past the duration, so the end values are compared without a tolerance.
        ui.Host.StepSeconds(0.3f);
        Assert.Equal(new UiRect(540, 310, 200, 100), ui.RectOf("Popup"));
        Assert.Equal(1f, rt.Alpha);
        // The position tween must write the anchored position of a UI element and leave its
        // transform alone; moving both would shift it twice.
        Assert.Equal(Vector3.Zero, ui.Live("Popup").Transform.LocalPosition);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>Keeps the alpha of everything drawn.</summary>
    private sealed class TintPainter : IUiPainter
    {
        public List<int> Alphas { get; } = [];

        public void SetClip(UiRect? clip)
        {
        }

        public void FillRect(UiRect rect, Color color) => Alphas.Add(color.A);

        public void DrawTexture(string texture, UiRect rect, Vector4 uv, Color tint) => Alphas.Add(tint.A);

        public void FillRadial(UiRect rect, float fraction, string texture, Color tint) => Alphas.Add(tint.A);

        public void DrawText(string text, Vector2 topLeft, float size, bool bold, Color color) => Alphas.Add(color.A);

        /// <summary>
        /// Takes each character as half the font size wide, so text has a size without a font.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size / 2f, size);
    }
}
