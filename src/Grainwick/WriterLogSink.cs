using Grainwick.Platform.Services;

namespace Grainwick;

/// <summary>The console side of the log: warnings and errors to the error writer, the rest to the output writer.</summary>
internal sealed class WriterLogSink(TextWriter output, TextWriter error) : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            (level >= LogLevel.Warning ? error : output).WriteLine(message);
        }
    }
}
