/*
 * Checks where a grid puts its children, at three levels: a whole scene loaded into a headless
 * host, the cell arithmetic of a GridLayout on its own, and a small grid built with UiFixture.
 * Expected rectangles are worked out by hand at 1280 x 720, and clicks at the computed places
 * confirm that hit testing agrees with the layout.
 */
using System.Numerics;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Ui;

public class GridLayoutTests
{
    [Fact]
    public void The_showcase_lays_75_repeated_level_buttons_out_in_five_rows_of_fifteen_and_each_takes_its_own_click()
    {
        using var host = new HeadlessHost();
        var ui = UiSystem.EnsureIn(host.World);
        var pressed = new List<string>();
        ui.ButtonPressed += b => pressed.Add(b.Owner.Name);
        host.LoadScene("UiGridShowcase");
        // The board slides in on real time, also with the game paused.
        host.World.Time.Scale = 0f;
        host.StepSeconds(1f);
        Assert.DoesNotContain(host.LogSink.Lines, l => l.Level >= LogLevel.Warning);

        var screen = host.Input.ScreenSize;
        var canvas = host.Get("Canvas").GetComponent<Canvas>()!;
        // The layout of the whole canvas and the single lookup by ScreenRect are compared for each
        // button below, so drawing and clicking cannot drift apart.
        var drawn = UiLayout.Layout(canvas, screen).ToDictionary(n => n.Target, n => n.Rect);
        var levels = host.Get("Canvas/Board/Levels");
        Assert.Equal(75, levels.Children.Count);
        var seen = new HashSet<UiRect>();
        for (var i = 1; i <= 75; i++)
        {
            var button = host.Get($"Canvas/Board/Levels/Level{i}");
            var rect = UiLayout.ScreenRect(button, screen)!.Value;
            // The board is 1220 x 440 centred 20 below the middle; the 1010 x 330 grid sits 180 in from its left edge.
            int col = (i - 1) % 15, row = (i - 1) / 15;
            // Cells of 58 with gaps of 10 make a step of 68. Level38 has column 37 % 15 = 7 and
            // row 37 / 15 = 2, so it sits at (686, 351).
            Assert.Equal(new UiRect(210 + (68 * col), 215 + (68 * row), 58, 58), rect);
            Assert.Equal(rect, drawn[button]);
            Assert.True(seen.Add(rect), $"Level{i} shares a cell");
        }

        // The first cell, both sides of the first row break, the middle cell and the last.
        foreach (var i in new[] { 1, 15, 16, 38, 75 })
        {
            var at = UiLayout.ScreenRect(host.Get($"Canvas/Board/Levels/Level{i}"), screen)!.Value.Center;
            host.Input.MouseDown(at);
            host.Step();
            host.Input.MouseUp(at);
            host.Step();
        }

        Assert.Equal(["Level1", "Level15", "Level16", "Level38", "Level75"], pressed);
    }

    /// <summary>
    /// The index counts along the start axis from the start corner. Index 4 in three columns is
    /// column 1, row 1: 1 + 12 across and 2 + 12 down. From the lower right, index 6 is the first
    /// cell of the third row up, which is the top right one.
    /// </summary>
    public static TheoryData<int, GridCorner, GridAxis, TextAlignment, int, UiRect> Cells => new()
    {
        // Three columns, seven 10 x 10 cells 2 apart, padding 1 left, 2 top, 3 right, 4 bottom, in 100 x 100.
        { 3, GridCorner.UpperLeft, GridAxis.Horizontal, TextAlignment.TopLeft, 4, new UiRect(13, 14, 10, 10) },
        { 3, GridCorner.UpperRight, GridAxis.Horizontal, TextAlignment.TopLeft, 0, new UiRect(25, 2, 10, 10) },
        { 3, GridCorner.LowerLeft, GridAxis.Horizontal, TextAlignment.TopLeft, 0, new UiRect(1, 26, 10, 10) },
        { 3, GridCorner.LowerRight, GridAxis.Horizontal, TextAlignment.TopLeft, 6, new UiRect(25, 2, 10, 10) },
        { 3, GridCorner.UpperLeft, GridAxis.Vertical, TextAlignment.TopLeft, 3, new UiRect(13, 2, 10, 10) },
        { 3, GridCorner.UpperLeft, GridAxis.Vertical, TextAlignment.TopLeft, 6, new UiRect(25, 2, 10, 10) },
        // As many columns as fit: 96 free + one gap of 2 in steps of 12 is eight.
        { 0, GridCorner.UpperLeft, GridAxis.Horizontal, TextAlignment.TopLeft, 6, new UiRect(73, 2, 10, 10) },
        // The 34 x 34 block centred in the 96 x 94 inside, and at its bottom-right.
        { 3, GridCorner.UpperLeft, GridAxis.Horizontal, TextAlignment.Center, 0, new UiRect(32, 32, 10, 10) },
        { 3, GridCorner.UpperLeft, GridAxis.Horizontal, TextAlignment.BottomRight, 0, new UiRect(63, 62, 10, 10) },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_cell_lands_where_columns_corner_axis_and_alignment_put_it(int columns, GridCorner corner, GridAxis axis, TextAlignment alignment, int index, UiRect expected)
    {
        var grid = new GridLayout
        {
            Columns = columns,
            CellSize = new Vector2(10, 10),
            Spacing = new Vector2(2, 2),
            Padding = new Vector4(1, 2, 3, 4),
            StartCorner = corner,
            StartAxis = axis,
            ChildAlignment = alignment,
        };
        // The grid belongs to no object here; the cell follows from its settings, the index, the
        // count of 7 and the area alone.
        Assert.Equal(expected, grid.CellRect(index, 7, new UiRect(0, 0, 100, 100)));
    }

    [Fact]
    public void Inactive_children_take_no_cell_and_a_fitted_grid_grows_with_its_cells()
    {
        using var ui = new UiFixture();
        var centre = new Vector2(0.5f, 0.5f);
        var row = ui.AddImage("Row", centre, centre, Vector2.Zero, new Vector2(10, 10));
        var grid = row.AddComponent<GridLayout>();
        grid.Columns = 2;
        grid.CellSize = new Vector2(100, 40);
        grid.Spacing = new Vector2(20, 10);
        grid.Padding = new Vector4(5, 5, 5, 5);
        grid.FitToCells = true;
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            // The position of 500 and the size of 1 are far from any cell, so the asserts pass
            // only if the grid overrides the child's own rect.
            ui.AddButton(name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 500), new Vector2(1, 1), parent: row);
        }

        ui.Go();
        // Done on the live copy after Go; the layout must close the gap, with C moving into the
        // second cell and D into the third.
        ui.Live("Row/B").SetActive(false);

        // Three cells in two columns: 5 + 100 + 20 + 100 + 5 wide, 5 + 40 + 10 + 40 + 5 high, about the centre.
        Assert.Equal(new UiRect(640 - 115, 360 - 50, 230, 100), ui.RectOf("Row"));
        Assert.Equal(new UiRect(530, 315, 100, 40), ui.RectOf("Row/A"));
        Assert.Equal(new UiRect(650, 315, 100, 40), ui.RectOf("Row/C"));
        Assert.Equal(new UiRect(530, 365, 100, 40), ui.RectOf("Row/D"));
        // The centre of C's cell, which B would hold if inactive children kept their place; the
        // click would then press nothing.
        ui.Click(new Vector2(700, 335));
        Assert.Equal(1, ui.Counter.Presses);
    }
}
