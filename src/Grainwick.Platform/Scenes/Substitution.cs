/*
 * Fills the brace holes in repeated data from a chain of scopes, one per enclosing repetition.
 * Apply rewrites a text, while TryWhole hands back a JSON element when a single hole is the whole
 * text. Both resolve names through TryLookup, which follows the Outer links and asks each scope's
 * TryOwn. Apply passes a hole that is more than a bare name to the nested Arithmetic parser, which
 * looks up its names the same way. An unknown name is a DataFault in Apply but only false in
 * TryWhole.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// The values of one copy of a repetition, chained to the copies of the repetitions around it:
/// <c>{i}</c>, the index's own name given by <c>as</c>, <c>{col}</c> and <c>{row}</c> in a grid, and
/// the fields of the copy's table row or list item. A name is looked up from the innermost copy
/// outwards, so inner repetitions see the indices and rows of the outer ones.
/// </summary>
internal sealed class Substitution
{
    /// <summary>
    /// These three elements are kept as given, not cloned, so the JSON document behind them must
    /// stay undisposed for as long as this scope is used.
    /// </summary>
    private readonly JsonElement? _row;
    private readonly JsonElement? _defaults;
    private readonly JsonElement? _value;

    public Substitution(Substitution? outer, string? name, int index, int col, int row, bool grid, JsonElement? tableRow, JsonElement? defaults, JsonElement? value)
    {
        Outer = outer;
        Name = name;
        Index = index;
        Col = col;
        Row = row;
        Grid = grid;
        _row = tableRow;
        _defaults = defaults;
        _value = value;
    }

    public Substitution? Outer { get; }

    /// <summary>The index's own name (<c>"as"</c>), or null.</summary>
    public string? Name { get; }

    public int Index { get; }

    public int Col { get; }

    public int Row { get; }

    /// <summary>
    /// Decides whether "col" and "row" are names at all in this scope; when false they fall through
    /// to the row's fields and then to the outer scopes.
    /// </summary>
    public bool Grid { get; }

    /// <summary>Replaces every <c>{name}</c> and <c>{expression}</c> in the text by its value.</summary>
    public string Apply(string text)
    {
        var open = text.IndexOf('{', StringComparison.Ordinal);
        if (open < 0)
        {
            return text;
        }

        // The scan runs over the source text, not the output, so braces inside an inserted value
        // are not expanded again.
        var sb = new StringBuilder(text.Length + 8);
        var from = 0;
        while (open >= 0)
        {
            var close = text.IndexOf('}', open + 1);
            if (close < 0)
            {
                // An opening brace without a closing one ends the scan; the final append copies it
                // and the rest unchanged.
                break;
            }

            var inner = text.AsSpan(open + 1, close - open - 1);
            if (!IsToken(inner))
            {
                // Not ours (a format hole such as "{0}", or plain braces): keep it as written.
                sb.Append(text, from, open + 1 - from);
                // Only the opening brace is passed over, so a hole nested in foreign braces is
                // still found: with i = 3, "{{i}}" becomes "{3}".
                from = open + 1;
                open = text.IndexOf('{', from);
                continue;
            }

            sb.Append(text, from, open - from);
            AppendValue(sb, inner.ToString());
            from = close + 1;
            open = text.IndexOf('{', from);
        }

        sb.Append(text, from, text.Length - from);
        return sb.ToString();
    }

    /// <summary>
    /// When the whole text is one <c>{name}</c> naming a field of a row or list item, that field's
    /// JSON value with its own type (a vector stays an array, a number a number).
    /// </summary>
    public bool TryWhole(string text, out JsonElement value)
    {
        value = default;
        // A second opening brace means several holes, as in "{a}{b}", which only Apply can join
        // into text.
        if (text.Length < 3 || text[0] != '{' || text[^1] != '}' || text.IndexOf('{', 1) >= 0)
        {
            return false;
        }

        var name = text[1..^1].Trim();
        // An index, column or row number has no JSON element, so "{i}" gives false here even
        // though the name is known.
        if (!IsName(name) || !TryLookup(name, out var v) || v.Json is not { } json)
        {
            return false;
        }

        value = json;
        return true;
    }

    /// <summary>The names visible here, innermost first, for complaints.</summary>
    public string Known()
    {
        var names = new List<string>();
        for (var s = this; s is not null; s = s.Outer)
        {
            if (s.Name is { } n)
            {
                names.Add(n);
            }

            names.Add("i");
            if (s.Grid)
            {
                names.Add("col");
                names.Add("row");
            }

            // A field in both the row and the defaults is added twice; Distinct below removes the
            // repeat.
            foreach (var e in new[] { s._row, s._defaults })
            {
                if (e is { ValueKind: JsonValueKind.Object } obj)
                {
                    foreach (var p in obj.EnumerateObject())
                    {
                        // With a named index the dotted form is shown too, such as "reward
                        // (L.reward)", since that form still reaches the field when an inner copy
                        // hides the plain name.
                        names.Add(s.Name is null ? p.Name : $"{p.Name} ({s.Name}.{p.Name})");
                    }
                }
            }

            if (s._value is not null)
            {
                names.Add("value");
            }
        }

        return string.Join(", ", names.Distinct());
    }

    /// <summary>Braces hold one of ours when they have a name in them and only name and arithmetic characters.</summary>
    private static bool IsToken(ReadOnlySpan<char> inner)
    {
        var letter = false;
        foreach (var c in inner)
        {
            if (char.IsAsciiLetter(c) || c == '_')
            {
                letter = true;
            }
            else if (!(char.IsAsciiDigit(c) || c is '.' or ' ' or '+' or '-' or '*' or '/' or '%' or '(' or ')'))
            {
                return false;
            }
        }

        // Requiring a letter or underscore is what separates "{i+1}" from a format hole such as
        // "{0}" or an all-number "{1+2}", which stay as written.
        return letter;
    }

    private static bool IsName(string s)
    {
        if (s.Length == 0 || !(char.IsAsciiLetter(s[0]) || s[0] == '_'))
        {
            return false;
        }

        foreach (var c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '.'))
            {
                return false;
            }
        }

        // Dots may only separate non-empty parts, so "L.reward" is a name while "L." and "L..x"
        // are not.
        return !s.EndsWith('.') && !s.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>
    /// A bare name may stand for any JSON kind and is written as text, strings without their quotes
    /// and numbers as spelled in the data. Anything else must work out to a whole number.
    /// </summary>
    private void AppendValue(StringBuilder sb, string inner)
    {
        var trimmed = inner.Trim();
        if (IsName(trimmed))
        {
            var v = Lookup(trimmed, inner);
            if (v.Json is { } json)
            {
                sb.Append(json.ValueKind switch
                {
                    JsonValueKind.String => json.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => json.GetRawText(),
                });
            }
            else
            {
                sb.Append(v.Int.ToString(CultureInfo.InvariantCulture));
            }

            return;
        }

        sb.Append(new Arithmetic(this, inner).Evaluate().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The token is the hole's full text, used only in the message, so a bad name inside an
    /// expression is reported with the expression around it.
    /// </summary>
    private Value Lookup(string name, string token) =>
        TryLookup(name, out var v) ? v : throw new DataFault($"'{{{token}}}' names nothing here (known: {Known()})");

    private bool TryLookup(string name, out Value value)
    {
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        if (dot > 0)
        {
            // "L.reward": the field of the copy whose index is named L.
            var owner = name[..dot];
            var field = name[(dot + 1)..];
            for (var s = this; s is not null; s = s.Outer)
            {
                if (s.Name == owner)
                {
                    // The nearest copy with that name decides alone: if it lacks the field, the
                    // search does not go on outwards. "L.i" is its index; other fields skip the
                    // index and grid names and go straight to the data.
                    return s.TryOwn(field, fieldsOnly: field != "i", out value);
                }
            }

            value = default;
            return false;
        }

        // Each scope is asked in full before the next one out, so an inner default hides an outer
        // row's field. With outer index 2 named L and inner index 5, "{i}" is 5 and "{L}" is 2.
        for (var s = this; s is not null; s = s.Outer)
        {
            if (s.TryOwn(name, fieldsOnly: false, out value))
            {
                return true;
            }
        }

        value = default;
        return false;
    }

    private bool TryOwn(string name, bool fieldsOnly, out Value value)
    {
        value = default;
        if (!fieldsOnly)
        {
            // Index and grid names come before the data, so a row field called "i" is hidden by
            // the index.
            if (name == Name || name == "i")
            {
                value = new Value(Index, null);
                return true;
            }

            if (Grid && name is "col" or "row")
            {
                value = new Value(name == "col" ? Col : Row, null);
                return true;
            }
        }

        // The row comes before the defaults, and a property present in the row wins even when its
        // value is null.
        if (_row is { ValueKind: JsonValueKind.Object } r && r.TryGetProperty(name, out var f))
        {
            value = new Value(0, f);
            return true;
        }

        if (_defaults is { ValueKind: JsonValueKind.Object } d && d.TryGetProperty(name, out var g))
        {
            value = new Value(0, g);
            return true;
        }

        if (_value is { } item && name == "value")
        {
            value = new Value(0, item);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Json decides which half counts: when it is null the number is in Int, otherwise Int is an
    /// unused 0.
    /// </summary>
    private readonly record struct Value(long Int, JsonElement? Json);

    /// <summary>Whole-number arithmetic on names and numbers: + - * / % and parentheses.</summary>
    private ref struct Arithmetic(Substitution scope, string text)
    {
        private readonly Substitution _scope = scope;
        private readonly string _text = text;
        private int _at;

        /// <summary>
        /// Precedence comes from the call order: Sum calls Product, which calls Unary, which calls
        /// Sum again inside parentheses. With i = 3, "i*2+1" gives 7. All share the position _at,
        /// and characters left over at the end, as in "i 2", are a fault.
        /// </summary>
        public long Evaluate()
        {
            var v = Sum();
            Skip();
            if (_at != _text.Length)
            {
                throw Fault($"unexpected '{_text[_at]}'");
            }

            return v;
        }

        private long Sum()
        {
            var v = Product();
            while (true)
            {
                Skip();
                if (_at < _text.Length && _text[_at] is '+' or '-')
                {
                    var op = _text[_at++];
                    var r = Product();
                    // Folding into v as it goes makes the operators group from the left: 7-2-1 is
                    // 4, not 6.
                    v = op == '+' ? v + r : v - r;
                }
                else
                {
                    return v;
                }
            }
        }

        private long Product()
        {
            var v = Unary();
            while (true)
            {
                Skip();
                if (_at < _text.Length && _text[_at] is '*' or '/' or '%')
                {
                    var op = _text[_at++];
                    var r = Unary();
                    if (op != '*' && r == 0)
                    {
                        throw Fault("division by zero");
                    }

                    // Division drops the fraction towards zero and the remainder takes the left
                    // side's sign: with i = 7, "-i/2" is -3 and "-i%2" is -1.
                    v = op switch { '*' => v * r, '/' => v / r, _ => v % r };
                }
                else
                {
                    return v;
                }
            }
        }

        private long Unary()
        {
            Skip();
            if (_at < _text.Length && _text[_at] == '-')
            {
                _at++;
                // Recursing allows repeated signs such as "--i" and binds the minus tighter than
                // "*". There is no leading plus: "+i" ends in the "unexpected" fault below.
                return -Unary();
            }

            if (_at < _text.Length && _text[_at] == '(')
            {
                _at++;
                var v = Sum();
                Skip();
                if (_at >= _text.Length || _text[_at] != ')')
                {
                    throw Fault("a '(' is not closed");
                }

                _at++;
                return v;
            }

            var start = _at;
            // Digits, letters and dots are taken as one word, so "1.5" and "2x" are refused whole
            // instead of being split.
            while (_at < _text.Length && (char.IsAsciiLetterOrDigit(_text[_at]) || _text[_at] is '_' or '.'))
            {
                _at++;
            }

            if (start == _at)
            {
                throw Fault(_at < _text.Length ? $"unexpected '{_text[_at]}'" : "a number or name is missing at the end");
            }

            var word = _text[start.._at];
            if (char.IsAsciiDigit(word[0]))
            {
                // Signs were consumed above, so plain digits are enough here; a number too large
                // for a long also fails and is reported.
                return long.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw Fault($"'{word}' is not a whole number");
            }

            var v2 = _scope.Lookup(word, _text);
            if (v2.Json is not { } json)
            {
                return v2.Int;
            }

            // Stricter than a bare name: the string "5" or the number 1.5 can be inserted as text
            // but not calculated with.
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var whole)
                ? whole
                : throw Fault($"'{word}' is {JsonValues.Describe(json)}, not a whole number");
        }

        private void Skip()
        {
            while (_at < _text.Length && _text[_at] == ' ')
            {
                _at++;
            }
        }

        private readonly DataFault Fault(string problem) => new($"cannot work out '{{{_text}}}': {problem}");
    }
}
