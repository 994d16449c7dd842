/*
 * Checks that faulty scene, prefab and data input fails with a SceneDataException that says where
 * the fault is. A test writes JSON into a TempAssets, asks it to build or load, and compares the
 * File, ObjectPath, Field and Problem of the exception, or its Message. Single mistakes inside a
 * scene are rows of Faults, with the text written out in full or made by WithProbe and Click, and
 * one theory checks them all. The other tests cover faults that need their own files or checks:
 * broken JSON, prefab cycles, a throwing constructor, refused names and missing files.
 */
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Tests.Scenes;

public sealed class JsonErrorTests
{
    /// <summary>
    /// The override rows of Faults depend on this shape: "Cab" exists and carries a Probe, so "set"
    /// can reach it, while "Cab/Door" does not exist. The prefab's root has no Probe of its own.
    /// </summary>
    private const string Prefabs = """
        { "version": 1, "root": { "name": "Tractor", "children": [ { "name": "Cab", "components": [ { "type": "Probe" } ] } ] } }
        """;

    /// <summary>One object "A" with the given component, inside a valid scene.</summary>
    private static string WithProbe(string fields) =>
        $$"""{ "version": 1, "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Probe", {{fields}} } ] } ] } ] }""";

    /// <summary>
    /// A null object path means the fault belongs to the scene as a whole, and a null field means
    /// no field is named. WithProbe puts its component on B below A, hence "/A/B"; Click puts its
    /// button on "/Play". Some values sit just past a limit: 256 for a byte, or 3000000000 where an
    /// int ends at 2147483647. The row with "count" and "Count" shows that field names match
    /// without regard to case, so the second is a repeat. The field "set..." is "set." followed by
    /// the override path "..".
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Faults => new()
    {
        // case, scene text, object path, field, words of the problem
        { "unknown component", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "type": "Tractr" } ] } ] }""", "/A", "components[0].type", "unknown component type 'Tractr'" },
        { "component without type", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "count": 1 } ] } ] }""", "/A", "components[0].type", "needs \"type\"" },
        { "unknown field", WithProbe("\"cuont\": 1"), "/A/B", "Probe.cuont", "no public field" },
        { "read-only property", WithProbe("\"Computed\": \"y\""), "/A/B", "Probe.Computed", "no public field" },
        { "string for int", WithProbe("\"count\": \"3\""), "/A/B", "Probe.count", "whole number" },
        { "fraction for int", WithProbe("\"count\": 3.5"), "/A/B", "Probe.count", "whole number" },
        { "int out of range", WithProbe("\"count\": 3000000000"), "/A/B", "Probe.count", "out of range" },
        { "byte out of range", WithProbe("\"tiny\": 256"), "/A/B", "Probe.tiny", "out of range" },
        { "null for int", WithProbe("\"count\": null"), "/A/B", "Probe.count", "found null" },
        { "number for bool", WithProbe("\"flag\": 1"), "/A/B", "Probe.flag", "true or false" },
        { "unknown enum name", WithProbe("\"crop\": \"Barley\""), "/A/B", "Probe.crop", "not a value of Crop" },
        { "undefined enum number", WithProbe("\"crop\": 3"), "/A/B", "Probe.crop", "not a value of Crop" },
        { "short vector", WithProbe("\"v3\": [1, 2]"), "/A/B", "Probe.v3", "3 numbers" },
        { "bad array element", WithProbe("\"levels\": [1, \"x\", 3]"), "/A/B", "Probe.levels[1]", "whole number" },
        { "bad nested field", WithProbe("\"payouts\": [ {}, { \"coins\": true } ]"), "/A/B", "Probe.payouts[1].coins", "whole number" },
        { "unknown nested field", WithProbe("\"payout\": { \"coin\": 1 }"), "/A/B", "Probe.payout.coin", "no public field" },
        { "field given twice", WithProbe("\"count\": 1, \"Count\": 2"), "/A/B", "Probe.count", "twice" },
        { "unsupported type", WithProbe("\"callback\": 1"), "/A/B", "Probe.callback", "cannot be written" },
        { "dangling reference", WithProbe("\"target\": \"/A/Nope\""), "/A/B", "Probe.target", "no object at path '/A/Nope'" },
        { "dangling relative reference", WithProbe("\"arrows\": [\"A/B\", \"B\"]"), "/A/B", "Probe.arrows[1]", "no object at path 'B'" },
        { "reference missing component", WithProbe("\"button\": \"/A\""), "/A/B", "Probe.button", "has no Button component" },
        { "reference not a string", WithProbe("\"target\": 5"), "/A/B", "Probe.target", "object path" },
        { "missing handler method", Click("""{ "target": "/A", "handler": "Counter.Bmp" }"""), "/Play", "Button.OnClick[0].handler", "no public method Bmp" },
        { "handler of unknown type", Click("""{ "target": "/A", "handler": "Countr.Bump" }"""), "/Play", "Button.OnClick[0].handler", "unknown component type 'Countr'" },
        { "handler target lacks component", Click("""{ "target": "/Play", "handler": "Counter.Bump" }"""), "/Play", "Button.OnClick[0].handler", "has no Counter component" },
        { "handler needs its int", Click("""{ "target": "/A", "handler": "Counter.Pick" }"""), "/Play", "Button.OnClick[0].handler", "takes an int" },
        { "handler takes no arg", Click("""{ "target": "/A", "handler": "Counter.Bump", "arg": 2 }"""), "/Play", "Button.OnClick[0].arg", "takes no argument" },
        { "handler with two params", Click("""{ "target": "/A", "handler": "Counter.Pair", "arg": 2 }"""), "/Play", "Button.OnClick[0].handler", "no public method Pair" },
        { "handler dangling target", Click("""{ "target": "/Nope", "handler": "Counter.Bump" }"""), "/Play", "Button.OnClick[0].target", "no object at path '/Nope'" },
        { "handler unknown key", Click("""{ "target": "/A", "handler": "Counter.Bump", "args": 1 }"""), "/Play", "Button.OnClick[0].args", "unknown key" },
        { "handler name without dot", Click("""{ "target": "/A", "handler": "Bump" }"""), "/Play", "Button.OnClick[0].handler", "ComponentType.Method" },
        { "unknown node key", """{ "version": 1, "objects": [ { "name": "A", "children": [ { "name": "B", "colour": "red" } ] } ] }""", "/A/B", "colour", "unknown key" },
        { "node key twice", """{ "version": 1, "objects": [ { "name": "A", "tag": "x", "tag": "y" } ] }""", "/A", "tag", "twice" },
        { "node without name", """{ "version": 1, "objects": [ { "name": "A", "children": [ { "tag": "x" } ] } ] }""", "/A/children[0]", "name", "needs a name" },
        { "name with slash", """{ "version": 1, "objects": [ { "name": "A/B" } ] }""", "objects[0]", "name", "'/'" },
        { "node not an object", """{ "version": 1, "objects": [ 3 ] }""", "objects[0]", null, "object node" },
        { "bad position", """{ "version": 1, "objects": [ { "name": "A", "position": [0, "up", 0] } ] }""", "/A", "position[1]", "number" },
        { "bad active", """{ "version": 1, "objects": [ { "name": "A", "active": "yes" } ] }""", "/A", "active", "true or false" },
        { "no version", """{ "objects": [] }""", null, "version", "needs \"version\"" },
        { "future version", """{ "version": 2, "objects": [] }""", null, "version", "version 2" },
        { "unknown top key", """{ "version": 1, "objects": [], "lights": [] }""", null, "lights", "unknown key" },
        { "objects not an array", """{ "version": 1, "objects": {} }""", null, "objects", "array" },
        { "repeat without count", """{ "version": 1, "objects": [ { "repeat": { "step": [1, 0, 0] }, "template": { "name": "P" } } ] }""", "objects[0]", "repeat", "either" },
        { "repeat negative count", """{ "version": 1, "objects": [ { "repeat": { "count": -1 }, "template": { "name": "P" } } ] }""", "objects[0]", "repeat.count", "out of range" },
        { "repeat too large", """{ "version": 1, "objects": [ { "repeat": { "grid": [100000, 100000] }, "template": { "name": "P" } } ] }""", "objects[0]", "repeat", "more than" },
        { "repeat without template", """{ "version": 1, "objects": [ { "repeat": { "count": 2 } } ] }""", "objects[0]", "template", "needs \"template\"" },
        { "missing prefab", """{ "version": 1, "objects": [ { "name": "A", "children": [ { "prefab": "Plough" } ] } ] }""", "/A/children[0]", "prefab", "no prefab 'Plough'" },
        { "prefab name escapes", """{ "version": 1, "objects": [ { "prefab": "../scenes/Bad" } ] }""", "objects[0]", "prefab", "not a plain relative name" },
        { "override path missing", """{ "version": 1, "objects": [ { "prefab": "Tractor", "set": { "Cab/Door": { "active": false } } } ] }""", "/Tractor", "set.Cab/Door", "no child at 'Cab/Door'" },
        { "override path leaves instance", """{ "version": 1, "objects": [ { "name": "A", "children": [ { "prefab": "Tractor", "set": { "..": { "tag": "x" } } } ] } ] }""", "/A/Tractor", "set...", "leaves the instance" },
        { "override unknown component", """{ "version": 1, "objects": [ { "prefab": "Tractor", "components": { "Plough": {} } } ] }""", "/Tractor", "components.Plough", "unknown component type" },
        { "override bad field", """{ "version": 1, "objects": [ { "prefab": "Tractor", "set": { "Cab": { "components": { "Probe": { "count": "many" } } } } } ] }""", "/Tractor/Cab", "Probe.count", "whole number" },
        { "override children key", """{ "version": 1, "objects": [ { "prefab": "Tractor", "set": { "Cab": { "children": [] } } } ] }""", "/Tractor/Cab", "children", "unknown key" },
    };

    /// <summary>
    /// Runs once for each row. An object whose name is known is given by its path, such as "/A".
    /// One that has no usable name yet is given by its place in the array: "objects[0]" at the top,
    /// "/A/children[0]" below a named parent. A prefab instance goes by the prefab's root name,
    /// "/Tractor", unless the scene renames it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultFailsTheLoadNamingFileObjectAndField(string @case, string scene, string? objectPath, string? field, string problem)
    {
        // The prefab is written for every row, although only the override rows use it; the others
        // are unaffected by it.
        using var assets = new TempAssets().Scene("Bad", scene).Prefab("Tractor", Prefabs);

        // Only the build is inside the assertion, so an exception while the files are being
        // written fails the test instead of passing as the expected fault.
        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Bad"));

        // Assert.True with a message is used here in place of Assert.Equal so that a failure names
        // the row and shows the value that was found.
        Assert.True(ex.File == "scenes/Bad.scene.json", $"{@case}: file {ex.File}");
        // This also covers null: a row without an object path passes only if the exception has
        // none either.
        Assert.True(objectPath == ex.ObjectPath, $"{@case}: object path {ex.ObjectPath} in: {ex.Message}");
        Assert.True(field == ex.Field, $"{@case}: field {ex.Field} in: {ex.Message}");
        // The row holds just a part of the problem text, so the wording around it can change
        // without breaking the test.
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        // The message must carry the place on its own, since a log may show nothing but the
        // message. It opens with the file, then a colon and a space.
        Assert.StartsWith("scenes/Bad.scene.json: ", ex.Message, StringComparison.Ordinal);
        // A null path has nothing to look for in the message; the comparison above has already
        // checked that the property is null.
        if (objectPath is not null)
        {
            Assert.Contains($"object {objectPath}", ex.Message, StringComparison.Ordinal);
        }

        if (field is not null)
        {
            Assert.Contains($"field {field}", ex.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void BadJsonGivesLineAndColumn()
    {
        // The comma between "A" and "tag" is missing, so the parser stops at the opening quote of
        // "tag". On the third line that quote follows four spaces, the brace, a space, the name
        // pair and another space, which makes it character 19 when counting from 1.
        using var assets = new TempAssets().Scene("Broken", "{ \"version\": 1,\n  \"objects\": [\n    { \"name\": \"A\" \"tag\": \"x\" }\n  ]\n}\n");

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Broken"));

        Assert.Equal("scenes/Broken.scene.json", ex.File);
        Assert.Contains("line 3, column 19", ex.Message, StringComparison.Ordinal);
        // System.Text.Json puts "LineNumber" in its own messages and counts it from zero. If that
        // text came through, the message would give two different positions for one fault.
        Assert.DoesNotContain("LineNumber", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BrokenPrefabJsonNamesThePrefabFile()
    {
        using var assets = new TempAssets()
            .Prefab("Tractor", """{ "version": 1, "root": { "name": "Tractor", } }""")
            .Scene("Farm", """{ "version": 1, "objects": [ { "prefab": "Tractor" } ] }""");

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Farm"));

        // The build was asked for "Farm", but the error must name the file that has to be edited.
        Assert.Equal("prefabs/Tractor.prefab.json", ex.File);
        Assert.Contains("invalid JSON at line 1", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PrefabCycleIsRefused()
    {
        // The scene opens A, a child of A opens B, and the root of B asks for A again while A is
        // still being expanded. Without a check this would never end.
        using var assets = new TempAssets()
            .Prefab("A", """{ "version": 1, "root": { "name": "A", "children": [ { "prefab": "B" } ] } }""")
            .Prefab("B", """{ "version": 1, "root": { "prefab": "A" } }""")
            .Scene("Loop", """{ "version": 1, "objects": [ { "prefab": "A" } ] }""");

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Loop"));

        // B is named because it holds the reference that closes the loop, not the scene or A,
        // where the chain began. The problem text lists the chain with the repeated prefab at both
        // ends.
        Assert.Equal("prefabs/B.prefab.json", ex.File);
        Assert.Equal("prefab", ex.Field);
        Assert.Contains("prefab cycle: A -> B -> A", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ConstructorFaultBecomesALoadError()
    {
        // Grumpy is found by its type name like other components, and then throws while it is
        // being created.
        using var assets = new TempAssets().Scene("Boom", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "type": "Grumpy" } ] } ] }""");

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Boom"));

        Assert.Equal("/A", ex.ObjectPath);
        // The loader keeps the type and message of the inner exception in the problem text, so the
        // cause is not lost when it becomes a SceneDataException.
        Assert.Contains("InvalidOperationException: not today", ex.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rule is about the form of a name, not only where it would lead. "./Menu" would stay
    /// inside the folder and is still refused, as are rooted paths, drive letters, backslashes and
    /// blank names.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("a/../../b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\x")]
    [InlineData("a\\..\\b")]
    [InlineData("./Menu")]
    [InlineData("")]
    [InlineData(" ")]
    public void NamesThatCouldLeaveTheAssetsFolderAreRefused(string name)
    {
        using var assets = new TempAssets().Write("secrets.scene.json", """{ "version": 1, "objects": [] }""").Write("secrets.json", "{}");

        // HasScene answers false for a bad name and does not throw. The three loading calls below
        // must throw, each with the same exception type, so that no kind of asset skips the check
        // on names.
        Assert.False(assets.Source.HasScene(name));
        Assert.Throws<SceneDataException>(() => assets.Build(name));
        Assert.Throws<SceneDataException>(() => assets.Source.LoadTemplate(name, TempAssets.Registry()));
        Assert.Throws<SceneDataException>(() => assets.Source.LoadData<SequenceData>(name));
    }

    [Fact]
    public void MissingFilesSayWhatIsMissing()
    {
        // The folder is left empty, so the names below are well formed but lead to nothing. Each
        // kind of asset has its own wording.
        using var assets = new TempAssets();

        Assert.False(assets.Source.HasScene("Menu"));
        Assert.Contains("no such scene", Assert.Throws<SceneDataException>(() => assets.Build("Menu")).Message, StringComparison.Ordinal);
        // The slash is allowed here: a subfolder in a name gives the "no such template" message,
        // not a refusal. The space in "Ad Sequence" below is accepted in the same way.
        Assert.Contains("no such template", Assert.Throws<SceneDataException>(() => assets.Source.LoadTemplate("Prefabs/Interstitial", TempAssets.Registry())).Message, StringComparison.Ordinal);
        Assert.Contains("no such data asset", Assert.Throws<SceneDataException>(() => assets.Source.LoadData<SequenceData>("Ad Sequence")).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives the button on "/Play" exactly one binding, so its faults are reported under
    /// "OnClick[0]". "/A" carries the Counter that a correct handler needs, and "/Play" is an
    /// existing target without one. The two dollar signs make double braces the insertion mark, so
    /// the single braces of the JSON stay as text.
    /// </summary>
    private static string Click(string binding) =>
        $$"""{ "version": 1, "objects": [ { "name": "A", "components": [ { "type": "Counter" } ] }, { "name": "Play", "components": [ { "type": "Button", "OnClick": [ {{binding}} ] } ] } ] }""";
}

/// <summary>A component whose constructor fails.</summary>
public sealed class Grumpy : Grainwick.Platform.Core.Component
{
    /// <summary>
    /// ConstructorFaultBecomesALoadError looks for both this exception type and this text, so
    /// change them together.
    /// </summary>
    public Grumpy() => throw new InvalidOperationException("not today");
}
