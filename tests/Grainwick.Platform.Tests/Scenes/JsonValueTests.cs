/*
 * Checks how JSON text becomes component fields, scene references and data assets, and how faults
 * in it are reported. Scene values are built straight through TempAssets.Build without a world,
 * data assets go through LoadData, and the template test needs a host because it instantiates a
 * copy. Probe and SequenceData supply the members to fill, and the asserts compare them with the
 * literals in the JSON. Object paths resolve to the built instances themselves, so references are
 * checked by identity.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Tests.Scenes;

public sealed class JsonValueTests
{
    [Fact]
    public void EveryValueKindIsReadIntoTheComponent()
    {
        using var assets = new TempAssets().Scene("Values", """
            {
              // Comments are allowed: scene files are written by hand.
              "version": 1,
              "objects": [
                { "name": "Target", "tag": "Machine", "active": false,
                  "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "components": [ { "type": "Button", "interactable": false }, { "type": "Counter" } ],
                  "children": [ { "name": "Arrow", "scale": [1, 2, 3] } ] },
                { "name": "Holder", "components": [ {
                  "type": "Probe",
                  "count": -7, "big": 9000000000, "small": 12, "tiny": 255,
                  "speed": 1.5, "precise": 0.125, "flag": true, "title": "Field 3",
                  "crop": "Corn", "sides": "Left, Right",
                  "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "q": [0, 90, 0],
                  "levels": [3, 1, 2], "names": ["a", "b"],
                  "payouts": [ { "coins": 5, "crops": ["Rice", 0] }, { "label": "x" } ],
                  "payout": { "coins": 10, "label": "ten", "size": { "w": 2, "h": 3 } },
                  "size": { "w": 4 },
                  "target": "/Target", "arrows": ["Target/Arrow", null, "/Target"],
                  "button": "Target", "anchor": "/Target/Arrow", "maybe": 4,
                  "LetterPause": 2, "enabled": false,
                  "changed": [ { "target": "/Target", "handler": "Counter.Pick", "arg": 9 } ]
                } ] }
              ]
            }
            """);

        // Target is declared before Holder, and the roots come back in that order, so the indexes
        // below rely on it.
        var roots = assets.Build("Values");

        Assert.Equal(["Target", "Holder"], roots.Select(r => r.Name));
        var target = roots[0];
        Assert.Equal("Machine", target.Tag);
        Assert.False(target.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.LocalPosition);
        // A single number for scale is applied to all three axes, while the child Arrow gives them
        // separately.
        Assert.Equal(new Vector3(2, 2, 2), target.Transform.LocalScale);
        // Rotation is written as Euler angles in degrees but held as a quaternion, so the angle is
        // compared to three decimals after converting back.
        Assert.Equal(90f, target.Transform.LocalEulerAngles.Y, 3);
        Assert.False(target.GetComponent<Button>()!.Interactable);
        Assert.Equal(new Vector3(1, 2, 3), target.GetChild(0).Transform.LocalScale);
        // Holder gives neither tag nor active flag, so it gets the untagged default and is active.
        Assert.Equal(SceneObject.Untagged, roots[1].Tag);
        Assert.True(roots[1].ActiveSelf);

        var p = roots[1].GetComponent<Probe>()!;
        Assert.Same(roots[1], p.Owner);
        Assert.Equal(-7, p.count);
        Assert.Equal(9_000_000_000L, p.big);
        Assert.Equal((short)12, p.small);
        Assert.Equal((byte)255, p.tiny);
        Assert.Equal(1.5f, p.speed);
        Assert.Equal(0.125, p.precise);
        Assert.True(p.flag);
        Assert.Equal("Field 3", p.title);
        Assert.Equal(Crop.Corn, p.crop);
        // Flag names separated by commas are combined: Left (1) and Right (2) give 3.
        Assert.Equal(Sides.Left | Sides.Right, p.sides);
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1, 2, 3), p.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.v4);
        Assert.Equal(90f, Transform.ToEuler(p.q).Y, 3);
        Assert.Equal([3, 1, 2], p.levels!);
        Assert.Equal(["a", "b"], p.names);
        Assert.Equal(2, p.payouts!.Count);
        // Enum values may be given by name or number: "Rice" is read by name, and 0 is the value
        // of Wheat.
        Assert.Equal([Crop.Rice, Crop.Wheat], p.payouts[0].crops);
        Assert.Equal("x", p.payouts[1].label);
        Assert.Equal(10, p.payout!.coins);
        Assert.Equal(3f, p.payout.size.h);
        Assert.Equal(4f, p.size.w);
        Assert.Same(target, p.target);
        // Paths work with or without a leading slash from Holder, and a null entry keeps its place
        // in the array instead of being dropped.
        Assert.Equal(new SceneObject?[] { target.GetChild(0), null, target }, p.arrows!);
        // A path names an object; when the field's type is a component, the reader takes that
        // component from the object. The Transform field below follows the same rule.
        Assert.Same(target.GetComponent<Button>(), p.button);
        Assert.Same(target.GetChild(0).Transform, p.anchor);
        Assert.Equal(4, p.maybe);
        // LetterPause is a property with a setter, so scene data can fill properties as well as
        // fields.
        Assert.Equal(2, p.LetterPause);
        Assert.False(p.Enabled);
        var binding = Assert.Single(p.changed.Bindings);
        // The handler text "Counter.Pick" selects the Counter on the target object, and the
        // argument is kept with the binding until the event fires.
        Assert.Same(target.GetComponent<Counter>(), binding.Target);
        Assert.Equal(9, binding.Argument);
    }

    /// <summary>
    /// An explicit null is accepted for an object reference, an array, a nested class, a string and
    /// a nullable number, and leaves each of them null.
    /// </summary>
    [Fact]
    public void NullClearsReferencesAndCollections()
    {
        using var assets = new TempAssets().Scene("Nulls", """
            { "version": 1, "objects": [ { "name": "A", "components": [
              { "type": "Probe", "target": null, "levels": null, "payout": null, "title": null, "maybe": null } ] } ] }
            """);

        var p = assets.Build("Nulls")[0].GetComponent<Probe>()!;

        Assert.Null(p.target);
        Assert.Null(p.levels);
        Assert.Null(p.payout);
        Assert.Null(p.title);
        Assert.Null(p.maybe);
    }

    [Fact]
    public void DataAssetIsReadIntoItsClass()
    {
        using var assets = new TempAssets().Resource("Ad Sequence.json", """
            { "hideAds": true, "consent": "Wheat", "gameName": "Grainwick",
              "sequence": [ { "coins": 1, "crops": ["Corn"] }, { "coins": 2, "size": { "w": 320, "h": 50 } } ],
              "_size": { "w": 1, "h": 2 } }
            """);

        var data = assets.Source.LoadData<SequenceData>("Ad Sequence");

        Assert.True(data.hideAds);
        // Consent starts as Rice in SequenceData, so Wheat can only have come from the file,
        // although its numeric value is 0.
        Assert.Equal(Crop.Wheat, data.consent);
        // The key "gameName" reaches the property GameName despite the different first letter.
        Assert.Equal("Grainwick", data.GameName);
        Assert.Equal([1, 2], data.sequence.Select(s => s.coins));
        Assert.Equal([Crop.Corn], data.sequence[0].crops);
        Assert.Equal(50f, data.sequence[1].size.h);
        Assert.Equal(2f, data._size.h);
    }

    [Theory]
    [InlineData("""{ "sequence": [ { "coins": 1 }, { "crops": ["Barley"] } ] }""", "sequence[1].crops[0]", "Barley")]
    [InlineData("""{ "hideAds": 1 }""", "hideAds", "true or false")]
    [InlineData("""{ "volume": 1 }""", "volume", "no public field")]
    [InlineData("""[ 1 ]""", null, "JSON object")]
    public void DataAssetFaultsNameTheField(string json, string? field, string problem)
    {
        using var assets = new TempAssets().Resource("Ad Sequence.json", json);

        var ex = Assert.Throws<SceneDataException>(() => assets.Source.LoadData<SequenceData>("Ad Sequence"));

        // The fault names the file relative to the assets root, with folder and extension,
        // although the caller asked for just "Ad Sequence".
        Assert.Equal("resources/Ad Sequence.json", ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TemplateFromResourcesCopiesWithItsReferences()
    {
        using var assets = new TempAssets().Resource("Prefabs/Interstitial.prefab.json", """
            { "version": 1, "root": { "name": "Interstitial", "components": [ { "type": "Probe", "target": "Close" } ],
              "children": [ { "name": "Close", "components": [ { "type": "Button" } ] } ] } }
            """);
        using var host = assets.Host();

        var template = host.World.Scenes.LoadTemplate("Prefabs/Interstitial");
        var copy = host.World.Instantiate(template);

        // A second load returns the same template object, so changing a template would affect
        // later users of it.
        Assert.Same(template, host.World.Scenes.LoadTemplate("Prefabs/Interstitial"));
        Assert.Same(template.GetChild(0), template.GetComponent<Probe>()!.target);
        // The copy's reference must point at its own Close child. If it still pointed at the
        // template's child, code acting on the copy would change the shared template.
        Assert.Same(copy.GetChild(0), copy.GetComponent<Probe>()!.target);
        Assert.True(copy.ActiveInHierarchy);
        // The template stays inactive in the hierarchy, while the copy made from it is active.
        Assert.False(template.ActiveInHierarchy);
    }
}
