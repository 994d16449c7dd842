/*
 * Checks how prefabs and repeats in scene JSON turn into real objects: which values an instance
 * takes over, which the scene overrides, and where references point. The tests write prefabs and a
 * scene into a TempAssets, build the scene, and inspect the returned roots, or the exception if a
 * reference is refused. Several share the Wheel and Tractor prefabs, and Tractor contains a Wheel,
 * so both files must be present whenever Tractor is built. Changing either constant shifts
 * expected names, positions and counts in those tests.
 */
using System.Numerics;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Scenes;

public sealed class JsonPrefabTests
{
    /// <summary>
    /// A single number for the scale applies to all three axes. The target "." means the wheel
    /// itself, wherever the wheel is placed.
    /// </summary>
    private const string Wheel = """
        { "version": 1, "root": { "name": "Wheel", "scale": 0.5, "components": [ { "type": "Probe", "title": "wheel", "target": "." } ] } }
        """;

    /// <summary>
    /// Its paths are read from the prefab's root, where the Probe sits. A built tractor holds three
    /// Probes: on the root, on Cab and on the nested wheel. The parallel test relies on that count.
    /// </summary>
    private const string Tractor = """
        { "version": 1, "root": {
            "name": "Tractor", "tag": "Vehicle", "position": [0, 1, 0],
            "components": [ { "type": "Probe", "count": 1, "title": "base", "target": "Cab", "arrows": ["Cab/Seat", "."] } ],
            "children": [
              { "name": "Cab", "components": [ { "type": "Probe", "title": "cab" } ], "children": [ { "name": "Seat" } ] },
              { "prefab": "Wheel", "name": "FrontWheel", "position": [0, 0, 2] }
            ] } }
        """;

