/*
 * Splits text at newlines, then fills each paragraph's lines greedily, adding words while the
 * measured width stays within the limit. The caller supplies the measuring function, so widths and
 * limit must share one unit.
 */
namespace Grainwick.Platform.Ui;

/// <summary>Breaks text into lines at newlines and, given a width, between words.</summary>
public static class TextLayout
{
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // The length check means a word wider than the limit takes a line of its own and
                // overflows, instead of leaving an empty line before it.
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            lines.Add(current);
        }

        return lines;
    }
}
