using System.Globalization;
using System.Text;

namespace Grainwick.Platform.Services;

/// <summary>
/// Appends log lines to "grainwick.log" in the data directory, each message exactly as given after a
/// short level word, flushed per line so that a crash keeps what led to it. A file that grew past
/// <see cref="RotateBytes"/> is kept as "grainwick.log.1" and a new one started. A write failure
/// turns the sink off with one line on standard error; the game never sees it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log's file name inside the data directory.</summary>
    public const string FileName = "grainwick.log";

    /// <summary>Size at which the previous file is set aside at start.</summary>
    public const long RotateBytes = 4 * 1024 * 1024;

    private readonly Lock _gate = new();
    private StreamWriter? _writer;

    private FileLogSink(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>Opens the log in the directory; null with the reason when it cannot be written.</summary>
    public static FileLogSink? TryOpen(string dataDirectory, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataDirectory, FileName));
            if (File.Exists(path) && new FileInfo(path).Length > RotateBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            problem = null;
            return new FileLogSink(path, writer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = ex.Message;
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.Write(LevelWord(level));
                _writer.Write(' ');
                _writer.WriteLine(message);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                var failed = _writer;
                _writer = null;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The log file {Path} cannot be written any more: {ex.Message}"));
                try
                {
                    failed.Dispose();
                }
                catch (IOException)
                {
                    // The file is already lost to us.
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
                // Nothing left to tell anyone at exit.
            }

            _writer = null;
        }
    }

    private static string LevelWord(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info ",
        LogLevel.Warning => "warn ",
        _ => "error",
    };
}
