namespace Grainwick.Platform.Ads;

/// <summary>
/// A worker for tests: work waits in a queue until <see cref="RunAll"/>, which runs it on other
/// threads in the order of its due time (the delay counts as virtual time, never as wall time).
/// </summary>
public sealed class QueuedAdWorker : IAdWorker
{
    private readonly Lock _gate = new();
    private readonly List<(double Due, long Order, Action Work)> _queue = [];
    private double _now;
    private long _order;

    /// <summary>Work items waiting to run.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>Managed thread ids that ran work, for tests that check delivery threads.</summary>
    public HashSet<int> ThreadsUsed { get; } = [];

    public void Run(TimeSpan delay, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            _queue.Add((_now + Math.Max(0, delay.TotalSeconds), _order++, work));
        }
    }

    /// <summary>
    /// Runs every waiting item, and the items they add, on worker threads; returns how many ran.
    /// With more than one thread the items run concurrently and in no fixed order.
    /// </summary>
    public int RunAll(int threads = 1) => Run(threads, double.PositiveInfinity);

    /// <summary>
    /// Runs, on one worker thread, only the items due within the virtual time ahead (and those they
    /// add within it); later items keep waiting. Zero runs what is due now, so a test can deliver
    /// one SDK event a frame before a delayed one.
    /// </summary>
    public int RunDue(TimeSpan ahead)
    {
        double limit;
        lock (_gate)
        {
            limit = _now + Math.Max(0, ahead.TotalSeconds);
        }

        return Run(1, limit);
    }

    private int Run(int threads, double limit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        var ran = 0;
        while (true)
        {
            List<(double Due, long Order, Action Work)> batch;
            lock (_gate)
            {
                batch = [.. _queue.Where(q => q.Due <= limit).OrderBy(q => q.Due).ThenBy(q => q.Order)];
                if (batch.Count == 0)
                {
                    if (!double.IsPositiveInfinity(limit))
                    {
                        _now = Math.Max(_now, limit);
                    }

                    return ran;
                }

                _queue.RemoveAll(q => q.Due <= limit);
                _now = Math.Max(_now, batch[^1].Due);
            }

            var next = 0;
            var workers = new Thread[threads];
            for (var t = 0; t < threads; t++)
            {
                workers[t] = new Thread(() =>
                {
                    lock (ThreadsUsed)
                    {
                        ThreadsUsed.Add(Environment.CurrentManagedThreadId);
                    }

                    while (true)
                    {
                        var i = Interlocked.Increment(ref next) - 1;
                        if (i >= batch.Count)
                        {
                            return;
                        }

                        batch[i].Work();
                    }
                })
                { IsBackground = true, Name = "ad worker" };
                workers[t].Start();
            }

            foreach (var w in workers)
            {
                w.Join();
            }

            ran += batch.Count;
        }
    }
}
