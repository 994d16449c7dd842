using System.Globalization;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// An 8-bit RGBA colour. Scene data writes it as <c>{ "hex": "#RRGGBB" }</c> (or "#RRGGBBAA"), or
/// by its parts <c>{ "r": 200, "g": 40, "b": 43 }</c>; a colour made without values is opaque white.
/// </summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public Color()
        : this(255, 255, 255, 255)
    {
    }

    /// <summary>The colour as "#RRGGBB" or "#RRGGBBAA"; setting it parses the text.</summary>
    public string Hex
    {
        get => ToString();
        init
        {
            var c = Parse(value);
            R = c.R;
            G = c.G;
            B = c.B;
            A = c.A;
        }
    }

    public static Color White => new(255, 255, 255);

    public static Color Black => new(0, 0, 0);

    public static Color Transparent => new(0, 0, 0, 0);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the leading # may be left out).</summary>
    public static Color Parse(string text)
    {
        if (!TryParse(text, out var c))
        {
            throw new FormatException($"\"{text}\" is not a colour; write #RRGGBB or #RRGGBBAA.");
        }

        return c;
    }

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var s = text.Trim();
        if (s.StartsWith('#'))
        {
            s = s[1..];
        }

        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        color = s.Length == 6
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Component-wise product, as a tint.</summary>
    public Color Multiply(Color other) => new(
        (byte)(R * other.R / 255),
        (byte)(G * other.G / 255),
        (byte)(B * other.B / 255),
        (byte)(A * other.A / 255));

    /// <summary>The same colour with its alpha scaled by a factor in 0..1.</summary>
    public Color WithAlpha(float factor) => this with { A = (byte)Math.Clamp(MathF.Round(A * factor), 0, 255) };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(a.R + ((b.R - a.R) * t)),
            (byte)MathF.Round(a.G + ((b.G - a.G) * t)),
            (byte)MathF.Round(a.B + ((b.B - a.B) * t)),
            (byte)MathF.Round(a.A + ((b.A - a.A) * t)));
    }

    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
