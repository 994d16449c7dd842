using System.Collections;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Timing;

namespace Grainwick.Platform.Core;

/// <summary>
/// A component of game logic. Besides the callbacks of <see cref="Component"/> it gets contact
/// callbacks from the physics (trigger enter/exit, collision enter/stay/exit, raised after the
/// physics step on the behaviours of the collider's object and of its body's object), can run
/// sequences, and can schedule its own public or private methods by name in game or real time.
/// Sequences end when the object leaves the active hierarchy, is destroyed, or they are stopped;
/// disabling only the behaviour leaves them running (a screen may start a loading sequence and
/// then disable itself). Delayed calls end only when the object is destroyed or the call is cancelled.
/// </summary>
public abstract class Behaviour : Component
{
    internal List<Sequence>? Sequences { get; set; }

    /// <summary>Another collider entered a trigger that this object touches (or this object's trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Another collider left a trigger contact with this object.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A solid contact with another collider started.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A solid contact with another collider goes on (once per physics step).</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>A solid contact with another collider ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>
    /// Starts a sequence: it runs at once up to its first wait, then resumes on later frames
    /// (after the every-frame step) until it ends, is stopped through its handle, or its object
    /// leaves the active hierarchy. A disabled behaviour may start one and keeps it running.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator<Wait?> routine) => World.Sequences.Start(this, routine);

    /// <summary>Starts a sequence written as a plain iterator (yielding <see cref="Wait"/> values or null).</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => World.Sequences.Start(this, Typed(routine));

    /// <summary>Stops every sequence of this behaviour.</summary>
    public void StopAllSequences() => World.Sequences.StopAll(this);

    /// <summary>Calls the method of this name on this behaviour after the given seconds of game time.</summary>
    public void CallLater(string method, float seconds) => World.DelayedCalls.Schedule(this, method, seconds);

    /// <summary>
    /// Calls the method of this name on this behaviour after the given seconds of real time, which
    /// runs on while the time scale is 0 (count-downs behind a paused game).
    /// </summary>
    public void CallLaterRealTime(string method, float seconds) => World.DelayedCalls.Schedule(this, method, seconds, TimeKind.Real);

    /// <summary>Cancels every pending delayed call of that name on this behaviour (game or real time).</summary>
    public void CancelCall(string method) => World.DelayedCalls.Cancel(this, method);

    /// <summary>Cancels every pending delayed call on this behaviour.</summary>
    public void CancelAllCalls() => World.DelayedCalls.CancelAll(this);

    /// <summary>True when a call of that name is pending on this behaviour.</summary>
    public bool IsCallPending(string method) => World.DelayedCalls.IsPending(this, method);

    private static IEnumerator<Wait?> Typed(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            yield return routine.Current switch
            {
                null => null,
                Wait w => w,
                var other => throw new InvalidOperationException($"A sequence yielded {other.GetType().Name}; yield a Wait or null."),
            };
        }
    }
}
