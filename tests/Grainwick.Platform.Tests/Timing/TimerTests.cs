/*
 * Tests one-shot timers on World.Timers and the real-time form of delayed calls, mostly by the
 * frame in which they run. Host loads a scene whose frames last a chosen time, and Step moves the
 * world on one frame at a time. Callbacks write a time or a frame number that the test compares
 * with the due time. Many cases set the scale to 0, so that a real-time entry runs while a
 * game-time one stands still, and most end by checking that finished or cancelled entries have
 * left the world's lists.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Timing;

namespace Grainwick.Platform.Tests.Timing;

public class TimerTests
{
    private static HeadlessHost Host(float frame, params SceneObject[] roots)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = frame, Assets = new CodeAssetSource().Scene("S", () => roots) });
        host.LoadScene("S");
        return host;
    }

    public enum Place
    {
        BetweenFrames,
        Posted,
        Update,
    }

    /// <summary>Schedules a timer from its every-frame step when asked to.</summary>
    public sealed class Scheduler : Behaviour
    {
        public Action? Next { get; set; }

        protected internal override void Update()
        {
            // Next is cleared after it has run, so an action handed over once schedules one timer
            // and not one per frame.
            Next?.Invoke();
            Next = null;
        }
    }

    /// <summary>
    /// Reads the clock the timer counts on, so that asking time, run time and due time are compared
    /// on the same scale.
    /// </summary>
    private static double Now(World w, TimeKind kind) => kind == TimeKind.Game ? w.Time.Time : w.Time.RealTime;

    // A timer counts from the world's time of the frame it is asked in, wherever in the frame
    // that is, and runs in the first frame that has reached its due time: never a frame early,
    // never a frame late. Game frames are capped at a tenth of a second; real time ignores the scale.
    [Theory]
    [InlineData(TimeKind.Real, 1f / 60f, Place.Posted, 1f)]
    [InlineData(TimeKind.Real, 1f / 60f, Place.Update, 0f)]
    [InlineData(TimeKind.Real, 0.05f, Place.BetweenFrames, 0f)]
    [InlineData(TimeKind.Real, 0.1f, Place.Posted, 0f)]
    [InlineData(TimeKind.Real, 0.25f, Place.Posted, 0f)]
    [InlineData(TimeKind.Real, 0.25f, Place.Update, 1f)]
    [InlineData(TimeKind.Game, 1f / 60f, Place.Posted, 1f)]
    [InlineData(TimeKind.Game, 0.1f, Place.Update, 2f)]
    [InlineData(TimeKind.Game, 0.25f, Place.Posted, 1f)]
    public void ATimerRunsInTheFirstFrameThatReachesItsDueTime(TimeKind kind, float frame, Place place, float scale)
    {
        var obj = new SceneObject("T");
        var scheduler = obj.AddComponent<Scheduler>();
        using var host = Host(frame, obj);
        host.World.Time.Scale = scale;
        // Moves the clock off zero first, so a timer that counted from the start of the world
        // would show up as early.
        host.Step(3);
        var w = host.World;
        double scheduledAt = double.NaN, ranAt = double.NaN;
        var previous = double.NaN;
        void Schedule()
        {
            scheduledAt = Now(w, kind);
            w.Timers.After(0.2f, () => ranAt = Now(w, kind), kind);
        }

        switch (place)
        {
            case Place.BetweenFrames:
                Schedule();
                break;
            case Place.Posted:
                w.Dispatcher.Post(Schedule);
                break;
            case Place.Update:
                scheduler.Next = Schedule;
                break;
        }

        // Keeps the time of the frame before the one that ran the timer. With 0.05 second frames
        // and a timer asked for at 0.15, the due time is 0.35: the timer runs there, and previous
        // holds 0.30. The limit of 100 frames ends the loop if the timer never runs.
        for (var i = 0; i < 100 && double.IsNaN(ranAt); i++)
        {
            previous = Now(w, kind);
            host.Step();
        }

        // Not early. The tolerance absorbs float rounding in the summed frame times. If the timer
        // never ran, ranAt is still NaN, which sorts below each number and fails this check.
        Assert.InRange(ranAt - scheduledAt, 0.2 - 1e-4, double.MaxValue);
        // Not late: the frame before must still have been short of the due time. The value is
        // negative when the timer was asked for during the last step, hence the open lower bound.
        Assert.InRange(previous - scheduledAt, double.MinValue, 0.2 - 1e-4);
        Assert.Equal(0, w.Timers.Count);
    }

    [Fact]
    public void RealTimersRunAtTimeScaleZeroWhileGameTimersWaitAndStoppedOnesNeverRun()
    {
        using var host = Host(0.1f);
        var w = host.World;
        var ran = new List<string>();
        w.Time.Scale = 0f;
        // Without a kind the timer counts game time, so at scale 0 it waits.
        w.Timers.After(0.3f, () => ran.Add($"game@{w.Time.Frame}"));
        w.Timers.After(0.3f, () => ran.Add($"real@{w.Time.Frame}"), TimeKind.Real);
        var stopped = w.Timers.After(0.1f, () => ran.Add("stopped"), TimeKind.Real);
        Assert.True(stopped.IsRunning);
        stopped.Stop();
        host.Step(10);
        Assert.Equal(["real@3"], ran);
        Assert.False(stopped.IsRunning);

        w.Time.Scale = 1f;
        host.Step(3);
        // The game timer had its whole 0.3 seconds left at frame 10, so it runs three frames
        // later, at 13.
        Assert.Equal(["real@3", "game@13"], ran);
        Assert.Equal(0, w.Timers.Count);
    }

    [Fact]
    public void TimersDueTogetherRunInDueOrderAndOneThatThrowsIsLoggedWithoutStoppingTheRest()
    {
        // One frame of 0.5 seconds passes the four delays of 0.1 to 0.4 at once, so their order
        // within a single frame can be seen. They are scheduled out of order on purpose.
        using var host = Host(0.5f);
        var w = host.World;
        var ran = new List<string>();
        TimerHandle? later = null;
        w.Timers.After(0.3f, () => ran.Add("b"), TimeKind.Real);
        w.Timers.After(0.1f, () => throw new InvalidOperationException("boom"), TimeKind.Real);
        w.Timers.After(0.2f, () =>
        {
            ran.Add("a");
            // Stops a timer that is already due in this same frame but has not had its turn; it
            // must not run any more.
            later!.Stop();
            // Scheduled while timers run: waits for the next frame even with no delay.
            w.Timers.After(0f, () => ran.Add($"again@{w.Time.Frame}"), TimeKind.Real);
        }, TimeKind.Real);
        later = w.Timers.After(0.4f, () => ran.Add("stopped by a"), TimeKind.Real);

        host.Step();
        Assert.Equal(["a", "b"], ran);
        host.Step();
        Assert.Equal(["a", "b", "again@2"], ran);
        // The exception is caught, counted and logged, and "a" and "b", due after it, still ran.
        Assert.Equal(1, w.Lifecycle.ExceptionCount);
        Assert.Contains(host.LogLines, l => l.Contains("boom", StringComparison.Ordinal));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Timers.After(float.NaN, () => { }));
    }

    public class Caller : Behaviour
    {
        public List<string> Log { get; } = [];

        public void Tick() => Log.Add($"tick@{World.Time.Frame}");

        public void Tock() => Log.Add($"tock@{World.Time.Frame}");
    }

    [Fact]
    public void RealTimeDelayedCallsRunUnderTimeScaleZeroBesideGameTimeOnes()
    {
        var obj = new SceneObject("C");
        var c = obj.AddComponent<Caller>();
        using var host = Host(0.1f, obj);
        host.World.Time.Scale = 0f;
        c.CallLaterRealTime(nameof(Caller.Tick), 0.3f);
        c.CallLater(nameof(Caller.Tock), 0.3f);
        // Tock is pending twice, on game time and on real time, and the two must not replace each
        // other.
        c.CallLaterRealTime(nameof(Caller.Tock), 0.5f);
        host.Step(10);
        Assert.Equal(["tick@3", "tock@5"], c.Log);
        // The real-time Tock has run at frame 5, so what is still pending under that name is the
        // game-time call, held by scale 0.
        Assert.True(c.IsCallPending(nameof(Caller.Tock)));
    }

    public enum CallEnd
    {
        None,
        Cancel,
        CancelAll,
        Deactivate,
        Destroy,
    }

    // Real-time calls end as game-time ones do: cancelled or with their object's destruction, not with a deactivation.
    [Theory]
    [InlineData(CallEnd.None, true)]
    [InlineData(CallEnd.Cancel, false)]
    [InlineData(CallEnd.CancelAll, false)]
    [InlineData(CallEnd.Deactivate, true)]
    [InlineData(CallEnd.Destroy, false)]
    public void RealTimeDelayedCallsEndLikeGameTimeOnes(CallEnd end, bool runs)
    {
        var obj = new SceneObject("C");
        var c = obj.AddComponent<Caller>();
        using var host = Host(0.1f, obj);
        host.World.Time.Scale = 0f;
        c.CallLaterRealTime(nameof(Caller.Tick), 0.2f);
        switch (end)
        {
            case CallEnd.Cancel:
                c.CancelCall(nameof(Caller.Tick));
                break;
            case CallEnd.CancelAll:
                c.CancelAllCalls();
                break;
            case CallEnd.Deactivate:
                obj.SetActive(false);
                break;
            case CallEnd.Destroy:
                host.World.Destroy(obj);
                break;
        }

        host.Step(5);
        // Two frames of 0.1 seconds reach the 0.2 delay. Deactivate expects the call as well, so
        // an inactive object still receives it.
        Assert.Equal(runs ? ["tick@2"] : [], c.Log);
        // Zero for each ending: a call that ran and one that was cancelled or lost its object both
        // leave the list.
        Assert.Equal(0, host.World.DelayedCalls.Count);
    }
}
