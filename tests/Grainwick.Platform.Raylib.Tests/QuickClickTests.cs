using System.Numerics;
using Grainwick.Platform.Tests.Ui;

namespace Grainwick.Platform.Raylib.Tests;

public class QuickClickTests
{
    /// <summary>
    /// One token per frame, as raylib reads the left button: P pressed (and down), D held down,
    /// R released, U up. Upper case over the button, lower case beside it. Raylib reads a click
    /// that begins and ends between two frames as a bare R, and a release with a new press between
    /// two frames as a P while already down.
    /// </summary>
    [Theory]
    [InlineData("R", 1)]
    [InlineData("U R U", 1)]
    [InlineData("P R", 1)]
    [InlineData("P D R", 1)]
    [InlineData("P D D D D D D D D D D D D D D D D D D D D R", 1)]
    [InlineData("P D r", 0)]
    [InlineData("P d D R", 1)]
    [InlineData("r", 0)]
    [InlineData("R U R", 2)]
    [InlineData("R R R R R R R R R R", 10)]
    [InlineData("P P R", 2)]
    [InlineData("P D U", 1)]
    public void Every_click_over_a_button_counts_once_however_short(string frames, int clicks)
    {
        using var ui = OneButton(out var over, out var beside);
        var latch = new ClickLatch();
        foreach (var token in frames.Split(' '))
        {
            latch.Update(char.ToUpperInvariant(token[0]) switch
            {
                'P' => new MouseButtonReading(Down: true, Pressed: true, Released: false),
                'D' => new MouseButtonReading(Down: true, Pressed: false, Released: false),
                'R' => new MouseButtonReading(Down: false, Pressed: false, Released: true),
                _ => new MouseButtonReading(Down: false, Pressed: false, Released: false),
            });
            var at = char.IsUpper(token[0]) ? over : beside;
            Pass(latch, ui, at);

            Assert.Equal(latch.IsDown, ui.Host.Input.IsMouseDown);
            ui.Host.Step();
        }

        ui.Host.Step(2);
        Assert.Equal(clicks, ui.Counter.Presses);
        Assert.False(latch.IsDown && frames.EndsWith('R'), "the latch still holds the button after its release");
    }

    /// <summary>
    /// One token per frame, the button's changes in order as the X server sends them: P down, R up,
    /// - none; upper case over the button, lower case beside it.
    /// </summary>
    [Theory]
    [InlineData("PR", 1)]
    [InlineData("PR - PR - PR", 3)]
    [InlineData("P - - - - R", 1)]
    [InlineData("P - r", 0)]
    [InlineData("pr", 0)]
    [InlineData("P RP R", 2)]
    [InlineData("PRPR - -", 2)]
    [InlineData("PP - RR", 1)]
    [InlineData("R - PR", 1)]
    public void Every_click_the_server_reports_counts_once(string frames, int clicks)
    {
        using var ui = OneButton(out var over, out var beside);
        var latch = new ClickLatch();
        foreach (var token in frames.Split(' ').Concat(["-", "-", "-"]))
        {
            var edges = token == "-" ? [] : token.Select(c => char.ToUpperInvariant(c) == 'P').ToArray();
            latch.Update(edges);
            var at = token == "-" || char.IsUpper(token[0]) ? over : beside;
            Pass(latch, ui, at);

            ui.Host.Step();
        }

        Assert.Equal(clicks, ui.Counter.Presses);
        Assert.False(latch.IsDown);
    }

    /// <summary>A screen with one button in the middle, and a point over it and one beside it.</summary>
    private static UiFixture OneButton(out Vector2 over, out Vector2 beside)
    {
        var ui = new UiFixture();
        var centre = new Vector2(0.5f, 0.5f);
        ui.AddButton("Go", centre, centre, centre, Vector2.Zero, new Vector2(200, 80));
        ui.Go();
        over = ui.RectOf("Go").Center;
        beside = over + new Vector2(300, 0);
        return ui;
    }

    /// <summary>Hands the latch's press and release of this frame to the game's input, at the pointer.</summary>
    private static void Pass(ClickLatch latch, UiFixture ui, Vector2 at)
    {
        ui.Host.Input.MousePosition = at;
        if (latch.WasPressed)
        {
            ui.Host.Input.MouseDown(at);
        }

        if (latch.WasReleased)
        {
            ui.Host.Input.MouseUp(at);
        }
    }
}
