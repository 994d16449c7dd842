namespace Grainwick.Platform.Timing;

/// <summary>What a sequence waits for before it resumes. Yielding null waits one frame.</summary>
public abstract class Wait
{
    private Wait()
    {
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame { get; } = new FrameWait();

    /// <summary>Resume after this many seconds of game time (stands still while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new GameSecondsWait(seconds);

    /// <summary>Resume after this many seconds of real time (runs on while the time scale is 0).</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resume once the operation is done.</summary>
    public static Wait For(IAsyncOperation operation) => new OperationWait(operation);

    /// <summary>Resume once the task has finished (in any way).</summary>
    public static Wait For(Task task) => new ConditionWait(() => task.IsCompleted);

    /// <summary>Resume on the first frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal sealed class FrameWait : Wait
    {
    }

    internal sealed class GameSecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class RealSecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class OperationWait(IAsyncOperation operation) : Wait
    {
        public IAsyncOperation Operation { get; } = operation;
    }

    internal sealed class ConditionWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
