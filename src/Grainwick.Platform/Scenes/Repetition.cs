/*
 * Reads and checks a "repeat" object, then answers for each copy which values it sees and where it
 * goes. Read is the only way to get an instance: it goes through the keys in file order, checks
 * the rules that span several keys once all are known, and works out Count last. Callers then ask
 * Copy and Offset for k from 0 to Count - 1. Both compute from k alone and change nothing, so
 * copies can be asked for in any order.
 */
using System.Numerics;
using System.Text.Json;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// What a <c>"repeat"</c> says: how many copies, how they are placed, and what each copy's
/// <see cref="Substitution"/> holds. One reader serves object repetitions and array repetitions.
/// </summary>
internal sealed class Repetition
{
    /// <summary>
    /// At most one of _items and _table is set, because Read accepts a single kind; both are null
    /// for a count or a grid.
    /// </summary>
    private JsonElement? _items;
    private DataTable? _table;

    private Repetition()
    {
    }

    /// <summary>
    /// The final number of copies, with the rows skipped by Start already taken off; 0 is valid and
    /// makes nothing.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>Columns of a grid; 0 for a row, a table or a list.</summary>
    public int Cols { get; private set; }

    /// <summary>
    /// For a count or a grid this only shifts the index. For a table or a list it is the first row
    /// used, so it also lowers Count.
    /// </summary>
    public int Start { get; private set; }

    /// <summary>
    /// Distance from one copy to the next in a row, table or list; a grid leaves it zero.
    /// </summary>
    public Vector3 Step { get; private set; }

    /// <summary>
    /// X separates columns and Y separates rows, which run along the Z axis. With 3 columns and
    /// spacing [2, 5], copy 4 sits in column 1, row 1, at (2, 0, 5).
    /// </summary>
    public Vector2 Spacing { get; private set; }

    /// <summary>The index's own name, given by "as".</summary>
    public string? As { get; private set; }

    /// <summary>
    /// Reads a repeat object. Its numbers and names may use the outer copies' values ("start":
    /// "{15*m+1}", "list": "{crates}"). Faults are DataFaults located below "repeat".
    /// </summary>
    public static Repetition Read(JsonElement repeat, Substitution? outer, JsonAssetSource? source, bool placed, int maxCopies)
    {
        if (repeat.ValueKind != JsonValueKind.Object)
        {
            throw new DataFault($"expected {{ \"count\": n }}, {{ \"grid\": [cols, rows] }}, {{ \"table\": name }} or {{ \"list\": [ ... ] }}, found {JsonValues.Describe(repeat)}");
        }

        // Only the outer substitution matters here; without a builder this scope cannot resolve
        // scene objects.
        var scope = new ReadScope(null, null, null, outer);
        var r = new Repetition();
        int? count = null;
        int rows = 0;
        string? table = null;
        var kinds = 0;
        // EnumerateObject yields a repeated key each time it occurs, so duplicates have to be
        // caught by hand.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Span<float> pair = stackalloc float[2];
        foreach (var p in repeat.EnumerateObject())
        {
            try
            {
                if (!seen.Add(p.Name))
                {
                    throw new DataFault(JsonKeys.GivenTwice);
                }

                // Expanding first lets a lone token stand for a whole JSON value, so "{crates}"
                // can arrive below as an array.
                var value = scope.Expand(p.Value);
                switch (p.Name)
                {
                    case "count":
                        count = (int)JsonValues.GetInteger(value, scope, 0, maxCopies, "count");
                        kinds++;
                        break;
                    case "start":
                        // Half the int range leaves room for Start + k: with a million copies the
                        // highest index is 1,073,741,823 + 999,999, still an int.
                        r.Start = (int)JsonValues.GetInteger(value, scope, int.MinValue / 2, int.MaxValue / 2, "start");
                        break;
                    case "as":
                        var name = JsonValues.GetString(value, "a name for the index");
                        r.As = IsPlainName(name) ? name : throw new DataFault($"'{name}' is not a plain name (letters, digits and _, not starting with a digit)");
                        break;
                    case "grid":
                        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
                        {
                            throw new DataFault($"expected [cols, rows], found {JsonValues.Describe(value)}");
                        }

                        // At least one column, so that Cols > 0 can mean "this is a grid" and the
                        // divisions by Cols never meet zero. Rows may be 0, which gives an empty
                        // grid.
                        r.Cols = (int)JsonValues.GetInteger(value[0], scope, 1, maxCopies, "cols");
                        rows = (int)JsonValues.GetInteger(value[1], scope, 0, maxCopies, "rows");
                        kinds++;
                        break;
                    case "table":
                        table = scope.Substitute(JsonValues.GetString(value, "a table name such as \"levels/levels\""));
                        kinds++;
                        break;
                    case "list":
                        r._items = value.ValueKind == JsonValueKind.Array ? value : throw new DataFault($"expected an array of items, found {JsonValues.Describe(value)}");
                        kinds++;
                        break;
                    // When copies are not placed, the guard fails and "step" falls through to the
                    // unknown-key fault, as does "spacing".
                    case "step" when placed:
                        r.Step = JsonValues.GetVector3(value, scope);
                        break;
                    case "spacing" when placed:
                        JsonValues.GetFloats(value, scope, pair);
                        r.Spacing = new Vector2(pair[0], pair[1]);
                        break;
                    default:
                        throw new DataFault(placed
                            ? "unknown key (a repetition has count, grid, table or list, and start, as, step or spacing)"
                            : "unknown key (an array's repetition has count, table or list, and start and as)");
                }
            }
            catch (DataFault f)
            {
                // Puts the key in front of what deeper readers noted: a bad second number in
                // "step" comes out as ".step[1]", and BuildRepetition reports it as
                // "repeat.step[1]".
                throw f.Within("." + p.Name);
            }
        }

        // Duplicates were refused above, so more than one here means different kinds were mixed,
        // and 0 means none was given.
        if (kinds != 1)
        {
            throw new DataFault("a repetition has either \"count\" (a row), \"grid\" (columns and rows), \"table\" (the rows of a table file) or \"list\" (the items of an array)");
        }

        if (!placed && r.Cols > 0)
        {
            throw new DataFault("an array's repetition has no grid").Within(".grid");
        }

        // Checked after the loop because the keys may come in any order. The test is on values, so
        // an all-zero step beside a grid passes like a missing one.
        if (r.Cols > 0 ? r.Step != Vector3.Zero : r.Spacing != Vector2.Zero)
        {
            throw new DataFault(r.Cols > 0 ? "a grid takes \"spacing\", not \"step\"" : "only a grid takes \"spacing\"").Within(r.Cols > 0 ? ".step" : ".spacing");
        }

        long total;
        if (table is not null)
        {
            if (source is null)
            {
                throw new DataFault("a data asset cannot repeat over a table").Within(".table");
            }

            try
            {
                r._table = source.FindTable(table);
            }
            catch (DataFault f)
            {
                throw f.Within(".table");
            }

            total = RowsFrom(r._table.Count, r.Start);
        }
        else if (r._items is { } items)
        {
            total = RowsFrom(items.GetArrayLength(), r.Start);
        }
        else
        {
            // Cols and rows are each within maxCopies, but their product may not fit an int:
            // 1,000,000 by 1,000,000 is 10^12. Hence the long, and the limit test before the cast.
            total = r.Cols > 0 ? (long)r.Cols * rows : count!.Value;
        }

        if (total > maxCopies)
        {
            throw new DataFault($"{total} copies is more than the {maxCopies} a file may make");
        }

        r.Count = (int)total;
        return r;
    }

