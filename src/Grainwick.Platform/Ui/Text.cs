using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Ui;

/// <summary>A line or block of text on a canvas, in the game's font, wrapped at its rectangle's width.</summary>
public class Text : Graphic
{
    public Text() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    public bool Wrap { get; set; } = true;

    /// <summary>A dark copy drawn one unit down-right, for text over busy pictures.</summary>
    public bool Shadow { get; set; }

    internal static Color DefaultColor => new(30, 30, 30);
}
