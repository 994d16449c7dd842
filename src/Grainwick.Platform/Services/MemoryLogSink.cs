/*
 * Collects log lines in a list guarded by one lock, so threads may write, read and clear it
 * concurrently.
 */
namespace Grainwick.Platform.Services;

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
            {
                // Copied under the lock, so later writes or a clear leave a list already handed
                // out unchanged.
                return [.. _lines];
            }
        }
    }

    /// <summary>
    /// Projects the snapshot from Lines after the lock is released.
    /// </summary>
    public IReadOnlyList<string> Messages => [.. Lines.Select(l => l.Message)];

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _lines.Add((level, message));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }
}