    /// <summary>Copy k's values: its index, grid place, and its row or item.</summary>
    public Substitution Copy(int k, Substitution? outer)
    {
        // Start + k is both the index the copy sees and the row it reads: with start 2, copy 0
        // takes row 2. RowsFrom has made sure that these rows exist.
        if (_table is { } t)
        {
            var index = Start + k;
            return new Substitution(outer, As, index, 0, 0, false, t.Rows[index], t.Defaults, null);
        }

        if (_items is { } items)
        {
            var index = Start + k;
            var item = items[index];
            // An object item is passed twice, as a row with fields and as the whole item; any
            // other item has no fields to offer.
            return item.ValueKind == JsonValueKind.Object
                ? new Substitution(outer, As, index, 0, 0, false, item, null, item)
                : new Substitution(outer, As, index, 0, 0, false, null, null, item);
        }

        // Columns fill first: with 3 columns, copy 4 is column 1, row 1. Start moves the index but
        // not the grid place. Without a grid the column is simply k and the row 0.
        var col = Cols > 0 ? k % Cols : k;
        var row = Cols > 0 ? k / Cols : 0;
        return new Substitution(outer, As, Start + k, col, row, Cols > 0, null, null, null);
    }

    /// <summary>Where copy k goes, relative to the template's own position.</summary>
    public Vector3 Offset(int k) => Cols > 0
        ? new Vector3(k % Cols * Spacing.X, 0f, k / Cols * Spacing.Y)
        : Step * k;

    /// <summary>
    /// Rows left from start on: 5 rows with start 2 give 3 copies.
    /// </summary>
    private static long RowsFrom(int available, int start)
    {
        // A start equal to the number of rows is allowed and gives no copies.
        if (start < 0 || start > available)
        {
            throw new DataFault($"\"start\": {start} is outside the {available} rows").Within(".start");
        }

        return available - start;
    }

    private static bool IsPlainName(string s)
    {
        if (s.Length == 0 || char.IsAsciiDigit(s[0]))
        {
            return false;
        }

        foreach (var c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        // These four pass the character test but are still refused as an index name.
        return s is not ("i" or "col" or "row" or "value");
    }
}
