using System.Collections.Concurrent;

namespace Grainwick.Platform.Services;

/// <summary>
/// The main thread's queue. Any thread may post; the queue runs at the start of the next frame,
/// in posting order. Work posted while the queue runs waits for the frame after.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;
    private readonly int _mainThreadId;

    internal MainThreadDispatcher(Log log)
    {
        _log = log;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True on the thread that steps the world.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Work waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    internal void RunQueue()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                _log.Error($"Exception in main-thread work: {ex.GetType().Name}: {ex.Message}");
                _log.Debug(ex.ToString());
            }
        }
    }
}
