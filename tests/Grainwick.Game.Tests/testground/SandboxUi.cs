/*
 * Builds a scene in code: a camera and one canvas that carries the widgets. Build makes each
 * widget with Node or Panel, sets up its components and hangs it on the canvas with Add, or on
 * another widget when it is a label, a fill or a list row. Positions and sizes are written as
 * numbers, so neighbouring widgets depend on each other's figures. ForceLook keeps two of the
 * buttons in their state while the scene runs, by writing that state again at each update.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.TestGround;

/// <summary>
/// "SandboxUi": every widget on one overlay canvas over an empty sky, to look at how the user
/// interface draws: texts in each alignment, fills, raw images, button looks, a scroll view with
/// its scrollbar.
/// </summary>
public static class SandboxUi
{
    public const string Name = "SandboxUi";

    public static IReadOnlyList<SceneObject> Build()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Add(canvas, Panel("Backdrop", new Vector2(40, 40), new Vector2(1200, 640), new Color(20, 30, 40, 200)));

        var title = Node("Title", new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(70, 60), new Vector2(700, 50));
        var t = title.AddComponent<Text>();
        t.Value = "Widgets — texte accentué, 1 234 pièces";
        t.FontSize = 34;
        t.Bold = true;
        t.Alignment = TextAlignment.Left;
        Add(canvas, title);

        // Button looks: normal, hover, pressed, disabled.
        string[] looks = ["Normal", "Hover", "Pressed", "Disabled"];
        for (var i = 0; i < looks.Length; i++)
        {
            // Buttons 170 wide, set 190 apart, leave gaps of 20: they start at 70, 260, 450 and
            // 640.
            var b = Node($"Button{looks[i]}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(70 + (i * 190), 130), new Vector2(170, 60));
            var img = b.AddComponent<Image>();
            img.Sprite = "panel";
            img.Color = new Color(90, 170, 60);
            var button = b.AddComponent<Button>();
            // The disabled look comes from the button itself; hover and pressed need a ForceLook,
            // added below, and normal needs nothing.
            button.Interactable = looks[i] != "Disabled";
            var label = Node("Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var lt = label.AddComponent<Text>();
            lt.Value = looks[i];
            lt.Bold = true;
            label.SetParent(b);
            Add(canvas, b);
            if (looks[i] == "Hover")
            {
                b.AddComponent<ForceLook>().Hover = true;
            }
            else if (looks[i] == "Pressed")
            {
                b.AddComponent<ForceLook>().Pressed = true;
            }
        }

        // Fills: horizontal from each side, vertical, radial.
        float[] fills = [0.25f, 0.5f, 0.75f, 1f];
        for (var i = 0; i < fills.Length; i++)
        {
            var back = Panel($"BarBack{i}", new Vector2(70, 230 + (i * 40)), new Vector2(360, 24), new Color(0, 0, 0, 120));
            var bar = Node("Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var bi = bar.AddComponent<Image>();
            bi.Color = new Color(250, 190, 40);
            bi.FillMethod = FillMethod.Horizontal;
            // Alternates the side the fill starts from: bars 0 and 2 (a quarter, three quarters)
            // use origin 0, bars 1 and 3 (half, full) use origin 1.
            bi.FillOrigin = i % 2;
            bi.FillAmount = fills[i];
            bar.SetParent(back);
            Add(canvas, back);

            var dial = Node($"Dial{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(460 + (i * 100), 230), new Vector2(80, 80));
            var di = dial.AddComponent<Image>();
            di.Sprite = "round";
            di.Color = new Color(80, 200, 250);
            di.FillMethod = FillMethod.Radial;
            di.FillAmount = fills[i];
            Add(canvas, dial);

            // Each tank shares its dial's centre line: 460 + 80 / 2 and 480 + 40 / 2 both give 500
            // for the first pair. Change one offset and the other has to follow.
            var tank = Node($"Tank{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(480 + (i * 100), 330), new Vector2(40, 80));
            var ti = tank.AddComponent<Image>();
            ti.Color = new Color(120, 220, 120);
            ti.FillMethod = FillMethod.Vertical;
            ti.FillAmount = fills[i];
            Add(canvas, tank);
        }

        // Raw images of generated textures.
        string[] raws = ["grass", "soil", "crop", "water", "hay", "checker"];
        for (var i = 0; i < raws.Length; i++)
        {
            var r = Node($"Raw{raws[i]}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(70 + (i * 90), 440), new Vector2(80, 80));
            r.AddComponent<RawImage>().Texture = raws[i];
            Add(canvas, r);
        }

        // Text alignments in one box.
        var box = Panel("TextBox", new Vector2(70, 540), new Vector2(520, 120), new Color(255, 255, 255, 40));
        foreach (var a in new[] { TextAlignment.TopLeft, TextAlignment.Center, TextAlignment.BottomRight })
        {
            // The three texts are stretched over the same box, less 16 in width and 12 in height,
            // so their alignment alone keeps them apart.
            var tx = Node(a.ToString(), Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, -12));
            var text = tx.AddComponent<Text>();
            text.Value = a.ToString();
            text.FontSize = 22;
            text.Alignment = a;
            tx.SetParent(box);
        }

        Add(canvas, box);

        // A scroll view: a long list clipped to its viewport, scrolled half-way by its scrollbar.
        var view = Panel("Levels", new Vector2(900, 130), new Vector2(280, 420), new Color(0, 0, 0, 90));
        // The content is as tall as its 15 rows at 70 each, 1050 in all, against a view of 420.
        // The row count and pitch are repeated in the loop and in the scrollbar's size, and must
        // change together.
        var content = Node("Content", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 15 * 70));
        for (var i = 0; i < 15; i++)
        {
            // A row takes 60 of its 70 and starts 8 in, so the last one runs from 988 to 1048 and
            // still fits in 1050.
            var row = Node($"Level{i + 1}", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, (i * 70) + 8), new Vector2(-20, 60));
            var ri = row.AddComponent<Image>();
            ri.Sprite = "panel";
            // Rows 5, 10 and 15 get the darker orange, since i counts from zero.
            ri.Color = i % 5 == 4 ? new Color(230, 120, 60) : new Color(240, 220, 150);
            row.AddComponent<Button>();
            var lt = Node("Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var lx = lt.AddComponent<Text>();
            lx.Value = $"Level {i + 1}";
            lx.Color = new Color(50, 40, 20);
            lx.Bold = true;
            lt.SetParent(row);
            row.SetParent(content);
        }

        content.SetParent(view);
        var track = Panel("Scrollbar", new Vector2(1190, 130), new Vector2(20, 420), new Color(0, 0, 0, 0));
        // Panel puts an Image on what it makes, so the lookup can't be null here.
        track.GetComponent<Image>()!.Enabled = false;
        var bar2 = track.AddComponent<Scrollbar>();
        // The handle's share of the track is the visible share of the list: 420 / 1050 = 0.4.
        bar2.Size = 420f / (15 * 70);
        bar2.Value = 0.5f;
        var sv = view.AddComponent<ScrollView>();
        // Being a child of the view isn't enough: the scroll view is told which object is its
        // content and which scrollbar goes with it.
        sv.Content = content;
        sv.VerticalScrollbar = bar2;
        Add(canvas, view);
        Add(canvas, track);

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 2, -10);
        cam.AddComponent<Camera>();
        // Camera and canvas are separate roots; the widgets are reached through the canvas.
        return [cam, canvas];
    }

    /// <summary>
    /// Leaves the new object without a parent, so the caller must attach it or it won't be part of
    /// the scene.
    /// </summary>
    private static SceneObject Node(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// Anchors and pivot are all zero, so the position is measured between the same corner of
    /// parent and panel.
    /// </summary>
    private static SceneObject Panel(string name, Vector2 at, Vector2 size, Color color)
    {
        var o = Node(name, Vector2.Zero, Vector2.Zero, Vector2.Zero, at, size);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    private static void Add(SceneObject canvas, SceneObject child) => child.SetParent(canvas);
}

/// <summary>Holds a button in a look for the widget sheet.</summary>
public class ForceLook : Component
{
    public bool Hover { get; set; }

    public bool Pressed { get; set; }

    /// <summary>
    /// Both flags are written at each update, also when false, so a state the button got elsewhere
    /// is overwritten. An owner without a Button is left alone.
    /// </summary>
    protected internal override void Update()
    {
        if (Owner.GetComponent<Button>() is { } b)
        {
            b.IsFocused = Hover;
            b.IsHeld = Pressed;
        }
    }
}
