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

    /// <summary>
    /// How many characters of <see cref="Value"/> show, from its start (a typewriter shows one more
    /// each letter). The whole text is laid out, so a word keeps its line as it is typed and typing
    /// lays nothing out again.
    /// </summary>
    public int VisibleLength { get; set; } = int.MaxValue;

    internal static Color DefaultColor => new(30, 30, 30);

    // The lines and their widths as last laid out: laid out again only when the text, width, size, weight or painter change.
    private List<string> _lines = [];
    private List<float> _widths = [];

    // The beginnings of each line, made once per layout when only part of the text shows, so that typing makes no strings.
    private List<string[]> _beginnings = [];
    private string? _laidValue;
    private float _laidWidth, _laidSize;
    private bool _laidBold;
    private IUiPainter? _laidPainter;

    /// <summary>The text broken into lines for a width and a size.</summary>
    internal List<string> LinesFor(float maxWidth, float size, IUiPainter painter)
    {
        if (!ReferenceEquals(_laidValue, Value) || _laidWidth != maxWidth || _laidSize != size || _laidBold != Bold || !ReferenceEquals(_laidPainter, painter))
        {
            LayOut(maxWidth, size, painter);
        }

        if (_beginnings.Count == 0 && VisibleLength < Value.Length)
        {
            MakeBeginnings();
        }

        return _lines;
    }

    /// <summary>What shows of a line of the last <see cref="LinesFor"/> when <paramref name="shown"/> characters are left to show from it on.</summary>
    internal string ShownPart(int line, int shown)
    {
        var whole = _lines[line];
        return shown >= whole.Length ? whole : _beginnings.Count > line ? _beginnings[line][Math.Max(0, shown)] : whole[..Math.Max(0, shown)];
    }

    private void MakeBeginnings()
    {
        foreach (var line in _lines)
        {
            var b = new string[line.Length];
            for (var k = 0; k < b.Length; k++)
            {
                b[k] = line[..k];
            }

            _beginnings.Add(b);
        }
    }

    // Apart from the check above, so that the measuring lambda's captures are made only when the text changed.
    private void LayOut(float maxWidth, float size, IUiPainter painter)
    {
        var bold = Bold;
        _lines.Clear();
        _beginnings.Clear();
        _lines.AddRange(TextLayout.Lines(Value, maxWidth, s => painter.MeasureText(s, size, bold).X));
        _widths.Clear();
        foreach (var line in _lines)
        {
            _widths.Add(painter.MeasureText(line, size, bold).X);
        }

        (_laidValue, _laidWidth, _laidSize, _laidBold, _laidPainter) = (Value, maxWidth, size, bold, painter);
    }

    /// <inheritdoc/>
    protected override void AfterClone()
    {
        base.AfterClone();
        _lines = [];
        _widths = [];
        _beginnings = [];
        _laidValue = null;
        _laidPainter = null;
    }

    /// <summary>The width of a line of the last <see cref="LinesFor"/>.</summary>
    internal float LineWidth(int line) => _widths[line];
}
