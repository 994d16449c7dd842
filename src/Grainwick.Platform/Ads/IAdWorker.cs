namespace Grainwick.Platform.Ads;

/// <summary>
/// Where an SDK stand-in runs its work: load latency and event delivery happen off the caller's
/// thread, as with a real ad SDK. Implementations must accept work from any thread.
/// </summary>
public interface IAdWorker
{
    /// <summary>Runs the work on a worker thread after the delay (zero: as soon as possible).</summary>
    void Run(TimeSpan delay, Action work);
}
