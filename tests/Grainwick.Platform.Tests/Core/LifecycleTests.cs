/*
 * Pins down the order in which behaviours are created, activated, given their first frame,
 * updated, deactivated and destroyed, along with copying and lookups. Each test builds a small
 * tree, attaches Recorders that write "label:event" lines to a shared Journal, loads the tree as a
 * scene and steps the host frame by frame. Loading runs the created and activated callbacks; first
 * frames and updates come only with Step. Tests clear the journal between phases, so that each
 * expected list covers one phase.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;
using static Grainwick.Platform.Tests.Core.Tree;

namespace Grainwick.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Only builds the host. Each test still has to load its scene, and owns and disposes the host.
    /// </summary>
    private static HeadlessHost Host(CodeAssetSource assets) => new(new HeadlessOptions { Assets = assets });

    [Fact]
    public void SceneLoadCreatesAndActivatesInHierarchyOrderBeforeAnyFirstFrame()
    {
        var j = new Journal();
        // Never put into the scene itself, so it stays silent; only the instantiated copy writes
        // "copy" lines.
        var template = Obj("Template");
        template.Rec(j, "copy");
        SceneObject? a2 = null, a1a = null;

        var assets = new CodeAssetSource().Scene("S", () =>
        {
            var a1aObj = Obj("A1a", active: false);
            a1aObj.Rec(j);
            var a1 = Obj("A1", true, a1aObj);
            a1.Rec(j);
            a1.Rec(j, "A1#2");
            var a2Obj = Obj("A2", active: false);
            a2Obj.Rec(j);
            var a = Obj("A", true, a1, a2Obj);
            a.Rec(j);
            var b = Obj("B");
            var rb = b.Rec(j);
            a2 = a2Obj;
            a1a = a1aObj;
            // Activated inside a created callback, and inside a first-frame callback.
            rb.Created = _ => a2!.SetActive(true);
            rb.FirstFrame = r =>
            {
                a1a!.SetActive(true);
                r.World.Instantiate(template);
            };
            var hidden = Obj("Hidden", active: false, Obj("HiddenChild"));
            hidden.Rec(j);
            hidden.GetChild(0).Rec(j);
            return [a, b, hidden];
        });

        using var host = Host(assets);
        host.LoadScene("S");
        // Each component is created and activated before the next one's turn, parents before
        // children. A2 was inactive when the walk passed it and is switched on inside B's created
        // callback, so its two lines fall between B:created and B:activated. A1a and the hidden
        // tree write nothing.
        Assert.Equal(
            ["A:created", "A:activated", "A1:created", "A1:activated", "A1#2:created", "A1#2:activated",
             "B:created", "A2:created", "A2:activated", "B:activated"],
            j);

        j.Clear();
        host.Step();
        // All first frames come before any update. A1a and the copy appear during B's first frame:
        // they are created and activated on the spot, and their own first frames join the end of
        // the same pass. Updates follow the order of activation and not the hierarchy, which is
        // why A1a, a child of A1, comes after B.
        Assert.Equal(
            ["A:first", "A1:first", "A1#2:first", "A2:first", "B:first",
             "A1a:created", "A1a:activated", "copy:created", "copy:activated", "A1a:first", "copy:first",
             "A:update", "A1:update", "A1#2:update", "A2:update", "B:update", "A1a:update", "copy:update"],
            j);
        Assert.DoesNotContain(j, e => e.StartsWith("Hidden", StringComparison.Ordinal));
    }

    [Fact]
    public void ObjectsActivatedDuringUpdateGetTheirFirstFrameOnTheNextFrame()
    {
        var j = new Journal();
        var late = Obj("Late", active: false);
        late.Rec(j);
        var trigger = Obj("Trigger");
        var frames = 0;
        // Its own events go to a throwaway journal. In the second frame's update it switches the
        // other object on, when that frame's first-frame pass is already over.
        trigger.AddComponent(new Recorder { Journal = [], EveryFrame = _ => { if (++frames == 2) { late.SetActive(true); } } });
        using var host = Host(new CodeAssetSource().Scene("S", () => [trigger, late]));
        host.LoadScene("S");
        host.Step(2);
        // Activation is immediate even in the middle of an update, but the first frame and the
        // first update have to wait.
        Assert.Equal(["Late:created", "Late:activated"], j);
        host.Step();
        Assert.Equal(["Late:created", "Late:activated", "Late:first", "Late:update"], j);
    }

    [Fact]
    public void DeactivationAndReactivationRunOnlyActivationCallbacks()
    {
        var j = new Journal();
        var child = Obj("Child");
        child.Rec(j);
        var parent = Obj("Parent", true, child);
        parent.Rec(j);
        using var host = Host(new CodeAssetSource().Scene("S", () => [parent]));
        host.LoadScene("S");
        host.Step();
        j.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The parent's state does not overwrite the child's own flag, which is how the child comes
        // back when the parent does.
        Assert.True(child.ActiveSelf);
        host.Step();
        parent.SetActive(true);
        host.Step();
        // No second created or first-frame callback on return, and the frame stepped while
        // inactive leaves no line.
        Assert.Equal(
            ["Parent:deactivated", "Child:deactivated", "Parent:activated", "Child:activated", "Parent:update", "Child:update"],
            j);
    }

    [Fact]
    public void DisabledBehaviourIsCreatedButNotActivatedUntilEnabled()
    {
        var j = new Journal();
        var o = Obj("O");
        var r = o.Rec(j);
        r.Enabled = false;
        using var host = Host(new CodeAssetSource().Scene("S", () => [o]));
        host.LoadScene("S");
        host.Step();
        // The object is active, so created runs; activation and everything after it wait for the
        // component to be enabled.
        Assert.Equal(["O:created"], j);
        r.Enabled = true;
        host.Step();
        Assert.Equal(["O:created", "O:activated", "O:first", "O:update"], j);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatCallbackAndIsLoggedWithThePath()
    {
        var j = new Journal();
        var bad = Obj("Bad");
        bad.AddComponent(new Recorder { Journal = j, FirstFrame = _ => throw new InvalidOperationException("boom") });
        var good = Obj("Good");
        good.Rec(j);
        using var host = Host(new CodeAssetSource().Scene("S", () => [Obj("Root", true, bad), good]));
        host.LoadScene("S");
        host.Step(2);
        // One exception over two frames: a first-frame callback that threw is not tried again.
        Assert.Equal(1, host.World.Lifecycle.ExceptionCount);
        Assert.Contains(host.LogLines, l => l.Contains("Recorder.OnFirstFrame on /Root/Bad", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
        // The failing behaviour still gets its every-frame step, and the other one runs on.
        Assert.Equal(2, j.Count(e => e == "Bad:update"));
        Assert.Equal(2, j.Count(e => e == "Good:update"));
    }

    [Fact]
    public void DestroyAtFrameEndDeactivatesThenDestroysChildrenToo()
    {
        var j = new Journal();
        var child = Obj("Child");
        child.Rec(j);
        var o = Obj("O", true, child);
        o.Rec(j);
        using var host = Host(new CodeAssetSource().Scene("S", () => [o]));
        host.LoadScene("S");
        host.Step();
        j.Clear();
        // Destroys its own object from within its update. The child still gets its update in this
        // frame, because the destruction waits for the frame's end.
        o.GetComponent<Recorder>()!.EveryFrame = r => r.World.Destroy(r.Owner);
        host.Step();
        // The whole tree is deactivated before any part of it is destroyed, so no destroyed
        // callback runs while a relative is still active.
        Assert.Equal(["O:update", "Child:update", "O:deactivated", "Child:deactivated", "O:destroyed", "Child:destroyed"], j);
        Assert.True(child.IsDestroyed);
        Assert.Null(host.World.Find("O"));
        host.Step();
        // Still six entries, so nothing more is called in later frames.
        Assert.Equal(6, j.Count);
    }

    [Fact]
    public void ScenesLoadedBackToBackWithoutAFrameLetGoOfTheOldScenesComponents()
    {
        var j = new Journal();
        // Weak references, so that this list does not itself keep the old components alive.
        var made = new List<WeakReference<Recorder>>();
        var assets = new CodeAssetSource().Scene("S", () =>
        {
            var thing = Obj("Thing");
            made.Add(new WeakReference<Recorder>(thing.Rec(j)));
            return [thing];
        });
        using var host = Host(assets);
        for (var i = 0; i < 3; i++)
        {
            // No Step in between, so each load replaces a scene whose components are still waiting
            // for their first frame.
            host.LoadScene("S");
        }

        // The second collection picks up objects that only became unreachable once the finalizers
        // had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Nothing waits for the first frame of an unloaded scene's components any more.
        Assert.Equal([false, false, true], made.Select(w => w.TryGetTarget(out _)));
        Assert.Equal(1, host.World.Lifecycle.UpdatingCount);

        j.Clear();
        host.Step();
        // One first frame and not three: the two replaced scenes left nothing behind in the queue.
        Assert.Equal(["Thing:first", "Thing:update"], j);
    }

    [Fact]
    public void InstantiatedCopiesPointAtTheirOwnChildren()
    {
        var template = Obj("T", true, Obj("Part"));
        var holder = new Holder();
        template.AddComponent(holder);
        // Set after the part has been attached, so both fields point into the template's own tree,
        // one of them also at its root.
        holder.Target = template.GetChild(0);
        holder.Many = [template.GetChild(0), template];
        using var host = Host(new CodeAssetSource().Scene("S", () => [Obj("Root")]));
        host.LoadScene("S");
        var copy = host.World.Instantiate(template, host.World.Find("Root"));
        var copied = copy.GetComponent<Holder>()!;
        // A reference into the template's tree must be redirected to the matching object of the
        // copy; kept as it was, the copy would steer the template's part.
        Assert.Same(copy.GetChild(0), copied.Target);
        Assert.Equal([copy.GetChild(0), copy], copied.Many);
        // The array itself must be a new one, or changing an element in the copy would change the
        // template as well.
        Assert.NotSame(holder.Many, copied.Many);
        Assert.Equal("/Root/T", copy.Path);
        Assert.True(copy.ActiveInHierarchy);
        // The template was never added to a world, so it does not count as active, while its copy
        // under Root does.
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void LookupsSeeActiveObjectsOnly()
    {
        var hidden = Obj("Machine", active: false);
        hidden.Tag = "Machine";
        var shown = Obj("Shown");
        shown.Tag = "Machine";
        using var host = Host(new CodeAssetSource().Scene("S", () => [Obj("Root", true, hidden, shown)]));
        host.LoadScene("S");
        // The only object with this name is inactive. Its tag is shared with an active one, so the
        // tag lookup skips it and finds the other.
        Assert.Null(host.World.Find("Machine"));
        Assert.Same(shown, host.World.FindWithTag("Machine"));
        Assert.Same(shown, host.World.Find("/Root/Shown"));
        hidden.SetActive(true);
        // Once active it is found again, ahead of its sibling, because results follow the
        // hierarchy.
        Assert.Equal([hidden, shown], host.World.FindAllWithTag("Machine"));
        Assert.Same(hidden, host.Get("Root").GetChild(0));
    }

    /// <summary>
    /// Has the two shapes of reference that copying must redirect: a single object and an array.
    /// </summary>
    public class Holder : Behaviour
    {
        public SceneObject? Target;
        public SceneObject[] Many = [];
    }
}
