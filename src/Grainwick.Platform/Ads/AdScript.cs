namespace Grainwick.Platform.Ads;

/// <summary>
/// The outcomes an SDK stand-in gives its requests. Scripted outcomes are used first, in order:
/// a load takes the next outcome when it is a load outcome, a show when it is a show outcome.
/// With the script empty, loads of test ads fill, other loads fill at <see cref="FillRate"/> on a
/// seeded draw, and shown ads wait for the player. Safe to use from any thread.
/// </summary>
public sealed class AdScript
{
    private readonly Lock _gate = new();
    private readonly Queue<AdOutcome> _queue = new();
    private readonly Random _random;

    public AdScript(int seed = 1)
    {
        _random = new Random(seed);
    }

    /// <summary>Share of unscripted live loads that fill, 0..1.</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Outcomes not yet used.</summary>
    public int Remaining
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>Appends outcomes to the script.</summary>
    public AdScript Then(params AdOutcome[] outcomes)
    {
        lock (_gate)
        {
            foreach (var o in outcomes)
            {
                _queue.Enqueue(o);
            }
        }

        return this;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _queue.Clear();
        }
    }

    /// <summary>The outcome of a load: scripted, else a fill for test ads, else a seeded draw.</summary>
    public AdOutcome NextLoad(bool testAd)
    {
        lock (_gate)
        {
            if (_queue.TryPeek(out var head) && IsLoadOutcome(head))
            {
                return _queue.Dequeue();
            }

            if (testAd)
            {
                return AdOutcome.Fill;
            }

            return _random.NextDouble() < FillRate ? AdOutcome.Fill : AdOutcome.NoFill;
        }
    }

    /// <summary>The scripted end of a shown ad, or null when the player decides.</summary>
    public AdOutcome? NextShow()
    {
        lock (_gate)
        {
            if (_queue.TryPeek(out var head) && !IsLoadOutcome(head))
            {
                return _queue.Dequeue();
            }

            return null;
        }
    }

    public static bool IsLoadOutcome(AdOutcome o) => o is not (AdOutcome.CloseEarly or AdOutcome.Reward);
}
