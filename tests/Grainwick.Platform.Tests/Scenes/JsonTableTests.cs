/*
 * Tests scenes whose objects and array fields are repeated from a JSON table, a list inside a row
 * or a plain count. Each test writes its files through TempAssets and builds the scene; sound
 * input is checked on the built roots, faulty input on the File, Field and Problem of the
 * SceneDataException. LevelScene and LevelTable belong together: the scene's placeholders name the
 * table's columns, and the values expected in the first test follow from the table's formulas, so
 * a change to one needs a change to the others.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Tests.Scenes;

public sealed class JsonTableTests
{
    /// <summary>
    /// A string that is one placeholder takes the row's value with its type, so "{start}" fills a
    /// vector, while a placeholder among other text is written into it, as in "Level_{kind}". The
    /// repeating node's own "name" wins over the one in its template, "ignored" or "x". In the list
    /// repetition b is the position and value the element, with L still in reach. "finishes" puts a
    /// null before a repetition that starts at row 1, so its 1 + 75 entries stay lined up with the
    /// level numbers.
    /// </summary>
    private const string LevelScene = """
        { "version": 1, "objects": [
          { "repeat": { "table": "levels/levels", "as": "L" }, "name": "Level{L}",
            "template": { "name": "ignored", "tag": "Level_{kind}", "active": "{open}", "position": "{start}", "rotation": [0, "{yaw}", 0],
              "components": [ { "type": "Probe", "title": "{text}", "count": "{reward}", "speed": "{target}", "crop": "{crop}", "v3": "{start}", "names": "{bundles}" } ],
              "children": [
                { "name": "Finish", "position": [0, 0, "{L * 2}"] },
                { "repeat": { "list": "{bundles}", "as": "b" }, "name": "Bundle{L}_{b}",
                  "template": { "name": "x", "components": [ { "type": "Probe", "title": "{value} of level {L}", "count": "{100 * L + b}" } ] } }
              ] } },
          { "name": "Controller", "components": [ { "type": "LevelArrays",
            "starts": { "repeat": { "table": "levels/levels" }, "item": "{start}" },
            "rotations": { "repeat": { "table": "levels/levels" }, "item": [0, "{yaw}", 0] },
            "texts": { "repeat": { "table": "levels/levels" }, "item": "{text}" },
            "rewards": { "repeat": { "table": "levels/levels" }, "item": "{reward}" },
            "targets": { "repeat": { "table": "levels/levels" }, "item": "{target}" },
            "roots": { "repeat": { "count": 76 }, "item": "/Level{i}" },
            "finishes": [ null, { "repeat": { "table": "levels/levels", "start": 1 }, "item": "/Level{i}/Finish" } ],
            "probes": { "repeat": { "table": "levels/levels", "as": "L" }, "item": "Level{L}" } } ] }
        ] }
        """;

    /// <summary>76 rows, row 0 the placeholder that takes the defaults; level L carries L % 3 bundles.</summary>
    private static string LevelTable()
    {
        var sb = new StringBuilder("""
            { "version": 1,
              "defaults": { "start": [0, 0, 0], "yaw": 0, "text": "", "reward": 0, "target": 0, "kind": "none", "crop": "Wheat", "open": false, "bundles": [] },
              "rows": [ {}
            """);
        // Starts at 1 because row 0 is the empty object already written, which is also why each
        // appended row can begin with a comma.
        for (var l = 1; l <= 75; l++)
        {
            // Level 37 gets one bundle (37 % 3 = 1), level 74 gets two, and multiples of 3 get an
            // empty list.
            var bundles = string.Join(", ", Enumerable.Range(0, l % 3).Select(b => $"\"crate{b}\""));
            // With two dollar signs, single braces are literal JSON and double ones are holes. The
            // invariant culture keeps the minus sign of the third coordinate valid JSON. Level 37
            // gives yaw 148, reward 137, target 0.7, kind "drive" and crop "Corn".
            sb.Append(CultureInfo.InvariantCulture, $$"""
                , { "start": [{{l}}, 0.5, {{-l}}], "yaw": {{l * 4}}, "text": "Plough field {{l}}", "reward": {{100 + l}}, "target": 0.{{l % 10}}, "kind": "{{(l % 3 == 0 ? "field" : "drive")}}", "crop": "{{(l > 60 ? "Rice" : "Corn")}}", "open": {{(l == 1 ? "true" : "false")}}, "bundles": [{{bundles}}] }
                """);
        }

        return sb.Append("] }").ToString();
    }

    [Fact]
    public void ATableOf76RowsMakes76LevelRootsAndFillsEveryArray()
    {
        using var assets = new TempAssets().Write("levels/levels.json", LevelTable()).Scene("GamePlay", LevelScene);

        var roots = assets.Build("GamePlay");

        // 76 level roots plus the Controller, which comes last at index 76.
        Assert.Equal(77, roots.Count);
        Assert.Equal(Enumerable.Range(0, 76).Select(l => $"Level{l}"), roots.Take(76).Select(r => r.Name));

        // The placeholder row takes the defaults.
        var zero = roots[0];
        Assert.Equal("Level_none", zero.Tag);
        Assert.Equal(Vector3.Zero, zero.Transform.LocalPosition);
        // The default bundle list is empty, so the list repetition makes no children and Finish
        // stands alone.
        Assert.Equal(["Finish"], zero.Children.Select(c => c.Name));

        // A row's values keep their JSON type: a vector, a bool, an enum, a number, a list.
        var l37 = roots[37];
        Assert.Equal("Level_drive", l37.Tag);
        Assert.False(l37.ActiveSelf);
        Assert.True(roots[1].ActiveSelf);
        Assert.Equal(new Vector3(37, 0.5f, -37), l37.Transform.LocalPosition);
        var p37 = l37.GetComponent<Probe>()!;
        Assert.Equal(("Plough field 37", 137, 0.7f, Crop.Corn), (p37.title, p37.count, p37.speed, p37.crop));
        Assert.Equal(new Vector3(37, 0.5f, -37), p37.v3);
        Assert.Equal(["crate0"], p37.names!);
        Assert.Equal(Crop.Rice, roots[61].GetComponent<Probe>()!.crop);
        // The child's z is "{L * 2}", so 37 gives 74.
        Assert.Equal(new Vector3(0, 0, 74), l37.GetChild(0).Transform.LocalPosition);

        // A repetition over a list in the row keeps the outer index.
        var l74 = roots[74];
        Assert.Equal(["Finish", "Bundle74_0", "Bundle74_1"], l74.Children.Select(c => c.Name));
        var crate = l74.GetChild(2).GetComponent<Probe>()!;
        // 100 * 74 + 1 = 7401, with 74 from the outer repetition and 1 from the inner.
        Assert.Equal(("crate1 of level 74", 7401), (crate.title, crate.count));

        // The per-level arrays: one entry per row, 0 the placeholder.
        var arrays = roots[76].GetComponent<LevelArrays>()!;
        Assert.Equal(76, arrays.starts.Length);
        Assert.Equal(new Vector3(12, 0.5f, -12), arrays.starts[12]);
        // Level 12 has yaw 4 * 12 = 48. The dot product of two unit quaternions is near 1 when
        // they match, which leaves room for rounding.
        Assert.True(Quaternion.Dot(Transform.FromEuler(new Vector3(0, 48, 0)), arrays.rotations[12]) > 0.9999f);
        Assert.Equal(("", "Plough field 75"), (arrays.texts[0], arrays.texts[75]));
        Assert.Equal(Enumerable.Range(0, 76).Select(l => l == 0 ? 0 : 100 + l), arrays.rewards);
        // 45 % 10 = 5, so the table holds 0.5.
        Assert.Equal(0.5f, arrays.targets[45]);
        Assert.Equal(roots.Take(76), arrays.roots);
        Assert.Equal(76, arrays.finishes.Length);
        Assert.Null(arrays.finishes[0]);
        // The element type decides what a path yields: the same sort of reference gives an object
        // in "roots", its Transform here and its Probe in the next assertion.
        Assert.Same(roots[9].GetChild(0).Transform, arrays.finishes[9]);
        Assert.Same(l37.GetComponent<Probe>(), arrays.probes[37]);
    }

    /// <summary>
    /// Five outer copies, m = 0 to 4, each hold fifteen inner ones, p = 1 to 15. With a count,
    /// "start" shifts the index and leaves the number of copies alone. The name i means the
    /// innermost index, so inner nodes reach the outer one through m.
    /// </summary>
    [Fact]
    public void NestedRepetitionsSeeTheOuterIndicesAndWorkOutArithmetic()
    {
        using var assets = new TempAssets().Scene("Modes", """
            { "version": 1, "objects": [
              { "repeat": { "count": 5, "as": "m" }, "name": "Mode{i}",
                "template": { "name": "x", "components": [ { "type": "Probe", "levels": { "repeat": { "count": 15, "start": "{15*m+1}" }, "item": "{i}" } } ],
                  "children": [
                  { "repeat": { "count": 15, "start": 1, "as": "p" }, "name": "L{i}",
                    "template": { "name": "x", "components": [ { "type": "Probe", "count": "{15*m+p}", "title": "Mode{m}/L{i}: {(15*m+p-1)/15} {(p - 1) % 3} {-m + 2*(p-1)}, {0} kept" } ] } }
                ] } }
            ] }
            """);

        var roots = assets.Build("Modes");

        Assert.Equal(["Mode0", "Mode1", "Mode2", "Mode3", "Mode4"], roots.Select(r => r.Name));
        var l = roots[2].FindChild("L4")!.GetComponent<Probe>()!;
        // m = 2 and p = 4 give 15 * 2 + 4 = 34.
        Assert.Equal(34, l.count);
        // Whole-number division gives (34 - 1) / 15 = 2, then (4 - 1) % 3 = 0 and -2 + 2 * 3 = 4.
        // "{0}" is left as plain text.
        Assert.Equal("Mode2/L4: 2 0 4, {0} kept", l.title);
        // The start is itself worked out, 15 * 4 + 1 = 61, so the fifteen entries run to 75.
        Assert.Equal(Enumerable.Range(61, 15), roots[4].GetComponent<Probe>()!.levels!);
        // Child 14 is the copy with p = 15, since p starts at 1: 60 + 15 = 75.
        Assert.Equal(75, roots[4].GetChild(14).GetComponent<Probe>()!.count);
    }

    /// <summary>
    /// A row holds a label, the faulty node, then the expected object path, field and part of the
    /// message. A fault in a node's "repeat" block is placed at objects[0], one met while expanding
    /// a copy at objects[0][0], and one inside a component at the object's path, /A. "{3 / i}"
    /// fails in the first copy, where i is 0.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults() => new()
    {
        { "unknown name", """{ "repeat": { "table": "t" }, "template": { "name": "R{lvel}" } }""", "objects[0][0]", "name", "'{lvel}' names nothing here (known: i, level, text)" },
        { "division by zero", """{ "repeat": { "count": 2 }, "template": { "name": "R{3 / i}" } }""", "objects[0][0]", "name", "division by zero" },
        { "arithmetic on text", """{ "repeat": { "table": "t" }, "template": { "name": "R{text + 1}" } }""", "objects[0][0]", "name", "'text' is the string \"a\", not a whole number" },
        { "repeat key twice", """{ "repeat": { "count": 2, "count": 3 }, "template": { "name": "R" } }""", "objects[0]", "repeat.count", "given twice" },
        { "two kinds", """{ "repeat": { "count": 2, "table": "t" }, "template": { "name": "R" } }""", "objects[0]", "repeat", "either" },
        { "start past the rows", """{ "repeat": { "table": "t", "start": 3 }, "template": { "name": "R" } }""", "objects[0]", "repeat.start", "outside the 2 rows" },
        { "no such table", """{ "repeat": { "table": "levels/none" }, "template": { "name": "R" } }""", "objects[0]", "repeat.table", "no table 'levels/none' (levels/none.json)" },
        { "as shadows i", """{ "repeat": { "count": 2, "as": "i" }, "template": { "name": "R" } }""", "objects[0]", "repeat.as", "not a plain name" },
        { "array repetition without item", """{ "name": "A", "components": [ { "type": "Probe", "levels": { "repeat": { "count": 2 } } } ] }""", "/A", "Probe.levels.item", "needs \"item\"" },
        { "array repetition item fault", """{ "name": "A", "components": [ { "type": "Probe", "levels": { "repeat": { "table": "t" }, "item": "{text}" } } ] }""", "/A", "Probe.levels.item (copy 0)", "expected a whole number (int), found the string \"a\"" },
        { "grid in an array", """{ "name": "A", "components": [ { "type": "Probe", "levels": { "repeat": { "grid": [2, 2] }, "item": 1 } } ] }""", "/A", "Probe.levels.repeat.grid", "has no grid" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultsNameTheFileObjectAndField(string @case, string node, string objectPath, string field, string problem)
    {
        _ = @case;
        // Table t has two rows, so a start of 3 lies outside it. Its first row's text is "a", the
        // value quoted by the faults that use text where a number is needed.
        using var assets = new TempAssets()
            .Write("t.json", """{ "version": 1, "defaults": { "level": 0, "text": "" }, "rows": [ { "level": 1, "text": "a" }, { "level": 2 } ] }""")
            .Scene("Bad", $$"""{ "version": 1, "objects": [ {{node}} ] }""");

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Bad"));

        // The scene is the file named even when a table is missing, because the bad reference
        // stands in the scene.
        Assert.Equal("scenes/Bad.scene.json", ex.File);
        Assert.Equal(objectPath, ex.ObjectPath);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// A fault inside the table names the table's path, not that of the scene using it. The field
    /// includes the row index where a row is at fault: "b" in the second row becomes rows[1].b,
    /// because "defaults" has no such key.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": 1, "rows": [ { "a": 1 } ], "extra": 1 }""", "extra", "unknown key")]
    [InlineData("""{ "version": 1, "rows": [ { "a": 1 } ], "rows": [] }""", "rows", "given twice")]
    [InlineData("""{ "version": 1, "defaults": { "a": 0 }, "rows": [ { "a": 1 }, { "b": 1 } ] }""", "rows[1].b", "not in \"defaults\"")]
    [InlineData("""{ "version": 1, "rows": [ { "a": 1, "a": 2 } ] }""", "rows[0].a", "given twice")]
    [InlineData("""{ "version": 1, "rows": [ 3 ] }""", "rows[0]", "expected a row object")]
    [InlineData("""{ "rows": [] }""", "version", "needs \"version\"")]
    public void ABrokenTableNamesItsFileAndField(string table, string field, string problem)
    {
        using var assets = new TempAssets().Write("levels/levels.json", table).Scene("S", """
            { "version": 1, "objects": [ { "repeat": { "table": "levels/levels" }, "template": { "name": "R{i}" } } ] }
            """);

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("S"));

        Assert.Equal("levels/levels.json", ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }
}
