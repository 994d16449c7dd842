/*
 * Tests the world's clock and what hangs on it: delayed calls by method name, sequences that yield
 * waits, and the time scale. Host loads a scene with the given objects and stands at frame 0; each
 * Step then advances one frame of 0.1 real seconds, and game time moves by that amount times the
 * scale. The behaviours log an event with its frame number, so an expected "ping@5" states both
 * what ran and when. Sequences and delayed calls are started after Host returns, once the objects
 * belong to a world.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Timing;

namespace Grainwick.Platform.Tests.Timing;

public class TimeTests
{
    // 10 frames a second keeps the arithmetic readable.
    private static HeadlessHost Host(params SceneObject[] roots) =>
        Start(new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f, Assets = new CodeAssetSource().Scene("S", () => roots) }));

    /// <summary>
    /// Loading the scene here puts the objects into the world, so World.Time is there for the
    /// behaviours before a test starts anything.
    /// </summary>
    private static HeadlessHost Start(HeadlessHost host)
    {
        host.LoadScene("S");
        return host;
    }

    public class Clocked : Behaviour
    {
        public List<string> Log { get; } = [];

        public void Ping() => Log.Add($"ping@{World.Time.Frame}");

        public void Pong() => Log.Add($"pong@{World.Time.Frame}");

        /// <summary>
        /// Logs before each wait and once after the last, so n rounds give n steps and one end. The
        /// wait comes from a delegate, which lets one body serve game-time, real-time and
        /// next-frame waits.
        /// </summary>
        public IEnumerator<Wait?> Waits(Func<float, Wait> wait, float seconds, int rounds)
        {
            for (var i = 0; i < rounds; i++)
            {
                Log.Add($"step{i}@{World.Time.Frame}");
                yield return wait(seconds);
            }

            Log.Add($"end@{World.Time.Frame}");
        }
    }

    /// <summary>Waits the same seconds again and again, and counts its resumes (nothing logged, so nothing of its own allocated).</summary>
    public class Ticking : Behaviour
    {
        public int Resumes { get; private set; }

        /// <summary>
        /// Yields the same Wait object on each round, so the iterator allocates nothing once it has
        /// been created.
        /// </summary>
        public IEnumerator<Wait?> Forever(Wait wait)
        {
            while (true)
            {
                Resumes++;
                yield return wait;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResumingASequenceAllocatesNothing(bool realTime)
    {
        var o = new SceneObject("T");
        var t = o.AddComponent<Ticking>();
        using var host = Host(o);
        t.StartSequence(t.Forever(realTime ? Wait.RealSeconds(0.2f) : Wait.Seconds(0.2f)));
        // Lets one-time allocations of the first frames and resumes happen before the measurement
        // starts.
        host.Step(10);
        var resumes = t.Resumes;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(40);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A wait of 0.2 seconds is two frames, so 40 frames give about 20 resumes; 15 leaves room
        // for rounding. Without this check, a sequence that had stopped would pass the zero-byte
        // check below.
        Assert.True(t.Resumes >= resumes + 15, $"{t.Resumes - resumes} resumes");
        Assert.True(allocated == 0, $"{allocated} bytes over {t.Resumes - resumes} resumes");
    }

    private static Clocked NewClocked(out SceneObject obj)
    {
        obj = new SceneObject("C");
        return obj.AddComponent<Clocked>();
    }

    /// <summary>
    /// At scale 1 a frame is 0.1 game seconds, so 0.5 and 1.0 fall on frames 5 and 10. At scale 2
    /// it is 0.2: 0.5 is passed in frame 3 (0.6), and 1.0 is reached in frame 5.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { "ping@5", "pong@10" })]
    [InlineData(2f, new[] { "ping@3", "pong@5" })]
    public void DelayedCallsRunInGameTimeInDueOrder(float scale, string[] expected)
    {
        var c = NewClocked(out var o);
        using var host = Host(o);
        host.World.Time.Scale = scale;
        // The later call is scheduled first, so running in order of scheduling would fail.
        c.CallLater(nameof(Clocked.Pong), 1.0f);
        c.CallLater(nameof(Clocked.Ping), 0.5f);
        host.Step(12);
        Assert.Equal(expected, c.Log);
    }

    [Fact]
    public void DelayedCallsStandStillAtTimeScaleZeroAndCanBeCancelled()
    {
        var c = NewClocked(out var o);
        using var host = Host(o);
        c.CallLater(nameof(Clocked.Ping), 0.3f);
        c.CallLater(nameof(Clocked.Pong), 0.3f);
        host.World.Time.Scale = 0f;
        // Fifty frames are 5 real seconds, far beyond the 0.3 asked for, so a call counting real
        // time would have run.
        host.Step(50);
        Assert.Empty(c.Log);
        Assert.True(c.IsCallPending(nameof(Clocked.Pong)));
        c.CancelCall(nameof(Clocked.Pong));
        host.World.Time.Scale = 1f;
        host.Step(3);
        // The full 0.3 seconds were still to go at frame 50, which makes three more frames. Pong
        // was due at the same moment and is missing because it was cancelled.
        Assert.Equal(["ping@53"], c.Log);
        Assert.False(c.IsCallPending(nameof(Clocked.Pong)));
    }

    [Fact]
    public void DelayedCallOfAnUnknownMethodIsRefusedAtOnce()
    {
        var c = NewClocked(out var o);
        using var host = Host(o);
        // The name is checked when the call is scheduled, not when it falls due: no frame is
        // stepped here.
        var ex = Assert.Throws<ArgumentException>(() => c.CallLater("Nope", 1f));
        Assert.Contains("Nope", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void GameTimeWaitsStandStillAtScaleZeroWhileRealTimeWaitsRunOn()
    {
        var game = NewClocked(out var g);
        var real = NewClocked(out var r);
        g.Name = "G";
        r.Name = "R";
        using var host = Host(g, r);
        host.World.Time.Scale = 0f;
        game.StartSequence(game.Waits(Wait.Seconds, 0.5f, 2));
        real.StartSequence(real.Waits(Wait.RealSeconds, 0.5f, 2));
        host.Step(20);
        // The first step is logged even at scale 0, because a sequence runs up to its first wait
        // inside StartSequence.
        Assert.Equal(["step0@0"], game.Log);
        Assert.Equal(["step0@0", "step1@5", "end@10"], real.Log);
        host.World.Time.Scale = 1f;
        host.Step(10);
        // The waits begin to count at frame 20, when the scale returns to 1: five frames each, so
        // 25 and 30.
        Assert.Equal(["step0@0", "step1@25", "end@30"], game.Log);
    }

    [Fact]
    public void SequenceRunsToItsFirstWaitAtOnceAndNextFrameWaitsOneFrame()
    {
        var c = NewClocked(out var o);
        using var host = Host(o);
        host.Step(2);
        c.StartSequence(c.Waits(_ => Wait.NextFrame, 0, 3));
        // Checked before another Step: the entry carries frame 2, the frame in which StartSequence
        // was called.
        Assert.Equal(["step0@2"], c.Log);
        host.Step(3);
        Assert.Equal(["step0@2", "step1@3", "step2@4", "end@5"], c.Log);
    }

    [Fact]
    public void SequenceEndsWhenItsObjectIsDeactivatedOrStopped()
    {
        var a = NewClocked(out var oa);
        var b = NewClocked(out var ob);
        oa.Name = "A";
        ob.Name = "B";
        using var host = Host(oa, ob);
        a.StartSequence(a.Waits(_ => Wait.NextFrame, 0, 100));
        var handle = b.StartSequence(b.Waits(_ => Wait.NextFrame, 0, 100));
        host.Step(2);
        oa.SetActive(false);
        handle.Stop();
        host.Step(5);
        // Switching the object on again must not revive the sequence; the log of A still ends at
        // frame 2.
        oa.SetActive(true);
        host.Step(5);
        Assert.Equal(["step0@0", "step1@1", "step2@2"], a.Log);
        Assert.Equal(["step0@0", "step1@1", "step2@2"], b.Log);
        Assert.False(handle.IsRunning);
        // Ended sequences must also leave the world's list, both the deactivated and the stopped
        // one.
        Assert.Equal(0, host.World.Sequences.Count);
    }

    public enum Ending
    {
        DisableBehaviour,
        DeactivateObject,
        DeactivateParent,
        /// <summary>
        /// The disabled behaviour alone would let the sequence run on; the deactivation that
        /// follows must still end it.
        /// </summary>
        DisableThenDeactivate,
        DestroyObject,
        StopHandle,
    }

    // The sequence steps once a frame from frame 0; at frame 2 something happens to it, and later
    // everything is switched back on: only a sequence that never ended reaches frame 12.
    [Theory]
    [InlineData(Ending.DisableBehaviour, true)]
    [InlineData(Ending.DeactivateObject, false)]
    [InlineData(Ending.DeactivateParent, false)]
    [InlineData(Ending.DisableThenDeactivate, false)]
    [InlineData(Ending.DestroyObject, false)]
    [InlineData(Ending.StopHandle, false)]
    public void SequenceOutlivesADisabledBehaviourButNotItsObject(Ending ending, bool runsOn)
    {
        var c = NewClocked(out var o);
        var parent = new SceneObject("P");
        o.SetParent(parent);
        // Only the parent is handed over as a root; the child comes into the scene with it.
        using var host = Host(parent);
        var handle = c.StartSequence(c.Waits(_ => Wait.NextFrame, 0, 100));
        host.Step(2);
        switch (ending)
        {
            case Ending.DisableBehaviour:
                c.Enabled = false;
                break;
            case Ending.DeactivateObject:
                o.SetActive(false);
                break;
            case Ending.DeactivateParent:
                parent.SetActive(false);
                break;
            case Ending.DisableThenDeactivate:
                c.Enabled = false;
                o.SetActive(false);
                break;
            case Ending.DestroyObject:
                host.World.Destroy(o);
                break;
            case Ending.StopHandle:
                handle.Stop();
                break;
        }

        host.Step(7);
        // Runs at frame 9 for each ending, so after DestroyObject these setters act on a destroyed
        // object, and the test needs them not to throw.
        c.Enabled = true;
        o.SetActive(true);
        parent.SetActive(true);
        host.Step(3);

        // Step number and frame agree only if no frame was missed, so "step12@12" also proves that
        // the sequence kept stepping while its behaviour was disabled.
        Assert.Equal(runsOn ? "step12@12" : "step2@2", c.Log[^1]);
        Assert.Equal(runsOn, handle.IsRunning);
        Assert.Equal(runsOn ? 1 : 0, host.World.Sequences.Count);
    }

    [Fact]
    public void SequenceWaitsForAnAsyncOperation()
    {
        var c = NewClocked(out var o);
        using var host = Host(o);
        var op = new FakeOperation();
        c.StartSequence(Waiting(c, op));
        host.Step(5);
        Assert.Equal(["waiting"], c.Log);
        // Set between frames, so the sequence sees it in the next one, frame 6, and resumes there.
        op.IsDone = true;
        host.Step();
        Assert.Equal(["waiting", "done@6"], c.Log);

        static IEnumerator<Wait?> Waiting(Clocked c, IAsyncOperation op)
        {
            c.Log.Add("waiting");
            yield return Wait.For(op);
            c.Log.Add($"done@{c.World.Time.Frame}");
        }
    }

    [Fact]
    public void RealTimeRunsWhileGameTimeIsStopped()
    {
        using var host = Host();
        host.Step(10);
        host.World.Time.Scale = 0f;
        host.Step(10);
        // Ten frames at scale 1 and ten at 0: game time stays at 1.0 while real time reaches 2.0.
        Assert.Equal(1.0, host.World.Time.Time, 3);
        Assert.Equal(2.0, host.World.Time.RealTime, 3);
        Assert.Equal(0f, host.World.Time.DeltaTime);
        Assert.Equal(0.1f, host.World.Time.RealDeltaTime, 4);
        // Zero is a valid scale and stops game time; negative values and NaN are refused by the
        // setter.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Time.Scale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Time.Scale = float.NaN);
    }

    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }

        public float Progress => IsDone ? 1f : 0f;
    }
}
