/*
 * Runs iterator-based sequences cooperatively on the caller's thread. Starting one runs its
 * routine to the first yield at once, and each later step resumes those whose wait is over.
 * Advancing turns the yielded wait into resume fields on the sequence, which the readiness test
 * reads in later frames. The Finished flag is shared with the handle, so a stop only sets it and
 * the next step drops the entry.
 */
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Timing;

/// <summary>Runs every behaviour's sequences once a frame, after the every-frame step.</summary>
public sealed class SequenceRunner
{
    private readonly World _world;
    private readonly List<Sequence> _running = [];
    /// <summary>
    /// Holds sequences started while a step walks the running list; they join it after the pass, so
    /// the walk never meets them.
    /// </summary>
    private readonly List<Sequence> _started = [];
    private bool _stepping;

    internal SequenceRunner(World world) => _world = world;

    /// <summary>Sequences that have not ended.</summary>
    public int Count => _running.Count + _started.Count;

    internal SequenceHandle Start(Behaviour owner, IEnumerator<Wait?> routine)
    {
        var seq = new Sequence(owner, routine);
        var handle = new SequenceHandle(seq);
        if (!owner.Owner.ActiveInHierarchy || owner.Owner.IsDestroyed)
        {
            _world.Log.Warning($"Sequence not started: {owner.GetType().Name} on {owner.Owner.Path} is inactive.");
            seq.Finished = true;
            return handle;
        }

        (owner.Sequences ??= []).Add(seq);
        // The owner's list already holds the sequence here, so a StopAll made from within the
        // routine's first part reaches it and keeps it from being queued.
        Advance(seq);
        if (!seq.Finished)
        {
            (_stepping ? _started : _running).Add(seq);
        }

        return handle;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.Sequences is not { } list)
        {
            return;
        }

        foreach (var s in list)
        {
            s.Finished = true;
        }

        list.Clear();
    }

    /// <summary>
    /// Compacts the list in place while walking it, keeping the order: with the second of three
    /// finished, the third moves to index 1 and the tail is cut.
    /// </summary>
    internal void Step()
    {
        _stepping = true;
        var time = _world.Time;
        var write = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var seq = _running[i];
            if (!seq.Finished && IsReady(seq, time))
            {
                Advance(seq);
            }

            if (!seq.Finished)
            {
                _running[write++] = seq;
            }
            else
            {
                seq.Owner.Sequences?.Remove(seq);
            }
        }

        _running.RemoveRange(write, _running.Count - write);
        _running.AddRange(_started);
        _started.Clear();
        _stepping = false;
    }

    /// <summary>
    /// Unused clocks hold negative infinity and pass. The slack matters: three frames of 0.1f sum
    /// to about 0.3000000045, just under a 0.3f delay of 0.3000000119.
    /// </summary>
    private static bool IsReady(Sequence seq, GameTime time) =>
        time.Frame >= seq.ResumeFrame
        && time.Time + GameTime.Epsilon >= seq.ResumeGameTime
        && time.RealTime + GameTime.Epsilon >= seq.ResumeRealTime
        && (seq.Condition is null || seq.Condition());

    private void Advance(Sequence seq)
    {
        var time = _world.Time;
        bool more;
        try
        {
            more = seq.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            // A throwing routine is reported and ended, so the other sequences still get their
            // turn.
            _world.Lifecycle.ReportException(seq.Owner, "sequence", ex);
            more = false;
        }

        if (!more)
        {
            seq.Finished = true;
            seq.Routine.Dispose();
            return;
        }

        // Even a zero or negative delay, or an operation already done, waits for the next frame.
        seq.ResumeFrame = time.Frame + 1;
        seq.ResumeGameTime = double.NegativeInfinity;
        seq.ResumeRealTime = double.NegativeInfinity;
        seq.Condition = null;
        switch (seq.Routine.Current)
        {
            case null:
            case Wait.FrameWait:
                break;
            case Wait.GameSecondsWait g:
                seq.ResumeGameTime = time.Time + g.Duration;
                break;
            case Wait.RealSecondsWait r:
                seq.ResumeRealTime = time.RealTime + r.Duration;
                break;
            case Wait.OperationWait o:
                seq.Condition = DoneOf(o.Operation);
                break;
            case Wait.ConditionWait c:
                seq.Condition = c.Condition;
                break;
        }
    }

    // Apart from the switch above: a lambda there would capture through an object made on every
    // resume of every sequence, whatever it waits for, not only when it waits for an operation.
    private static Func<bool> DoneOf(IAsyncOperation operation) => () => operation.IsDone;

    internal void Clear()
    {
        foreach (var s in _running)
        {
            s.Finished = true;
        }

        _running.Clear();
        _started.Clear();
    }
}
