/*
 * Builds scenes from JSON and checks three things: variants that alter a base scene, the place
 * named by each fault, and the limits on nesting. The tests write scenes and prefabs to temporary
 * assets and call Build, which returns the root objects without a running world. Ground is the
 * base shared by the variants and by most of the override faults, so a change to its names or
 * order affects the paths and indexes used in all of them.
 */
using System.Numerics;
using System.Text;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Tests.Scenes;

public sealed class JsonBaseSceneTests
{
    /// <summary>
    /// The repetition gives Patch0 to Patch2 after Centre, so Field has four children and a patch's
    /// child index is its number plus one. Each Probe's count is that number. The camera's target
    /// is a root listed later, so references can only be settled once all the roots exist.
    /// </summary>
    private const string Ground = """
        { "version": 1, "objects": [
          { "name": "Camera", "components": [ { "type": "Probe", "title": "follow", "target": "/Tractor" }, { "type": "Counter" } ] },
          { "name": "Field", "children": [
            { "name": "Centre" },
            { "repeat": { "count": 3 }, "name": "Patch{i}", "template": { "name": "P", "components": [ { "type": "Probe", "count": "{i}" } ],
              "children": [ { "name": "FurrowA", "active": false }, { "name": "FurrowB", "active": false } ] } } ] },
          { "name": "Tractor", "position": [0, 0, 0], "children": [ { "name": "Plough", "components": [ { "type": "Probe", "flag": false } ] } ] }
        ] }
        """;

    [Fact]
    public void AVariantIsItsBaseWithOverridesByPathAndItsOwnObjects()
    {
        // The overrides cover a plain path, a wildcard in one step and in two, a component removed
        // with null, and a path without its leading slash.
        using var assets = new TempAssets().Scene("Ground", Ground).Scene("Heavy", """
            { "version": 1, "base": "Ground",
              "set": {
                "/Camera": { "position": [1, 2, 3], "components": { "Counter": null, "Probe": { "title": "fixed" } } },
                "/Field/Patch*": { "tag": "Worked", "components": { "Probe": { "flag": true } } },
                "/Field/Patch*/Furrow*": { "active": true },
                "Tractor/Plough": { "components": { "Probe": { "target": "/Autopilot" } } }
              },
              "objects": [ { "name": "Autopilot", "components": [ { "type": "Probe", "target": "/Tractor" } ] } ] }
            """);

        var roots = assets.Build("Heavy");

        // The variant's own objects come after those of its base, so the base's roots keep their
        // indexes.
        Assert.Equal(["Camera", "Field", "Tractor", "Autopilot"], roots.Select(r => r.Name));
        var camera = roots[0];
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.LocalPosition);
        Assert.Null(camera.GetComponent<Counter>());
        var cameraProbe = Assert.Single(camera.GetComponents<Probe>());
        // An override replaces only the fields it gives: the title changes, but the target from
        // the base still points to the tractor.
        Assert.Equal(("fixed", roots[2]), (cameraProbe.title, cameraProbe.target));

        // The wildcard reaches the three patches and their furrows, not the centre.
        var field = roots[1];
        Assert.Equal("Untagged", field.GetChild(0).Tag);
        Assert.Null(field.GetChild(0).GetComponent<Probe>());
        foreach (var patch in field.Children.Skip(1))
        {
            Assert.Equal("Worked", patch.Tag);
            Assert.True(patch.GetComponent<Probe>()!.flag);
            Assert.All(patch.Children, f => Assert.True(f.ActiveSelf));
        }

