/*
 * Checks when a scene swap takes place, using scenes built in code instead of files.
 * CodeAssetSource builds the objects on request, recorders on them write their life-cycle events
 * into a Journal, and the tests compare that journal with the expected order. One test holds the
 * background build at a gate to observe a load in progress, one asks for a load from within an
 * update, and one lets a load fail.
 */
using Grainwick.Platform.Testing;
using Grainwick.Platform.Tests.Core;
using static Grainwick.Platform.Tests.Core.Tree;

namespace Grainwick.Platform.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentThenSwapsScenesKeepingSurvivors()
    {
        var j = new Journal();
        // Declared before the host, so it is disposed after it and stays usable for a build that
        // is still waiting.
        using var gate = new ManualResetEventSlim(false);
        var assets = new CodeAssetSource()
            .Scene("Old", () =>
            {
                var old = Obj("OldThing");
                old.Rec(j);
                var keeper = Obj("Keeper");
                keeper.Rec(j);
                return [old, keeper];
            })
            .Scene("New", () =>
            {
                var n = Obj("NewThing");
                n.Rec(j);
                return [n];
            });
        assets.BeforeBuild = name =>
        {
            if (name == "New")
            {
                // Holds back just the build of New. The time limit lets the build go on if the
                // test fails before it opens the gate.
                gate.Wait(TimeSpan.FromSeconds(10));
            }
        };

        using var host = new HeadlessHost(new HeadlessOptions { Assets = assets });
        var loaded = new List<string>();
        // Subscribed before the first load, so both Old and New appear in the list.
        host.World.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        host.LoadScene("Old");
        // Keeper has to be marked while Old is still active; without this it would leave with that
        // scene.
        host.World.Scenes.KeepAcrossLoads(host.Get("Keeper"));
        host.Step();
        // Drops the events of the first load, so that the journal holds only what happens from the
        // swap on and the frames before it.
        j.Clear();

        var op = host.World.Scenes.LoadAsync("New");
        op.AllowActivation = false;
        host.Step(3);
        Assert.False(op.IsDone);
        Assert.True(op.Progress < 0.9f);
        gate.Set();
        Assert.True(host.RunUntilReal(() => op.Progress >= 0.9f, TimeSpan.FromSeconds(10)));
        host.Step(5);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.NotNull(host.World.Find("OldThing"));

        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(host.World.Find("OldThing"));
        Assert.NotNull(host.World.Find("Keeper"));
        Assert.Equal("New", host.World.Scenes.ActiveScene.Name);
        Assert.Equal(["Old", "New"], loaded);
        // The number of update events depends on how long the background load took, so they are
        // filtered out. Keeper is missing from the remaining list because it is neither
        // deactivated nor created again.
        var swap = j.Where(e => !e.EndsWith(":update", StringComparison.Ordinal)).ToList();
        Assert.Equal(["OldThing:deactivated", "OldThing:destroyed", "NewThing:created", "NewThing:activated", "NewThing:first"], swap);
        Assert.Contains("Keeper:update", j);
    }

    [Fact]
    public void LoadRequestedInsideAFrameHappensAtItsEnd()
    {
        var j = new Journal();
        var assets = new CodeAssetSource()
            .Scene("A", () =>
            {
                var a = Obj("InA");
                // The load is requested in the middle of InA's own update, so an immediate swap
                // would destroy the object while it is still running.
                a.Rec(j).EveryFrame = r => r.World.Scenes.Load("B");
                return [a];
            })
            .Scene("B", () => [Obj("InB")]);
        using var host = new HeadlessHost(new HeadlessOptions { Assets = assets });
        host.LoadScene("A");
        host.Step();
        // A single step covers the whole sequence: the update finishes first, then InA is removed,
        // and InB is present when Step returns.
        Assert.Equal(["InA:created", "InA:activated", "InA:first", "InA:update", "InA:deactivated", "InA:destroyed"], j);
        Assert.NotNull(host.World.Find("InB"));
    }

    [Fact]
    public void FailedAsyncLoadKeepsTheOldSceneAndLogs()
    {
        var assets = new CodeAssetSource().Scene("A", () => [Obj("InA")]);
        using var host = new HeadlessHost(new HeadlessOptions { Assets = assets });
        host.LoadScene("A");
        var op = host.World.Scenes.LoadAsync("Missing");
        Assert.True(host.RunUntilReal(() => op.IsDone, TimeSpan.FromSeconds(10)));
        Assert.NotNull(op.Error);
        Assert.NotNull(host.World.Find("InA"));
        Assert.Contains(host.LogLines, l => l.StartsWith("Loading scene Missing failed", StringComparison.Ordinal));
    }
}
