namespace Grainwick.Platform.Ads;

/// <summary>
/// The worker of a running game: each delay runs on the thread pool, and the work itself runs on
/// one serial lane, so that one SDK's events arrive in the order it raised them.
/// </summary>
public sealed class ThreadPoolAdWorker : IAdWorker
{
    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Exceptions thrown by work items, kept so that nothing fails silently.</summary>
    public int Faults { get; private set; }

    public void Run(TimeSpan delay, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (delay <= TimeSpan.Zero)
        {
            Enqueue(work);
            return;
        }

        _ = Task.Delay(delay).ContinueWith(_ => Enqueue(work), TaskScheduler.Default);
    }

    private void Enqueue(Action work)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(
                _ =>
                {
                    try
                    {
                        work();
                    }
                    catch (Exception)
                    {
                        lock (_gate)
                        {
                            Faults++;
                        }
                    }
                },
                TaskScheduler.Default);
        }
    }
}