        // Child 3 is Patch2, so its count is 2. The override set the flag on this same Probe and
        // must have left the repeated value alone.
        Assert.Equal(2, field.GetChild(3).GetComponent<Probe>()!.count);
        // A base object can refer to an object that only the variant adds, so the target is looked
        // up after the two have been joined.
        Assert.Same(roots[3], roots[2].GetChild(0).GetComponent<Probe>()!.target);
    }

    [Fact]
    public void TheBaseSceneItselfIsUnchangedByItsVariants()
    {
        using var assets = new TempAssets().Scene("Ground", Ground).Scene("Variant", """
            { "version": 1, "base": "Ground", "set": { "/Field/Patch*/Furrow*": { "active": true } } }
            """);

        // The variant is built first on purpose: if its overrides leaked into shared data for the
        // base, the furrows built next would be active.
        _ = assets.Build("Variant");
        var roots = assets.Build("Ground");

        Assert.All(roots[1].Children.Skip(1).SelectMany(p => p.Children), f => Assert.False(f.ActiveSelf));
        Assert.NotNull(roots[0].GetComponent<Counter>());
    }

    /// <summary>
    /// The columns are a label, the scene's JSON, the object path, the field and a part of the
    /// message. The object path is null where the fault belongs to the scene as a whole, as with a
    /// base or a set path that matches nothing.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Faults() => new()
    {
        { "no such base", """{ "version": 1, "base": "Nowhere" }""", null, "base", "no scene 'Nowhere' (scenes/Nowhere.scene.json)" },
        { "base cycle", """{ "version": 1, "base": "Bad" }""", null, "base", "base scene cycle: scenes/Bad.scene.json -> scenes/Bad.scene.json" },
        { "set path misses", """{ "version": 1, "base": "Ground", "set": { "/Field/Tree*": { "active": false } } }""", null, "set./Field/Tree*", "no object at '/Field/Tree*'" },
        { "set path twice", """{ "version": 1, "base": "Ground", "set": { "/Tractor": { "active": false }, "/Tractor": { "active": true } } }""", null, "set./Tractor", "given twice" },
        { "remove what is not there", """{ "version": 1, "base": "Ground", "set": { "/Tractor": { "components": { "Counter": null } } } }""", "/Tractor", "components.Counter", "there is no Counter to remove" },
        { "header key twice", """{ "version": 1, "base": "Ground", "base": "Ground" }""", null, "base", "given twice" },
        { "version twice", """{ "version": 1, "version": 1, "objects": [] }""", null, "version", "given twice" },
        { "neither objects nor base", """{ "version": 1 }""", null, "objects", "a scene needs \"objects\"" },
        { "component type twice", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "type": "Probe", "type": "Counter" } ] } ] }""", "/A", "components[0].type", "given twice" },
        { "override component twice", """{ "version": 1, "base": "Ground", "set": { "/Tractor": { "components": { "Probe": {}, "Probe": {} } } } }""", "/Tractor", "components.Probe", "given twice" },
        { "binding key twice", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "type": "Counter" }, { "type": "Probe", "changed": [ { "handler": "Button.NoSuch", "handler": "Counter.Bump" } ] } ] } ] }""", "/A", "Probe.changed[0].handler", "given twice" },
        { "repetition key twice", """{ "version": 1, "objects": [ { "repeat": { "count": 1 }, "template": { "name": "A" }, "template": { "name": "B" } } ] }""", "objects[0]", "template", "given twice" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultsNameTheFileObjectAndField(string @case, string scene, string? objectPath, string? field, string problem)
    {
        // The label only tells the cases apart in the test results.
        _ = @case;
        // The scene under test is saved as "Bad", which is why the cycle case can name itself as
        // its own base.
        using var assets = new TempAssets().Scene("Ground", Ground).Scene("Bad", scene);

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Bad"));

        Assert.Equal(("scenes/Bad.scene.json", objectPath, field), (ex.File, ex.ObjectPath, ex.Field));
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void PrefabsNestedPastTheCapAreRefusedWithoutExhaustingTheStack()
    {
        // 2,000 prefabs, each holding an instance of the next: built by recursion this overflowed the stack.
        using var assets = new TempAssets();
        for (var k = 0; k < 2000; k++)
        {
            // P0 holds P1, P1 holds P2 and so on, and P1999 ends the chain with a plain object.
            // The chain is therefore finite, and only its depth can be the reason for refusal.
            assets.Prefab($"P{k}", k == 1999
                ? """{ "version": 1, "root": { "name": "Leaf" } }"""
                : $$"""{ "version": 1, "root": { "name": "N{{k}}", "children": [ { "prefab": "P{{k + 1}}" } ] } }""");
        }

        assets.Scene("Deep", """{ "version": 1, "objects": [ { "prefab": "P0" } ] }""");

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Deep"));

        Assert.Equal("prefab", ex.Field);
        // P0 is the first level, so the prefab numbered MaxNesting is the first one past the cap,
        // and the message ends with it. The middle of the chain is shortened so that the text
        // stays readable.
        Assert.Contains($"prefab instances nest more than {JsonSceneBuilder.MaxNesting} deep (P0 -> P1 -> P2 -> ... -> P{JsonSceneBuilder.MaxNesting})", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ObjectsNestedPastTheCapAreRefused()
    {
        // Each prefab adds 100 levels, so the JSON stays shallow while the tree grows deep.
        var chain = new StringBuilder();
        for (var d = 0; d < 100; d++)
        {
            // Each pass opens an object and its children array, and both stay open. The prefabs
            // below close them with the same number of endings, so the two counts of 100 must stay
            // equal.
            chain.Append("""{ "name": "C", "children": [ """);
        }

        using var assets = new TempAssets()
            .Prefab("Tall", $$"""{ "version": 1, "root": { "name": "T", "children": [ {{chain}}{ "prefab": "Tall2" }{{string.Concat(Enumerable.Repeat(" ] }", 100))}} ] } }""")
            .Prefab("Tall2", $$"""{ "version": 1, "root": { "name": "T", "children": [ {{chain}}{ "prefab": "Tall3" }{{string.Concat(Enumerable.Repeat(" ] }", 100))}} ] } }""")
            .Prefab("Tall3", $$"""{ "version": 1, "root": { "name": "T", "children": [ {{chain}}{ "name": "End" }{{string.Concat(Enumerable.Repeat(" ] }", 100))}} ] } }""")
            .Scene("Deep", """{ "version": 1, "objects": [ { "prefab": "Tall" } ] }""");

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Deep"));

        Assert.Contains($"objects nest more than {JsonSceneBuilder.MaxDepth} deep", ex.Problem, StringComparison.Ordinal);
    }
}
