namespace Grainwick.Platform.Timing;

/// <summary>A scheduled timer; <see cref="Stop"/> keeps it from running.</summary>
public sealed class TimerHandle
{
    private readonly Timers _owner;

    internal TimerHandle(Timers owner) => _owner = owner;

    /// <summary>True until the timer has run or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the timer if it has not run yet; harmless afterwards.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            IsRunning = false;
            _owner.Remove(this);
        }
    }
}
