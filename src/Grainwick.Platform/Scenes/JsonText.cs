using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// Checks a file's bytes before the JSON parser sees them, so that a fault in the text is reported
/// with its line and column: bytes that are not UTF-8, and \u escapes that leave half of a surrogate
/// pair alone. A UTF-8 byte-order mark at the start is skipped (editors write one).
/// </summary>
internal static class JsonText
{
    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The text to parse (without a byte-order mark), or a problem naming line and column.</summary>
    public static ReadOnlyMemory<byte> Check(ReadOnlyMemory<byte> bytes, out string? problem)
    {
        var start = bytes.Span.StartsWith(Bom) ? Bom.Length : 0;
        var text = bytes[start..];
        problem = FindFault(text.Span);
        return text;
    }

    private static string? FindFault(ReadOnlySpan<byte> text)
    {
        // Most files are valid UTF-8 without a \u escape: two vectorised searches say so at a tenth of
        // the cost of the walk below, which is left for the files that must be told where they fail.
        if (text.IndexOf("\\u"u8) < 0 && Utf8.IsValid(text))
        {
            return null;
        }

        var line = 1;
        var lineStart = 0;
        var state = State.Json;
        var i = 0;
        while (i < text.Length)
        {
            var b = text[i];
            if (b >= 0x80)
            {
                // Only multi-byte sequences need decoding; ASCII stays on the fast path below.
                if (Rune.DecodeFromUtf8(text[i..], out _, out var used) != OperationStatus.Done)
                {
                    return $"the text is not valid UTF-8 at line {line}, column {i - lineStart + 1}";
                }

                i += used;
                continue;
            }

            if (b == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
                if (state == State.LineComment)
                {
                    state = State.Json;
                }

                i++;
                continue;
            }

            switch (state)
            {
                case State.Json:
                    if (b == (byte)'"')
                    {
                        state = State.String;
                    }
                    else if (b == (byte)'/' && i + 1 < text.Length && text[i + 1] is (byte)'/' or (byte)'*')
                    {
                        state = text[i + 1] == (byte)'/' ? State.LineComment : State.BlockComment;
                        i++;
                    }

                    break;
                case State.String:
                    if (b == (byte)'"')
                    {
                        state = State.Json;
                    }
                    else if (b == (byte)'\\' && i + 1 < text.Length)
                    {
                        if (text[i + 1] == (byte)'u' && Escape(text, i) is { } unit && char.IsSurrogate(unit))
                        {
                            var column = i - lineStart + 1;
                            if (char.IsLowSurrogate(unit))
                            {
                                return $"a string holds half of a surrogate pair (\\u{(int)unit:X4} with no high half before it) at line {line}, column {column}";
                            }

                            if (Escape(text, i + 6) is not { } low || !char.IsLowSurrogate(low))
                            {
                                return $"a string holds half of a surrogate pair (\\u{(int)unit:X4} with no low half after it) at line {line}, column {column}";
                            }

                            i += 12;
                            continue;
                        }

                        i += 2;
                        continue;
                    }

                    break;
                case State.BlockComment:
                    if (b == (byte)'*' && i + 1 < text.Length && text[i + 1] == (byte)'/')
                    {
                        state = State.Json;
                        i++;
                    }

                    break;
            }

            i++;
        }

        return null;
    }

    /// <summary>The UTF-16 unit of a \uXXXX escape at that place, or null when it is not one.</summary>
    private static char? Escape(ReadOnlySpan<byte> text, int at)
    {
        if (at + 5 >= text.Length || text[at] != (byte)'\\' || text[at + 1] != (byte)'u')
        {
            return null;
        }

        var value = 0;
        for (var k = 2; k < 6; k++)
        {
            var h = HexValue(text[at + k]);
            if (h < 0)
            {
                return null;
            }

            value = (value << 4) | h;
        }

        return (char)value;
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    private enum State
    {
        Json,
        String,
        LineComment,
        BlockComment,
    }
}
