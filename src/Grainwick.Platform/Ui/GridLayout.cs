using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ui;

/// <summary>
/// Lays its object's active children out in cells of one size, in order (a row of level buttons,
/// a panel of 15 levels). A child takes its cell's rectangle instead of its own anchors, position
/// and size; its scale and alpha still apply, so a cell can pop or fade. Inactive children take no
/// cell. With <see cref="FitToCells"/> the object's own rectangle takes the size of its cells and
/// padding, keeping its pivot, so a scroll view's content grows with its rows.
/// </summary>
public class GridLayout : Component
{
    private int _columns;

    /// <summary>How many columns; 0 fits as many as the width allows.</summary>
    public int Columns
    {
        get => _columns;
        set => _columns = Math.Max(0, value);
    }

    /// <summary>The size of every cell, in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gaps between cells: x between columns, y between rows.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Space kept free inside the edges: left, top, right, bottom.</summary>
    public Vector4 Padding { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    /// <summary>Where the block of cells sits inside the padded rectangle when it is smaller.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    public bool FitToCells { get; set; }

    /// <summary>The columns and rows that a number of cells takes in a rectangle of that width.</summary>
    public (int Columns, int Rows) Shape(int count, float width)
    {
        if (count <= 0)
        {
            return (0, 0);
        }

        var cell = Vector2.Max(CellSize, Vector2.Zero);
        int across;
        if (_columns > 0)
        {
            across = _columns;
        }
        else
        {
            var free = width - Padding.X - Padding.Z + Spacing.X;
            var step = cell.X + Spacing.X;
            across = step > 0f ? Math.Max(1, (int)MathF.Floor((free / step) + 1e-4f)) : count;
        }

        across = Math.Min(across, count);
        return (across, (count + across - 1) / across);
    }

    /// <summary>The size of a count of cells with spacing and padding, in a rectangle of that width.</summary>
    public Vector2 ContentSize(int count, float width)
    {
        var (cols, rows) = Shape(count, width);
        return new Vector2(
            Padding.X + Padding.Z + Span(cols, CellSize.X, Spacing.X),
            Padding.Y + Padding.W + Span(rows, CellSize.Y, Spacing.Y));
    }

    /// <summary>The rectangle of cell <paramref name="index"/> of <paramref name="count"/> inside the grid's rectangle.</summary>
    public UiRect CellRect(int index, int count, UiRect grid)
    {
        var (cols, rows) = Shape(count, grid.Width);
        if (cols == 0)
        {
            return new UiRect(grid.X, grid.Y, 0f, 0f);
        }

        int col;
        int row;
        if (StartAxis == GridAxis.Horizontal)
        {
            col = index % cols;
            row = index / cols;
        }
        else
        {
            col = index / rows;
            row = index % rows;
        }

        if (StartCorner is GridCorner.UpperRight or GridCorner.LowerRight)
        {
            col = cols - 1 - col;
        }

        if (StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight)
        {
            row = rows - 1 - row;
        }

        var block = new Vector2(Span(cols, CellSize.X, Spacing.X), Span(rows, CellSize.Y, Spacing.Y));
        var inner = new Vector2(grid.Width - Padding.X - Padding.Z, grid.Height - Padding.Y - Padding.W);
        var align = new Vector2((int)ChildAlignment % 3, (int)ChildAlignment / 3) / 2f;
        var origin = new Vector2(grid.X + Padding.X, grid.Y + Padding.Y) + ((inner - block) * align);
        return new UiRect(
            origin.X + (col * (CellSize.X + Spacing.X)),
            origin.Y + (row * (CellSize.Y + Spacing.Y)),
            CellSize.X,
            CellSize.Y);
    }

    /// <summary>The grid's rectangle resized to its content, its pivot point kept where it was.</summary>
    public UiRect Fit(UiRect rect, int count, Vector2 pivot)
    {
        var size = ContentSize(count, rect.Width);
        var at = new Vector2(rect.X + (rect.Width * pivot.X), rect.Y + (rect.Height * pivot.Y));
        return new UiRect(at.X - (size.X * pivot.X), at.Y - (size.Y * pivot.Y), size.X, size.Y);
    }

    /// <summary>The children that take a cell: the active ones, in order.</summary>
    public static int CountCells(SceneObject grid)
    {
        var n = 0;
        foreach (var c in grid.ChildList)
        {
            if (c.ActiveSelf)
            {
                n++;
            }
        }

        return n;
    }

    private static float Span(int cells, float size, float gap) => cells <= 0 ? 0f : (cells * size) + ((cells - 1) * gap);
}
