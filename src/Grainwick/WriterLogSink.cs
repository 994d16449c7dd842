using Grainwick.Platform.Services;

namespace Grainwick;

/// <summary>
/// The console side of the log: warnings and errors to the error writer, information to the output
/// writer. Debug lines (stack traces among them) go to the log file only.
/// </summary>
internal sealed class WriterLogSink(TextWriter output, TextWriter error, LogLevel minimum = LogLevel.Info) : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Info || level < minimum)
        {
            return;
        }

        lock (_gate)
        {
            (level >= LogLevel.Warning ? error : output).WriteLine(message);
        }
    }
}
