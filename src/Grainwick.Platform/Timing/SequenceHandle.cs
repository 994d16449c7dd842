using Grainwick.Platform.Core;

namespace Grainwick.Platform.Timing;

/// <summary>A running sequence; <see cref="Stop"/> ends it before its next step.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(Sequence sequence) => Sequence = sequence;

    internal Sequence Sequence { get; }

    /// <summary>True while the sequence has steps left and was not stopped.</summary>
    public bool IsRunning => !Sequence.Finished;

    public void Stop() => Sequence.Finished = true;
}

internal sealed class Sequence(Behaviour owner, IEnumerator<Wait?> routine)
{
    public Behaviour Owner { get; } = owner;

    public IEnumerator<Wait?> Routine { get; } = routine;

    public bool Finished { get; set; }

    // What the sequence waits for: a frame number, a game or real time, or a condition.
    public long ResumeFrame { get; set; }

    public double ResumeGameTime { get; set; } = double.NegativeInfinity;

    public double ResumeRealTime { get; set; } = double.NegativeInfinity;

    public Func<bool>? Condition { get; set; }
}
