using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Ui;

/// <summary>Counts the presses that reach it through a scene binding.</summary>
public class PressCounter : Component
{
    public int Presses { get; private set; }

    public List<string> Order { get; } = [];

    public void Hit() => Presses++;

    public void HitWith(int which)
    {
        Presses++;
        Order.Add($"button {which}");
    }
}

/// <summary>A headless world with one canvas that tests fill with buttons.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly SceneObject _canvasTemplate = new("Canvas");

    public UiFixture()
    {
        Host = new HeadlessHost();
        System = UiSystem.EnsureIn(Host.World);
        _canvasTemplate.AddComponent<Canvas>();
        _canvasTemplate.AddComponent<PressCounter>();
    }

    public HeadlessHost Host { get; }

    public UiSystem System { get; }

    public SceneObject Canvas { get; private set; } = null!;

    /// <summary>
    /// Reads the live copy's counter, not the template's, so it fails until Go has set Canvas.
    /// </summary>
    public PressCounter Counter => Canvas.GetComponent<PressCounter>()!;

    /// <summary>Adds a button under a parent of the template (the canvas when null), bound to the counter.</summary>
    public SceneObject AddButton(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, SceneObject? parent = null, int? argument = null)
    {
        var b = Node(name, anchorMin, anchorMax, pivot, position, size);
        var button = b.AddComponent<Button>();
        var counter = _canvasTemplate.GetComponent<PressCounter>()!;
        var method = HandlerBinding.FindHandler(typeof(PressCounter), argument is null ? nameof(PressCounter.Hit) : nameof(PressCounter.HitWith))!;
        button.OnClick.Add(new HandlerBinding(counter, method, argument));
        Attach(b, parent);
        return b;
    }

    public SceneObject AddImage(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var o = Node(name, anchorMin, anchorMax, null, position, size);
        Attach(o, parent);
        return o;
    }

    /// <summary>An object with an image, placed by its rect (the pivot left as it is when null).</summary>
    private static SceneObject Node(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2? pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        if (pivot is { } p)
        {
            rt.Pivot = p;
        }

        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        o.AddComponent<Image>();
        return o;
    }

    private void Attach(SceneObject o, SceneObject? parent)
    {
        o.SetParent(parent ?? _canvasTemplate);
    }

    /// <summary>Makes the canvas live in the world; call after adding everything.</summary>
    public void Go()
    {
        Canvas = Host.World.Instantiate(_canvasTemplate);
        Host.Step();
    }

    public SceneObject Live(string name) => Canvas.FindChild(name) ?? throw new InvalidOperationException(name);

    public void SetScreen(float w, float h) => Host.Input.ScreenSize = new Vector2(w, h);

    /// <summary>Mouse down and up at a point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        Host.Input.MouseDown(at);
        Host.Step();
        Host.Input.MouseUp(at);
        Host.Step();
    }

    /// <summary>
    /// The name can be a path such as View/Content; a missing object or a null rectangle throws.
    /// </summary>
    public UiRect RectOf(string name) => UiLayout.ScreenRect(Live(name), Host.Input.ScreenSize)!.Value;

    public void Dispose() => Host.Dispose();
}
