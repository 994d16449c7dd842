/*
 * These tests guard the threading rules of ad delivery: networks raise events on worker threads,
 * while the game and the log hear them on the main thread. Loads leave work pending on the ad
 * worker, running the worker raises the events, and the mediator's listeners are reached when the
 * host steps a frame. The last two tests check the tools themselves, the threaded worker's
 * ordering and the script's repeatable outcomes.
 */
using Grainwick.Platform.Ads;
using Grainwick.Platform.Ads.AdMob;
using Grainwick.Platform.Services;

namespace Grainwick.Mediation.Tests;

public sealed class MainThreadTests
{
    /// <summary>Notes, for every line written, whether it was written on the world's main thread.</summary>
    private sealed class ThreadSink(MainThreadDispatcher dispatcher) : ILogSink
    {
        /// <summary>
        /// Changed through Interlocked because Write may be called by several threads at once, and
        /// a plain increment could lose counts.
        /// </summary>
        private int _off;

        public int OffMainThread => Volatile.Read(ref _off);

        public void Write(LogLevel level, string message)
        {
            if (!dispatcher.IsMainThread)
            {
                Interlocked.Increment(ref _off);
            }
        }
    }

    [Fact]
    public void Ten_thousand_ad_events_from_several_threads_reach_the_game_on_the_main_thread_once_each()
    {
        using var w = new AdWorld();
        var sink = new ThreadSink(w.World.Dispatcher);
        w.World.Log.AddSink(sink);
        w.Mediator.Initialize();
        // Clears the start-up work, so that the pending count below is made up of the 10,000 loads
        // alone.
        w.Pump();
        var loaded = 0;
        var offMain = 0;
        w.Mediator.OnRewardedAdLoaded += () =>
        {
            loaded++;
            if (!w.World.Dispatcher.IsMainThread)
            {
                offMain++;
            }
        };
        var admob = NetworkInitialization.GetAdNetwork<QuillonAdsData.RewardedAdType, RewardedBase>(QuillonAdsData.RewardedAdType.Admob)!;
        var lumo = NetworkInitialization.GetAdNetwork<QuillonAdsData.RewardedAdType, RewardedBase>(QuillonAdsData.RewardedAdType.Lumo)!;

        for (var i = 0; i < 5_000; i++)
        {
            admob.LoadAd();
            lumo.LoadAd();
        }

        Assert.Equal(10_000, w.Worker.Pending);
        w.Worker.RunAll(threads: 4);
        // The workers have raised their events, but no frame has run, so nothing may have reached
        // the game yet.
        Assert.Equal(0, loaded);
        Assert.True(w.Worker.ThreadsUsed.Count >= 4);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, w.Worker.ThreadsUsed);

        w.Host.Step();
        w.Pump();
        // Ten more frames give any event delivered twice a chance to push the count above 10,000.
        w.Host.Step(10);

        Assert.Equal(10_000, loaded);
        Assert.Equal(0, offMain);
        Assert.Equal(0, sink.OffMainThread);
        Assert.Equal(5_000, w.Count("Admob Rewarded Video Loaded"));
        Assert.Equal(5_000, w.Count("LumoAds Rewarded Ad Available"));
    }

    [Fact]
    public void The_stand_ins_raise_their_events_on_worker_threads()
    {
        using var w = new AdWorld();
        var threads = new List<int>();
        var ad = QuillonPlatform.AdMob.CreateInterstitial("ca-app-pub-3940256099942544/1033173712");
        ad.OnAdLoaded += () => threads.Add(Environment.CurrentManagedThreadId);
        QuillonPlatform.AdMob.Initialize(_ => threads.Add(Environment.CurrentManagedThreadId));
        ad.LoadAd(new AdRequest.Builder().Build());
        // Neither call may answer at once on the caller's thread; both callbacks wait for the
        // worker.
        Assert.Empty(threads);

        w.Worker.RunAll();

        Assert.Equal(2, threads.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }

    [Fact]
    public void The_threaded_worker_delivers_every_event_once_in_the_order_raised()
    {
        var worker = new ThreadPoolAdWorker();
        var seen = new System.Collections.Concurrent.ConcurrentQueue<int>();
        using var done = new ManualResetEventSlim();
        for (var i = 0; i < 2_000; i++)
        {
            // The loop variable is shared by all the lambdas, so each one needs its own copy to
            // record the right number.
            var n = i;
            worker.Run(TimeSpan.Zero, () =>
            {
                seen.Enqueue(n);
                if (n == 1_999)
                {
                    done.Set();
                }
            });
        }

        // The last item queued sets the signal, and the time limit turns a lost event into a
        // failure instead of a hang.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Range(0, 2_000), seen);
        Assert.Equal(0, worker.Faults);
    }

    [Fact]
    public void The_script_replays_the_same_draws_for_the_same_seed()
    {
        var a = new AdScript(42) { FillRate = 0.5 };
        var b = new AdScript(42) { FillRate = 0.5 };
        var drawsA = Enumerable.Range(0, 50).Select(_ => a.NextLoad(false)).ToList();
        var drawsB = Enumerable.Range(0, 50).Select(_ => b.NextLoad(false)).ToList();
        Assert.Equal(drawsA, drawsB);
        Assert.Contains(AdOutcome.NoFill, drawsA);
        // With true as argument, unscripted loads all fill, even at a fill rate of 0.5.
        Assert.All(Enumerable.Range(0, 20).Select(_ => a.NextLoad(true)), o => Assert.Equal(AdOutcome.Fill, o));

        // A load does not take a queued show outcome, nor a show a load outcome. CloseEarly is
        // first, so the load falls back to Fill; once it is taken, NoFill blocks the next show and
        // is left for the next load.
        a.Then(AdOutcome.CloseEarly, AdOutcome.NoFill);
        Assert.Equal(AdOutcome.Fill, a.NextLoad(true));
        Assert.Equal(AdOutcome.CloseEarly, a.NextShow());
        Assert.Null(a.NextShow());
        Assert.Equal(AdOutcome.NoFill, a.NextLoad(true));
    }
}
