/*
 * Checks a parsed table file and exposes its rows and optional defaults to whatever walks them.
 * Read is the way in: it tests the root, the keys, the version, the defaults and then each row,
 * and calls the private constructor only when all pass. A fault is thrown as a SceneDataException
 * naming the file and the field. Rows and Defaults are views into the ParsedFile's document, so
 * the table is usable only until that file is disposed.
 */
using System.Text.Json;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// A table of rows that a repetition walks: <c>{ "version": 1, "defaults": { ... }, "rows": [ { ... } ] }</c>.
/// A row's missing fields take the defaults; when defaults are given, a row may name no other field,
/// so that a misspelt field is caught.
/// </summary>
internal sealed class DataTable
{
    private DataTable(ParsedFile file, JsonElement rows, JsonElement? defaults)
    {
        File = file;
        Rows = rows;
        Defaults = defaults;
        Count = rows.GetArrayLength();
    }

    public ParsedFile File { get; }

    /// <summary>The rows, a JSON array of objects.</summary>
    public JsonElement Rows { get; }

    public JsonElement? Defaults { get; }

    public int Count { get; }

    public static DataTable Read(ParsedFile file)
    {
        var root = file.Document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file.File, null, null, $"a table file is a JSON object, not {JsonValues.Describe(root)}");
        }

        // Slots follow the order of the key names, so slot 1 holds the defaults; a key left out
        // stays null, which the checks below tell apart from a wrong kind.
        var slots = new JsonElement?[3];
        if (JsonKeys.Read(root, ["version", "defaults", "rows"], slots, out var twice) is { } bad)
        {
            throw new SceneDataException(file.File, null, bad, twice ? JsonKeys.GivenTwice : "unknown key in a table file (it has \"version\", \"defaults\" and \"rows\")");
        }

        JsonElement? version = slots[0], defaults = slots[1], rows = slots[2];

        // TryGetInt32 also refuses fractions such as 1.5, so they end in the same version fault.
        if (version is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out var n) || n != JsonAssetSource.FormatVersion)
        {
            throw new SceneDataException(file.File, null, "version", version is null
                ? $"a table file needs \"version\": {JsonAssetSource.FormatVersion}"
                : $"version {version.Value.GetRawText()} is not readable here (this loader reads version {JsonAssetSource.FormatVersion})");
        }

        if (defaults is { } d && d.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file.File, null, "defaults", $"expected an object of field values, found {JsonValues.Describe(d)}");
        }

        if (defaults is { } dd)
        {
            CheckUnique(file, dd, "defaults");
        }

        if (rows is not { ValueKind: JsonValueKind.Array } list)
        {
            throw new SceneDataException(file.File, null, "rows", rows is null ? "a table needs \"rows\": [ { ... } ]" : $"expected an array of rows, found {JsonValues.Describe(rows.Value)}");
        }

        var i = 0;
        foreach (var row in list.EnumerateArray())
        {
            var at = $"rows[{i}]";
            if (row.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(file.File, null, at, $"expected a row object, found {JsonValues.Describe(row)}");
            }

            CheckUnique(file, row, at);
            // Empty defaults still count as given, so any field in a row is then refused. With
            // defaults naming only "speed", a second row holding "sped" is reported at
            // rows[1].sped.
            if (defaults is { } known)
            {
                foreach (var p in row.EnumerateObject())
                {
                    if (!known.TryGetProperty(p.Name, out _))
                    {
                        throw new SceneDataException(file.File, null, $"{at}.{p.Name}", "the field is not in \"defaults\" (a misspelt field?)");
                    }
                }
            }

            i++;
        }

        return new DataTable(file, list, defaults);
    }

    /// <summary>
    /// JsonDocument keeps repeated properties and a lookup finds the last, so without this check an
    /// earlier value would be lost silently. Names compare by case, and objects nested inside a
    /// field are not looked into.
    /// </summary>
    private static void CheckUnique(ParsedFile file, JsonElement obj, string at)
    {
        HashSet<string>? seen = null;
        foreach (var p in obj.EnumerateObject())
        {
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
            {
                throw new SceneDataException(file.File, null, $"{at}.{p.Name}", JsonKeys.GivenTwice);
            }
        }
    }
}
