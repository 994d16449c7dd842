using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Frontend;

/// <summary>The menu scene's screens laid out in the window shapes a desktop player has.</summary>
public sealed class MenuLayoutTests : IDisposable
{
    private readonly MenuHost _menu = new(MenuHost.Defaults(coins: 123456));

    public void Dispose() => _menu.Dispose();

    public static TheoryData<int, int, int, bool> Screens()
    {
        var data = new TheoryData<int, int, int, bool>();
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (1920, 1080), (2560, 1080) })
        {
            data.Add(1, w, h, false);
            data.Add(2, w, h, false);
            data.Add(3, w, h, false);
            data.Add(3, w, h, true);
        }

        return data;
    }

    // Every button the screen offers lies whole in the window and on no other button; a level
    // button scrolled out of its list counts by the list it is seen through.
    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryButtonOfAScreenIsInTheWindowAndClearOfTheOthers(int panel, int width, int height, bool modeOpen)
    {
        _menu.Open(panel);
        if (modeOpen)
        {
            _menu.Click(MenuHost.Missions + "/Modes/Mode0");
            _menu.Host.StepSeconds(1f);
        }

        var screen = new Vector2(width, height);
        var window = new UiRect(0, 0, width, height);
        var buttons = Canvas.InDrawOrder(_menu.World)
            .SelectMany(c => UiLayout.Layout(c, screen))
            .Where(n => n.Target.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true })
            .Where(n => !Covered(n.Target))
            .ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var seen = b.Rect.Intersect(b.Clip);
            var whole = seen == b.Rect ? b.Rect : b.Clip;
            Assert.True(whole.Intersect(window) == whole, $"{b.Target.Path} {whole} leaves the {width}x{height} window");
            foreach (var other in buttons.Where(o => string.CompareOrdinal(o.Target.Path, b.Target.Path) > 0))
            {
                if (Below(other.Target, b.Target) || Below(b.Target, other.Target))
                {
                    continue;
                }

                var both = seen.Intersect(other.Rect.Intersect(other.Clip));
                Assert.False(both.Width > 0.5f && both.Height > 0.5f, $"{b.Target.Path} {seen} overlaps {other.Target.Path} in a {width}x{height} window");
            }
        }
    }

    private static bool Below(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // A mode panel lies over the mode list: what it covers is not on offer.
    private bool Covered(SceneObject o) =>
        _menu.Obj(MenuHost.Missions).Children.Any(c => c.Name != "Modes" && c.ActiveSelf && c.GetComponent<Image>() is not null && c.FindChild("Board") is not null)
        && Below(o, _menu.Obj(MenuHost.Missions + "/Modes"));
}
