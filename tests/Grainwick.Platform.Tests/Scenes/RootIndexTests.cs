using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Tests.Scenes;

public sealed class RootIndexTests
{
    /// <summary>Roots named so that some names repeat: every third name comes back later, and one name fills a run.</summary>
    private static List<SceneObject> Roots(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new SceneObject(i % 3 == 2 ? $"N{i / 3}" : i % 97 == 5 ? "Same" : $"N{i}"))];

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(1000, true)]
    [InlineData(70_000, false)]
    [InlineData(70_000, true)]
    public void EveryNameFindsItsFirstRootAsAWalkWould(int count, bool hashesGiven)
    {
        var roots = Roots(count);
        using var index = new RootIndex(roots, hashesGiven ? [.. roots.Select(r => RootIndex.Hash(r.Name))] : null);

        foreach (var name in roots.Select(r => r.Name).Distinct())
        {
            Assert.Same(roots.First(r => r.Name == name), index.Find(name));
        }

        foreach (var missing in new[] { "", "n1", "N", $"N{count}", "Same ", "Sam" })
        {
            Assert.Null(index.Find(missing));
        }
    }

    public static TheoryData<string, string?, string?> References => new()
    {
        // reference, the path and tag of what it reaches, or the words of the fault
        { "/Gate", "/Gate first", null },
        { "/Gate/Hinge", "/Gate/Hinge first", null },
        { "Box/Lid", "/Box/Lid Untagged", null },
        { "/Bin/Lid", "/Bin/Lid Untagged", null },
        { "/Painted", "/Painted Untagged", null },
        { "/Crate", null, "no object at path '/Crate'" },
        { "/Box2", null, "no object at path '/Box2'" },
        { "/Plain", null, "no object at path '/Plain'" },
    };

    /// <summary>
    /// References from a scene to its roots after the tree is done: the first of two roots of a name,
    /// prefab instances renamed by their node and by their own "set", and a root renamed by a
    /// variant's "set" after roots that came later.
    /// </summary>
    [Theory]
    [MemberData(nameof(References))]
    public void SceneReferencesReachTheFirstRootOfANameAfterRenames(string reference, string? reached, string? fault)
    {
        using var assets = new TempAssets()
            .Prefab("Crate", """{ "version": 1, "root": { "name": "Crate", "children": [ { "name": "Lid" } ] } }""")
            .Scene("Yard", """
                { "version": 1, "objects": [
                  { "name": "Gate", "tag": "first", "children": [ { "name": "Hinge", "tag": "first" } ] },
                  { "name": "Gate", "children": [ { "name": "Hinge" } ] },
                  { "prefab": "Crate", "name": "Box" },
                  { "name": "Plain" },
                  { "prefab": "Crate", "name": "Box2", "set": { ".": { "name": "Bin" } } } ] }
                """)
            .Scene("Painted", $$"""
                { "version": 1, "base": "Yard",
                  "set": { "/Plain": { "name": "Painted" } },
                  "objects": [ { "name": "Holder", "components": [ { "type": "Probe", "target": "{{reference}}" } ] } ] }
                """);

        if (fault is not null)
        {
            var ex = Assert.Throws<SceneDataException>(() => assets.Build("Painted"));
            Assert.Contains(fault, ex.Message, StringComparison.Ordinal);
            return;
        }

        var roots = assets.Build("Painted");
        var target = roots[^1].GetComponent<Probe>()!.target!;
        Assert.Equal(reached, $"{target.Path} {target.Tag}");
    }
}