    [Fact]
    public void InstancesTakeOverridesAndKeepTheirOwnReferences()
    {
        // Red changes nearly everything an instance can change, and Blue changes only its name, so
        // Blue shows whether Red's overrides leak into the prefab. Red's cab points at
        // "/Blue/Cab", which comes later in the scene, so references can be resolved only once the
        // later objects exist.
        using var assets = new TempAssets().Prefab("Tractor", Tractor).Prefab("Wheel", Wheel).Scene("Farm", """
            { "version": 1, "objects": [
              { "prefab": "Tractor", "name": "Red", "position": [5, 0, 0], "active": false,
                "components": { "Probe": { "count": 7 }, "Counter": { "lastArg": 3 } },
                "set": {
                  "Cab": { "name": "Cabin", "components": { "Probe": { "title": "red cab", "target": "/Blue/Cab" } } },
                  "FrontWheel": { "scale": [2, 2, 2], "tag": "Wheel" }
                },
                "children": [ { "name": "Trailer", "components": [ { "type": "Probe", "target": "/Red/Cabin/Seat" } ] } ] },
              { "prefab": "Tractor", "name": "Blue" }
            ] }
            """);

        var roots = assets.Build("Farm");
        var red = roots[0];
        var blue = roots[1];

        // Overrides on the instance root.
        Assert.Equal("Red", red.Name);
        Assert.Equal("Vehicle", red.Tag);
        Assert.False(red.ActiveSelf);
        // The override replaces the prefab's position (0, 1, 0) and is not added to it; a sum
        // would give a y of 1.
        Assert.Equal(new Vector3(5, 0, 0), red.Transform.LocalPosition);
        var redProbe = red.GetComponent<Probe>()!;
        Assert.Equal(7, redProbe.count);
        Assert.Equal("base", redProbe.title);
        // The prefab has no Counter, so naming one in the overrides adds it to this instance.
        Assert.Equal(3, red.GetComponent<Counter>()!.lastArg);
        // An override of a component the prefab already has changes it in place and must not add a
        // second one.
        Assert.Single(red.GetComponents<Probe>());

        // Overrides on children, and extra children after the prefab's own.
        Assert.Equal(["Cabin", "FrontWheel", "Trailer"], red.Children.Select(c => c.Name));
        var cabin = red.GetChild(0);
        Assert.Equal("red cab", cabin.GetComponent<Probe>()!.title);
        Assert.Same(blue.GetChild(0), cabin.GetComponent<Probe>()!.target);
        Assert.Equal(new Vector3(2, 2, 2), red.GetChild(1).Transform.LocalScale);
        Assert.Equal("Wheel", red.GetChild(1).Tag);
        // The trailer is written in the scene, so its path uses the new name: "/Red/Cabin/Seat".
        Assert.Same(cabin.GetChild(0), red.GetChild(2).GetComponent<Probe>()!.target);

        // The untouched instance has the prefab's values; relative paths point into each instance.
        Assert.Equal(new Vector3(0, 1, 0), blue.Transform.LocalPosition);
        Assert.Equal(1, blue.GetComponent<Probe>()!.count);
        Assert.Null(blue.GetComponent<Counter>());
        Assert.Equal("cab", blue.GetChild(0).GetComponent<Probe>()!.title);
        // The prefab's own reference still says "Cab", yet it finds the child that the scene
        // renamed to "Cabin". Renaming a child must not break references inside the prefab.
        Assert.Same(cabin, redProbe.target);
        Assert.Equal(new[] { cabin.GetChild(0), red }, redProbe.arrows!);
        Assert.Same(blue.GetChild(0), blue.GetComponent<Probe>()!.target);

        // The nested prefab: its own values, the outer prefab's override, its "." is its own root.
        var wheel = blue.GetChild(1);
        Assert.Equal("FrontWheel", wheel.Name);
        // The position comes from Tractor's entry for the wheel, and the scale checked next comes
        // from the Wheel prefab, so the two layers are merged.
        Assert.Equal(new Vector3(0, 0, 2), wheel.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), wheel.Transform.LocalScale);
        Assert.Same(wheel, wheel.GetComponent<Probe>()!.target);
    }

    [Fact]
    public void GridExpandsIntoRealChildrenWithNamesAndPositions()
    {
        // Three columns by two rows give six patches, which take the place of the repeat entry
        // between Gate and Fence, eight children in all. Columns run fastest. The name beside
        // "repeat" wins over the one in the template.
        using var assets = new TempAssets().Scene("Field", """
            { "version": 1, "objects": [ { "name": "FieldArea", "children": [
              { "name": "Gate" },
              { "repeat": { "grid": [3, 2], "spacing": [2, 5] }, "name": "Patch_{col}_{row}",
                "template": { "name": "ignored", "tag": "Patch", "position": [10, 0, 0],
                  "components": [ { "type": "Probe", "count": "{i}", "title": "patch {i}", "target": "/FieldArea/Gate" } ],
                  "children": [ { "name": "Crop" } ] } },
              { "name": "Fence" }
            ] } ] }
            """);

        var field = assets.Build("Field")[0];

        Assert.Equal(8, field.ChildCount);
        Assert.Equal(["Gate", "Patch_0_0", "Patch_1_0", "Patch_2_0", "Patch_0_1", "Patch_1_1", "Patch_2_1", "Fence"], field.Children.Select(c => c.Name));
        var patch = field.FindChild("Patch_1_1")!;
        // Column 1 and row 1 add 1 * 2 to x and 1 * 5 to z, on top of the template's (10, 0, 0).
        Assert.Equal(new Vector3(12, 0, 5), patch.Transform.LocalPosition);
        Assert.Equal("Patch", patch.Tag);
        // The index is row * 3 + column, here 1 * 3 + 1 = 4. The placeholder is written as a
        // string but fills an int field.
        Assert.Equal(4, patch.GetComponent<Probe>()!.count);
        Assert.Equal("patch 4", patch.GetComponent<Probe>()!.title);
        Assert.Same(field.GetChild(0), patch.GetComponent<Probe>()!.target);
        Assert.Equal("Crop", patch.GetChild(0).Name);
        // Child 1 is Patch_0_0. Each patch needs its own Crop, or a change to one would show in
        // the others.
        Assert.NotSame(field.GetChild(1).GetChild(0), patch.GetChild(0));
        Assert.Equal(6, field.GetComponentsInChildren<Probe>().Count);
    }

    [Fact]
    public void RowOfPrefabsAtTheSceneRootsNumbersFromStart()
    {
        // "start" shifts the number put in for {i}, so names and counts run from 1 to 3.
        using var assets = new TempAssets().Prefab("Wheel", Wheel).Scene("Row", """
            { "version": 1, "objects": [
              { "repeat": { "count": 3, "step": [0, 0, 1.5], "start": 1 }, "name": "Wheel{i}",
                "template": { "prefab": "Wheel", "position": [1, 0, 0], "components": { "Probe": { "count": "{i}" } } } } ] }
            """);

        var roots = assets.Build("Row");

        Assert.Equal(["Wheel1", "Wheel2", "Wheel3"], roots.Select(r => r.Name));
        Assert.Equal([1, 2, 3], roots.Select(r => r.GetComponent<Probe>()!.count));
        // The offset ignores "start" and counts copies from zero: the third wheel is at 2 * 1.5 =
        // 3, not 4.5.
        Assert.Equal(new Vector3(1, 0, 3), roots[2].Transform.LocalPosition);
        Assert.Same(roots[2], roots[2].GetComponent<Probe>()!.target);
    }

    [Fact]
    public void NestedRowsOfPrefabsExpandWithSubstitutedOverrides()
    {
        // The outer repeat has another repeat as its template. {i} takes the inner index, so T0 to
        // T2 appear twice, and siblings may share a name.
        using var assets = new TempAssets().Prefab("Tractor", Tractor).Prefab("Wheel", Wheel).Scene("Yard", """
            { "version": 1, "objects": [ { "name": "Yard", "children": [
              { "repeat": { "count": 2, "step": [0, 0, 10] }, "template": {
                "repeat": { "count": 3, "step": [4, 0, 0] }, "name": "T{i}",
                "template": { "prefab": "Tractor", "set": { "Cab": { "name": "Cab{i}", "tag": "Cab" } } } } }
            ] } ] }
            """);

        var yard = assets.Build("Yard")[0];

        Assert.Equal(["T0", "T1", "T2", "T0", "T1", "T2"], yard.Children.Select(c => c.Name));
        // Child 5 is inner copy 2 of outer copy 1: x is 2 * 4, z is 1 * 10, and y is the 1 from
        // the Tractor prefab, since offsets add to it.
        Assert.Equal(new Vector3(8, 1, 10), yard.GetChild(5).Transform.LocalPosition);
        Assert.Equal("Cab2", yard.GetChild(5).GetChild(0).Name);
        Assert.Same(yard.GetChild(5).GetChild(0), yard.GetChild(5).GetComponent<Probe>()!.target);
    }

    [Fact]
    public void PrefabsAreSharedSafelyAcrossParallelBuilds()
    {
        using var assets = new TempAssets().Prefab("Tractor", Tractor).Prefab("Wheel", Wheel).Scene("Fleet", """
            { "version": 1, "objects": [ { "repeat": { "count": 50 }, "name": "T{i}", "template": { "prefab": "Tractor" } } ] }
            """);

        var results = new int[16];
        // Each build writes only its own slot of the array, so the results need no lock.
        Parallel.For(0, results.Length, i => results[i] = assets.Build("Fleet").Sum(r => r.GetComponentsInChildren<Probe>().Count));

        // Fifty tractors with three Probes each make 150; a lower or higher number would mean that
        // builds disturbed each other.
        Assert.All(results, n => Assert.Equal(150, n));
    }

    [Fact]
    public void ButtonPropertiesAndBindingsCanBeOverriddenOnAnInstance()
    {
        // The prefab writes "Interactable" and the scene "interactable"; both reach the same
        // property, as case is ignored.
        using var assets = new TempAssets()
            .Prefab("LevelButton", """
                { "version": 1, "root": { "name": "LevelButton", "components": [ { "type": "Button", "Interactable": false } ] } }
                """)
            .Scene("Menu", """
                { "version": 1, "objects": [
                  { "name": "Menu", "components": [ { "type": "Counter" } ] },
                  { "prefab": "LevelButton", "components": { "Button": { "interactable": true, "OnClick": [ { "target": "/Menu", "handler": "Counter.Pick", "arg": 4 } ] } } }
                ] }
                """);

        var roots = assets.Build("Menu");
        var button = roots[1].GetComponent<Button>()!;

        Assert.True(button.Interactable);
        var binding = Assert.Single(button.OnClick.Bindings);
        // The binding holds the Counter component itself, not the Menu object that the path names.
        Assert.Same(roots[0].GetComponent<Counter>(), binding.Target);
        Assert.Equal("Counter.Pick", binding.Name);
        Assert.Equal(4, binding.Argument);
    }

    /// <summary>
    /// A prefab file may not point outside itself, even at objects that exist: Yard and Shed are
    /// both in the scene below. Only the last row stays inside and fails because nothing is there.
    /// An override written in a scene may use an absolute path, as Red's cab does above.
    /// </summary>
    [Theory]
    [InlineData("/Yard", "is absolute")]
    [InlineData("..", "leaves the prefab")]
    [InlineData("../Shed", "leaves the prefab")]
    [InlineData("Cab", "no object at path 'Cab'")]
    public void PrefabReferencesStayInsideTheInstance(string path, string problem)
    {
        using var assets = new TempAssets()
            .Prefab("Tractor", $$"""{ "version": 1, "root": { "name": "Tractor", "components": [ { "type": "Probe", "target": "{{path}}" } ] } }""")
            .Scene("Farm", """{ "version": 1, "objects": [ { "name": "Yard", "children": [ { "name": "Shed" }, { "prefab": "Tractor", "name": "T1" } ] } ] }""");

        var ex = Assert.Throws<Grainwick.Platform.Scenes.SceneDataException>(() => assets.Build("Farm"));

        // The fault is in the prefab's text, so that file is named, while the object path tells
        // which instance in the scene met it.
        Assert.Equal("prefabs/Tractor.prefab.json", ex.File);
        Assert.Equal("/Yard/T1", ex.ObjectPath);
        Assert.Equal("Probe.target", ex.Field);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }
}
