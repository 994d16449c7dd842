/*
 * Loads JSON scenes into a headless host and checks what a player and the frame loop would notice:
 * button presses, load progress, scene swaps and logged faults. Each test writes its scene files
 * into a TempAssets folder, opens a host or a bare build on it, and reads the outcome back from
 * scene objects, the load operation or the host's log. Counter, Ticker and Probe from the same
 * test assembly act as measuring components. The folder is declared before the host, so the host
 * is disposed first and the files outlive it.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Tests.Scenes;

public sealed class JsonSceneWorldTests
{
    /// <summary>
    /// The click event is spelled both "OnClick" and "onClick" here, and the presses below need
    /// both spellings to bind. The repeat block starts at 1 with count 4, so it yields Level1 to
    /// Level4, and "{i}" inside the template becomes the number each button passes on.
    /// </summary>
    private const string Menu = """
        { "version": 1, "objects": [
          { "name": "Controller", "components": [ { "type": "Counter" } ] },
          { "name": "Canvas", "children": [
            { "name": "Play", "components": [ { "type": "Button", "OnClick": [
              { "target": "/Controller", "handler": "Counter.Bump" },
              { "target": "/Controller", "handler": "Counter.Pick", "arg": 3 } ] } ] },
            { "name": "Levels", "children": [
              { "repeat": { "count": 4, "step": [60, 0, 0], "start": 1 }, "name": "Level{i}",
                "template": { "name": "L", "components": [ { "type": "Button",
                  "onClick": [ { "target": "/Controller", "handler": "Counter.Pick", "arg": "{i}" } ] } ] } } ] },
            { "name": "Locked", "components": [ { "type": "Button", "interactable": false,
              "OnClick": [ { "target": "/Controller", "handler": "Counter.Bump" } ] } ] }
          ] }
        ] }
        """;

    [Fact]
    public void PressingAButtonCallsItsBoundHandlersInOrder()
    {
        using var assets = new TempAssets().Scene("Menu", Menu);
        using var host = assets.Host();
        host.LoadScene("Menu");
        host.Step();
        var counter = host.Get("/Controller").GetComponent<Counter>()!;

        // Play has two bindings: Bump raises pressed to 1, then Pick(3) raises it to 2 and sets
        // lastArg to 3.
        host.Press("/Canvas/Play");

        Assert.Equal(2, counter.pressed);
        Assert.Equal(3, counter.lastArg);

        host.Press("/Canvas/Levels/Level3");
        Assert.Equal(3, counter.lastArg);
        host.Press("/Canvas/Levels/Level4");
        Assert.Equal(4, counter.lastArg);
        // Two presses on Play and one each on Level3 and Level4 make four handler calls.
        Assert.Equal(4, counter.pressed);

        // A button that is not interactable makes Press throw, and its bound Bump must not run, so
        // the count stays at 4.
        Assert.Throws<InvalidOperationException>(() => host.Press("/Canvas/Locked"));
        Assert.Equal(4, counter.pressed);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndHoldsAtNinetyPercentUntilAllowed()
    {
        // The 60 by 50 grid gives 3000 patches, numbered from 0 to 2999, enough work for progress
        // to be observed while the scene is prepared.
        using var assets = new TempAssets().Scene("Menu", Menu).Scene("Field", """
            { "version": 1, "objects": [ { "name": "Field", "children": [
              { "repeat": { "grid": [60, 50], "spacing": [1, 1] }, "name": "Patch_{i}",
                "template": { "name": "P", "components": [ { "type": "Ticker" }, { "type": "Probe", "count": "{i}", "target": "/Field" } ] } } ] } ] }
            """);
        using var host = assets.Host();
        host.LoadScene("Menu");

        var op = host.World.Scenes.LoadAsync("Field");
        // Must be cleared before the host steps again, or the new scene could take over before the
        // hold is checked.
        op.AllowActivation = false;
        var seen = new List<float>();
        Assert.True(host.RunUntilReal(() =>
        {
            seen.Add(op.Progress);
            return op.Progress >= 0.9f;
        }, TimeSpan.FromSeconds(60)));
        // Three more frames give a finished load the chance to swap in by mistake; progress must
        // stay at 0.9 and Menu must stay active.
        host.Step(3);

        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene.Name);
        Assert.NotNull(host.World.Find("/Controller"));
        // Comparing the list with its sorted copy proves that progress did not fall between
        // samples; equal neighbours are allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));

        op.AllowActivation = true;
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(op.Error);
        Assert.Equal("Field", host.World.Scenes.ActiveScene.Name);
        Assert.Null(host.World.Find("/Controller"));
        Assert.Equal(3000, host.Get("/Field").ChildCount);
        Assert.Equal(2999, host.Get("/Field/Patch_2999").GetComponent<Probe>()!.count);
        var ticker = host.Get("/Field/Patch_2999").GetComponent<Ticker>()!;
        var before = ticker.frames;
        host.Step();
        // One step adds exactly one frame, so objects from the background load are updated once
        // per frame like others.
        Assert.Equal(before + 1, ticker.frames);
    }

    [Fact]
    public void BuildReportsRisingProgressEndingAtOne()
    {
        using var assets = new TempAssets().Scene("Field", """
            { "version": 1, "objects": [ { "name": "Field", "children": [
              { "repeat": { "count": 5000 }, "name": "Patch_{i}", "template": { "name": "P", "components": [ { "type": "Probe", "count": 1 } ] } } ] } ] }
            """);
        var reports = new List<float>();

        assets.Build("Field", reports.Add);

        // Progress has to arrive in many small reports: the first at most 0.1, the last exactly 1.
        Assert.True(reports.Count > 10, $"{reports.Count} reports");
        Assert.Equal(reports.Order(), reports);
        Assert.Equal(1f, reports[^1]);
        Assert.InRange(reports[0], 0f, 0.1f);
    }

    [Fact]
    public void FaultyAsyncLoadKeepsTheOldSceneAndLogsTheMessage()
    {
        using var assets = new TempAssets().Scene("Menu", Menu).Scene("Broken", """
            { "version": 1, "objects": [ { "name": "A", "components": [ { "type": "Probe", "target": "/Nowhere" } ] } ] }
            """);
        using var host = assets.Host();
        host.LoadScene("Menu");

        var op = host.World.Scenes.LoadAsync("Broken");
        Assert.True(host.RunUntilReal(() => op.IsDone, TimeSpan.FromSeconds(60)));

        var error = Assert.IsType<SceneDataException>(op.Error);
        // The field is named as component type and member, and the log line adds the file and
        // object path, so a bad reference can be found in the JSON.
        Assert.Equal("Probe.target", error.Field);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene.Name);
        Assert.Contains(host.LogLines, l => l.Contains("Loading scene Broken failed: scenes/Broken.scene.json: object /A: field Probe.target", StringComparison.Ordinal));
    }

    [Fact]
    public void FaultyLoadAskedForInsideAFrameLeavesTheFrameLoopRunning()
    {
        using var assets = new TempAssets().Scene("Menu", Menu);
        using var host = assets.Host();
        host.LoadScene("Menu");
        var counter = host.Get("/Controller").GetComponent<Counter>()!;
        counter.Owner.AddComponent(new LoadOnFirstFrame { scene = "Missing" });

        // The first frame asks for the missing scene; the second shows that the failure did not
        // escape into the loop.
        host.Step(2);

        Assert.Equal("Menu", host.World.Scenes.ActiveScene.Name);
        Assert.Contains(host.LogLines, l => l.Contains("Loading scene Missing failed: scenes/Missing.scene.json: no such scene", StringComparison.Ordinal));
    }

    [Fact]
    public void DefaultAssetsReadTheFolderBesideTheBinaries()
    {
        var source = Assert.IsType<JsonAssetSource>(DefaultAssets.Create());

        Assert.Equal(Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "assets")), source.AssetsRoot);
    }
}

/// <summary>Asks for a scene load from inside a frame.</summary>
public sealed class LoadOnFirstFrame : Behaviour
{
    public string scene = "";

    protected internal override void OnFirstFrame() => World.Scenes.Load(scene);
}
