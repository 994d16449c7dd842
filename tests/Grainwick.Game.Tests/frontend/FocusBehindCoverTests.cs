/*
 * Opens a dialog or the loading screen, presses Tab repeatedly and collects the paths that take
 * the focus. That set must equal the buttons on the cover, so one stray focus on a button behind
 * it fails the test.
 */
using Grainwick.Platform.Services;

namespace Grainwick.Game.Tests.Frontend;

/// <summary>Tab and the gamepad's pad reach only what a click could: never a button behind a dialog or the loading screen.</summary>
public sealed class FocusBehindCoverTests
{
    /// <summary>
    /// An empty list means nothing may take the focus while the level loads.
    /// </summary>
    public static TheoryData<string, string[]> Covers => new()
    {
        { "quit", [MenuHost.Menu + "/Quit/Yes", MenuHost.Menu + "/Quit/No"] },
        { "no coins", [MenuHost.Controls + "/NoCoins/Ok"] },
        { "loading", [] },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void TheFocusStaysOnTheCoverOnTop(string cover, string[] reachable)
    {
        // Ten coins are too few for the second tractor, so Buy opens the dialog.
        using var m = new MenuHost(MenuHost.Defaults(coins: 10));
        switch (cover)
        {
            case "quit":
                m.Open(1);
                m.Click(MenuHost.Menu + "/Buttons/Exit");
                break;
            case "no coins":
                m.Open(2);
                m.Click(MenuHost.Controls + "/Right");
                m.Click(MenuHost.Controls + "/Buy");
                break;
            default:
                m.Open(3);
                m.Click(MenuHost.Missions + "/Modes/Mode0");
                m.Host.StepSeconds(0.5f);
                m.Click(MenuHost.Missions + "/Wheat/Board/List/Content/Level1");
                break;
        }

        var focused = new HashSet<string>();
        // Twelve presses go round two buttons several times. The release lets the next press count
        // as a new one.
        for (var i = 0; i < 12; i++)
        {
            m.Host.Input.Press(Key.Tab);
            m.Host.Step();
            m.Host.Input.Release(Key.Tab);
            focused.Add(m.Host.Ui.Focused?.Owner.Path ?? "");
        }

        // With no focus each press records an empty path, so the expected set is one empty string,
        // not an empty set.
        Assert.Equal(reachable.Length == 0 ? [""] : reachable.Order(), focused.Order());
        if (cover == "loading")
        {
            // Enter with nothing in focus leaves the load alone: the level still opens.
            m.Host.Input.Press(Key.Enter);
            m.Host.Step();
            m.Host.Input.Release(Key.Enter);
            Assert.True(m.Host.RunUntilReal(() => m.World.Scenes.ActiveScene.Name == "GamePlay", TimeSpan.FromSeconds(60)));
        }
    }
}
