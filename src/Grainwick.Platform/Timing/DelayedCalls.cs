using System.Collections.Concurrent;
using System.Reflection;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Timing;

/// <summary>
/// Calls of a behaviour's own parameterless methods by name after a delay in game time
/// (<see cref="Behaviour.CallLater"/>) or in real time (<see cref="Behaviour.CallLaterRealTime"/>),
/// counted from the world's time of the frame they are scheduled in. Calls due in the same frame
/// run game-time ones first, each clock in the order of due time, then of scheduling.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly World _world;
    private readonly List<Entry> _pending = [];
    private readonly List<Entry> _pendingReal = [];
    private long _order;

    internal DelayedCalls(World world) => _world = world;

    /// <summary>Calls waiting to run.</summary>
    public int Count => _pending.Count + _pendingReal.Count;

    internal void Schedule(Behaviour target, string method, float seconds, TimeKind kind = TimeKind.Game)
    {
        var info = Resolve(target.GetType(), method)
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless method named \"{method}\" to call later.", nameof(method));
        if (!float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds.");
        }

        var real = kind == TimeKind.Real;
        var list = real ? _pendingReal : _pending;
        var now = real ? _world.Time.RealTime : _world.Time.Time;
        var entry = new Entry(target, method, info, now + Math.Max(0f, seconds), _order++);
        // Keep the list sorted by due time, then by order of scheduling.
        var i = list.Count;
        while (i > 0 && Compare(list[i - 1], entry) > 0)
        {
            i--;
        }

        list.Insert(i, entry);
    }

    // Loops rather than lambdas: these run on every destroy and trigger, and a capture allocates each time.
    internal void Cancel(Behaviour target, string method)
    {
        Remove(_pending, target, method);
        Remove(_pendingReal, target, method);
    }

    internal void CancelAll(Behaviour target)
    {
        Remove(_pending, target, null);
        Remove(_pendingReal, target, null);
    }

    internal bool IsPending(Behaviour target, string method) => IndexOf(_pending, target, method) >= 0 || IndexOf(_pendingReal, target, method) >= 0;

    private static int IndexOf(List<Entry> list, Behaviour target, string method)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Target == target && list[i].Method == method)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Removes the target's calls (of one method, or all when null), keeping the order of the rest.</summary>
    private static void Remove(List<Entry> list, Behaviour target, string? method)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Target == target && (method is null || e.Method == method))
            {
                continue;
            }

            list[kept++] = e;
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    internal void Step()
    {
        // A little slack so that 3 frames of 0.1 s count as the 0.3 s they are meant to be.
        Run(_pending, _world.Time.Time + GameTime.Epsilon);
        Run(_pendingReal, _world.Time.RealTime + GameTime.Epsilon);
    }

    private void Run(List<Entry> list, double now)
    {
        while (list.Count > 0 && list[0].Due <= now)
        {
            var e = list[0];
            list.RemoveAt(0);
            if (e.Target.Owner.IsDestroyed || e.Target.IsDestroyedComponent)
            {
                continue;
            }

            _world.Lifecycle.Guard(e.Target, e.Method, e.Info);
        }
    }

    internal static MethodInfo? Resolve(Type type, string method) =>
        MethodCache.GetOrAdd((type, method), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null)
                {
                    return m;
                }
            }

            return null;
        });

    private static int Compare(Entry a, Entry b)
    {
        var c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private sealed record Entry(Behaviour Target, string Method, MethodInfo Info, double Due, long Order);
}
