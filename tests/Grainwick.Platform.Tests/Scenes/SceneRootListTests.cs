using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Tests.Scenes;

/// <summary>When created, moves its object under another, moves another under it, or adds a root.</summary>
public sealed class Regrouper : Component
{
    public SceneObject? moveUnder;
    public SceneObject? takeIn;
    public bool addRoot;

    protected internal override void OnCreated()
    {
        Owner.SetParent(moveUnder ?? Owner.Parent);
        takeIn?.SetParent(Owner);
        if (addRoot)
        {
            var added = new SceneObject("Added");
            added.AddComponent<Ticker>();
            World.Scenes.AddRoot(added);
        }
    }
}

public sealed class SceneRootListTests
{
    public static TheoryData<string, string[]> Regroupings => new()
    {
        // the first root's Regrouper fields, and the scene's roots afterwards
        { "\"moveUnder\": \"/Base\"", ["B", "C", "Base"] },
        { "\"takeIn\": \"/B\"", ["A", "C", "Base"] },
        { "\"addRoot\": true", ["A", "B", "C", "Base", "Added"] },
    };

    /// <summary>
    /// A created callback that moves or adds roots while a loaded scene's roots are activated does
    /// not make the load skip or repeat any of the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Regroupings))]
    public void RootsMovedOrAddedWhileTheSceneActivatesAreEachActivatedOnce(string fields, string[] roots)
    {
        using var assets = new TempAssets().Scene("Yard", $$"""
            { "version": 1, "objects": [
              { "name": "A", "components": [ { "type": "Regrouper", {{fields}} }, { "type": "Ticker" } ] },
              { "name": "B", "components": [ { "type": "Ticker" } ] },
              { "name": "C", "components": [ { "type": "Ticker" } ] },
              { "name": "Base", "components": [ { "type": "Ticker" } ] } ] }
            """);
        using var host = assets.Host();
        host.LoadScene("Yard");
        host.Step();

        Assert.Equal(roots, host.World.Scenes.ActiveScene.Roots.Select(r => r.Name));
        var tickers = host.World.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Ticker>()).ToList();
        string[] owners = roots.Contains("Added") ? ["A", "Added", "B", "Base", "C"] : ["A", "B", "Base", "C"];
        Assert.Equal(owners, tickers.Select(t => t.Owner.Name).Order(StringComparer.Ordinal));
        Assert.All(tickers, t => Assert.Equal(1, t.frames));
    }

    [Fact]
    public void ASceneKeepsNoListThatItsAssetSourceHandedOver()
    {
        List<SceneObject> kept = [new SceneObject("Shed")];
        using var host = new HeadlessHost(new HeadlessOptions { Assets = new CodeAssetSource().Scene("Kept", () => kept) });
        host.LoadScene("Kept");

        host.World.Scenes.AddRoot(new SceneObject("Cart"));

        Assert.Equal(["Shed", "Cart"], host.World.Scenes.ActiveScene.Roots.Select(r => r.Name));
        Assert.Equal(["Shed"], kept.Select(r => r.Name));
    }
}
