/*
 * Checks the single UI widgets and their helpers: image fills, button tints, scrolling, colour
 * parsing and text wrapping. Plain values are tested on objects made on the spot. Drawing is
 * tested by building a canvas with UiFixture, changing the live widgets and passing a
 * RecordingPainter to UiRenderer.Draw, whose recorded calls are then searched. Scrolling and
 * clicks go through simulated input and Step.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// The setter limits what it is given: too large and infinite become 1, negative becomes 0. NaN
    /// needs a rule of its own, since comparisons with it are false, and it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_within_0_and_1(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The value is limited at each addition: 0.9, then 1.8 cut to 1, and 1 from there on, so the
    /// excess never builds up.
    /// </summary>
    [Fact]
    public void Adding_load_progress_to_a_full_bar_keeps_it_full()
    {
        var bar = new Image { FillAmount = 0f };
        for (var i = 0; i < 5; i++)
        {
            bar.FillAmount += 0.9f;
        }

        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void Horizontal_and_radial_fills_draw_the_filled_part_only()
    {
        using var ui = new UiFixture();
        var bar = ui.AddImage("Bar", new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 20));
        var dial = ui.AddImage("Dial", new Vector2(0, 0), new Vector2(0, 0), new Vector2(400, 100), new Vector2(50, 50));
        ui.Go();
        var barImage = ui.Live("Bar").GetComponent<Image>()!;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0.25f;
        var dialImage = ui.Live("Dial").GetComponent<Image>()!;
        dialImage.FillMethod = FillMethod.Radial;
        dialImage.FillAmount = 0.6f;

        var painter = new RecordingPainter();
        UiRenderer.Draw(ui.Canvas.GetComponent<Canvas>()!, painter, new Vector2(1280, 720));
        var barRect = ui.RectOf("Bar");
        // A quarter of 200 is 50. The texture is cut to the same quarter, so the picture is
        // uncovered and not squeezed.
        Assert.Contains(painter.Textures, t => t.Rect == barRect with { Width = 50 } && t.Uv == new Vector4(0, 0, 0.25f, 1));
        // A radial fill keeps the whole rectangle and leaves the cutting to the painter, through
        // the fraction.
        Assert.Contains(painter.Radials, r => r.Rect == ui.RectOf("Dial") && r.Fraction == 0.6f);
        _ = bar;
        _ = dial;
    }

    /// <summary>
    /// No step comes between switching the button off and drawing, so the tint must follow the
    /// state at the time of drawing.
    /// </summary>
    [Fact]
    public void A_button_tints_its_image_by_state()
    {
        using var ui = new UiFixture();
        ui.AddButton("B", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        ui.Go();
        var button = ui.Live("B").GetComponent<Button>()!;
        button.DisabledColor = new Color(10, 20, 30, 40);
        button.Interactable = false;
        var painter = new RecordingPainter();
        UiRenderer.Draw(ui.Canvas.GetComponent<Canvas>()!, painter, new Vector2(1280, 720));
        Assert.Contains(painter.Textures, t => t.Tint == new Color(10, 20, 30, 40));
    }

    [Fact]
    public void Dragging_a_scrollbar_moves_its_value_and_a_scroll_view_shifts_its_content()
    {
        using var ui = new UiFixture();
        var view = ui.AddImage("View", new Vector2(0, 0), new Vector2(0, 0), new Vector2(200, 200), new Vector2(300, 200));
        var content = ui.AddImage("Content", new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 1000), parent: view);
        // With the pivot at its top, the content starts level with the view's top edge and the
        // extra height hangs below.
        content.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        var track = ui.AddImage("Track", new Vector2(0, 0), new Vector2(0, 0), new Vector2(520, 200), new Vector2(20, 200));
        var bar = track.AddComponent<Scrollbar>();
        bar.Size = 0.2f;
        var sv = view.AddComponent<ScrollView>();
        // The links are made between template objects; the asserts hold only if the live view ends
        // up with the live content and scrollbar.
        sv.Content = content;
        sv.VerticalScrollbar = bar;
        ui.Go();

        var t = ui.RectOf("Track");
        var before = ui.RectOf("View/Content");
        Assert.Equal(ui.RectOf("View").Y, before.Y);
        // Down, move and up get a step each, so the drag is seen as a movement. The pointer stops
        // 1 short of the track's end, yet the value must be exactly 1.
        ui.Host.Input.MouseDown(new Vector2(t.Center.X, t.Y + 1));
        ui.Host.Step();
        ui.Host.Input.MousePosition = new Vector2(t.Center.X, t.Bottom - 1);
        ui.Host.Step();
        ui.Host.Input.MouseUp(new Vector2(t.Center.X, t.Bottom - 1));
        ui.Host.Step();

        var liveBar = ui.Live("Track").GetComponent<Scrollbar>()!;
        Assert.Equal(1f, liveBar.Value);
        // Scrolled to the end: the content's bottom meets the viewport's bottom.
        Assert.Equal(ui.RectOf("View").Bottom, ui.RectOf("View/Content").Bottom, 3);
    }

    /// <summary>
    /// The view covers 150 to 250 down the screen and the button, placed 150 below the view's top,
    /// 300 to 340. It is active and on screen, so only the viewport can keep the click from it.
    /// </summary>
    [Fact]
    public void Content_outside_a_scroll_views_viewport_takes_no_click()
    {
        using var ui = new UiFixture();
        var view = ui.AddImage("View", new Vector2(0, 0), new Vector2(0, 0), new Vector2(200, 200), new Vector2(300, 100));
        view.GetComponent<Image>()!.RaycastTarget = false;
        view.AddComponent<ScrollView>();
        ui.AddButton("Hidden", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(0, 150), new Vector2(100, 40), parent: view);
        ui.Go();
        ui.Click(ui.RectOf("View/Hidden").Center);
        Assert.Equal(0, ui.Counter.Presses);
    }

    /// <summary>
    /// The leading # is optional. Pairs are read as red, green, blue and then alpha, which is 255
    /// when left out.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("a0b0c0", 0xA0, 0xB0, 0xC0, 255)]
    public void Colours_parse_from_hex(string text, int r, int g, int b, int a) =>
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, (byte)a), Color.Parse(text));

    /// <summary>
    /// Nothing at all, a wrong number of digits, letters outside hex and a colour name must each
    /// throw, with the expected form in the message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("red")]
    public void Bad_colours_are_refused_with_a_clear_message(string text)
    {
        var ex = Assert.Throws<FormatException>(() => Color.Parse(text));
        Assert.Contains("#RRGGBB", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The measure gives one unit per character. "plough the" fills the 10 exactly and stays whole,
    /// "whole field" would need 11 and is split, and the line break in the text is kept.
    /// </summary>
    [Fact]
    public void Text_wraps_between_words_at_the_rectangle_width()
    {
        var lines = TextLayout.Lines("plough the whole field\nthen sow", 10, s => s.Length);
        Assert.Equal(["plough the", "whole", "field", "then sow"], lines);
    }

    /// <summary>
    /// Lines are broken for the whole text first and then cut to the visible length, so words do
    /// not jump while they are typed. The space at the break counts too: 13 is 10 letters, the
    /// space and "fi".
    /// </summary>
    [Theory]
    [InlineData(8, new[] { "plough t" })]
    [InlineData(10, new[] { "plough the" })]
    [InlineData(13, new[] { "plough the", "fi" })]
    [InlineData(int.MaxValue, new[] { "plough the", "field" })]
    public void Typed_text_shows_its_beginning_on_the_lines_of_the_whole_text(int visible, string[] expected)
    {
        using var ui = new UiFixture();
        var box = ui.AddImage("Box", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        // Built by hand because the fixture's helpers add an image to each object. It must be
        // attached before Go, which instantiates what the template holds by then.
        var words = new SceneObject("Words");
        var rt = words.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        // Ten letters to a line with the recording painter's measure.
        var text = words.AddComponent<Text>();
        text.Value = "plough the field";
        text.FontSize = 20f;
        words.SetParent(box);
        ui.Go();
        var live = ui.Live("Box").FindChild("Words")!.GetComponent<Text>()!;
        live.VisibleLength = visible;

        var painter = new RecordingPainter();
        var canvas = ui.Canvas.GetComponent<Canvas>()!;
        UiRenderer.Draw(canvas, painter, new Vector2(1280, 720));
        Assert.Equal(expected, painter.Texts);
        // Drawn again as it stands, the same strings: typing and redrawing make none.
        var first = painter.Texts.ToArray();
        painter.Texts.Clear();
        UiRenderer.Draw(canvas, painter, new Vector2(1280, 720));
        Assert.All(first.Zip(painter.Texts), p => Assert.Same(p.First, p.Second));
    }

    private sealed class RecordingPainter : IUiPainter
    {
        public List<string> Texts { get; } = [];

        public List<(string Texture, UiRect Rect, Vector4 Uv, Color Tint)> Textures { get; } = [];

        public List<(UiRect Rect, float Fraction)> Radials { get; } = [];

        public void SetClip(UiRect? clip)
        {
        }

        /// <summary>
        /// Plain fills go into the same list as textures, with the full uv, so a test finds a tint
        /// or rectangle whichever of the two calls the renderer makes.
        /// </summary>
        public void FillRect(UiRect rect, Color color) => Textures.Add(("", rect, new Vector4(0, 0, 1, 1), color));

        public void DrawTexture(string texture, UiRect rect, Vector4 uv, Color tint) => Textures.Add((texture, rect, uv, tint));

        public void FillRadial(UiRect rect, float fraction, string texture, Color tint) => Radials.Add((rect, fraction));

        public void DrawText(string text, Vector2 topLeft, float size, bool bold, Color color) => Texts.Add(text);

        /// <summary>
        /// Half the font size per character: at size 20 each takes 10, so a box of 100 holds ten.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size / 2f, size);
    }
}
