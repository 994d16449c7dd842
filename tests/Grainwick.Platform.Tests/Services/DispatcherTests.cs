/*
 * Checks the world's dispatcher, which takes callbacks from any thread and runs them on the thread
 * that steps the host. The tests post work, confirm that nothing has run yet, then step a frame
 * and look at what ran, where and in which order.
 */
using System.Collections.Concurrent;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Tests.Services;

public class DispatcherTests
{
    [Fact]
    public void WorkFromManyThreadsRunsOnTheMainThreadAtTheNextFrameEachOnce()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new ConcurrentDictionary<int, int>();
        // Wrong-thread runs are counted instead of asserted inside the callback, because the
        // dispatcher catches a callback's exception and logs it.
        var offMain = 0;
        const int PerThread = 2_000;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // Gives each callback its own number from 0 to 7999; thread 3 with i = 5 gets
                // 6005.
                var id = (t * PerThread) + i;
                host.World.Dispatcher.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread)
                    {
                        Interlocked.Increment(ref offMain);
                    }

                    ran.AddOrUpdate(id, 1, (_, n) => n + 1);
                });
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Posting has finished on all threads, yet nothing may have run before the step.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(4 * PerThread, ran.Count);
        Assert.All(ran.Values, n => Assert.Equal(1, n));
        Assert.Equal(0, offMain);
    }

    [Fact]
    public void WorkPostedWhileTheQueueRunsWaitsForTheNextFrameAndAFaultStopsOnlyItself()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var d = host.World.Dispatcher;
        d.Post(() => order.Add("a"));
        d.Post(() => throw new InvalidOperationException("broken callback"));
        d.Post(() =>
        {
            order.Add("b");
            d.Post(() => order.Add("later"));
        });
        host.Step();
        // The middle callback throws, but "b" still runs after it, and "later" waits although it
        // was posted during this frame.
        Assert.Equal(["a", "b"], order);
        Assert.Contains(host.LogLines, l => l.Contains("broken callback", StringComparison.Ordinal));
        host.Step();
        Assert.Equal(["a", "b", "later"], order);
    }
}
