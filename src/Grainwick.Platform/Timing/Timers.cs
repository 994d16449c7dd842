using Grainwick.Platform.Core;

namespace Grainwick.Platform.Timing;

/// <summary>
/// Work that runs once after a number of seconds of game or real time, on the main thread. A
/// timer counts from the world's time of the frame it is scheduled in, and runs in the first frame
/// (after the delayed calls) whose time has reached its due time; timers due in the same frame run
/// game ones first, each clock by due time and then order of scheduling. A timer scheduled while
/// timers run waits at least for the next frame. Timers belong to no object: they survive scene
/// loads and end only when they have run, are stopped, or the world ends.
/// </summary>
public sealed class Timers
{
    private readonly World _world;
    private readonly List<Entry> _game = [];
    private readonly List<Entry> _real = [];
    private readonly List<Entry> _due = [];
    private long _order;

    internal Timers(World world) => _world = world;

    /// <summary>Timers waiting to run.</summary>
    public int Count => _game.Count + _real.Count;

    /// <summary>Runs the action once after the seconds of the given clock have passed.</summary>
    public TimerHandle After(float seconds, Action action, TimeKind kind = TimeKind.Game)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds.");
        }

        if (kind is not (TimeKind.Game or TimeKind.Real))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "A timer counts game or real time.");
        }

        var handle = new TimerHandle(this);
        var list = kind == TimeKind.Game ? _game : _real;
        var entry = new Entry(Now(kind) + Math.Max(0f, seconds), _order++, action, handle);
        var i = list.Count;
        while (i > 0 && Compare(list[i - 1], entry) > 0)
        {
            i--;
        }

        list.Insert(i, entry);
        return handle;
    }

    internal void Remove(TimerHandle handle)
    {
        _game.RemoveAll(e => e.Handle == handle);
        _real.RemoveAll(e => e.Handle == handle);
    }

    internal void Step()
    {
        // Only timers scheduled before this pass: one that schedules itself anew cannot loop here.
        var before = _order;
        TakeDue(_game, Now(TimeKind.Game), before);
        TakeDue(_real, Now(TimeKind.Real), before);
        for (var i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            if (!e.Handle.IsRunning)
            {
                continue;
            }

            e.Handle.IsRunning = false;
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                _world.Lifecycle.ReportException("a timer", ex);
            }
        }

        _due.Clear();
    }

    private void TakeDue(List<Entry> list, double now, long before)
    {
        // A little slack so that float frame lengths add up to the delays they should.
        now += GameTime.Epsilon;
        var taken = 0;
        for (var i = 0; i < list.Count && list[i].Due <= now; i++)
        {
            if (list[i].Order < before)
            {
                _due.Add(list[i]);
                taken++;
            }
        }

        if (taken > 0)
        {
            RemoveDue(list, now, before);
        }
    }

    // Apart, so that the lambda's captures are made only when a timer is due, not every frame.
    private static void RemoveDue(List<Entry> list, double now, long before) => list.RemoveAll(e => e.Due <= now && e.Order < before);

    private double Now(TimeKind kind) => kind == TimeKind.Game ? _world.Time.Time : _world.Time.RealTime;

    private static int Compare(Entry a, Entry b)
    {
        var c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private sealed record Entry(double Due, long Order, Action Action, TimerHandle Handle);
}
