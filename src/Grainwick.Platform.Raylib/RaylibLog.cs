using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grainwick.Platform.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// Raylib's own lines go to the game's log at debug level (so into the log file, not onto the
/// console), marked "Raylib: ". The lines of the window's opening come before the game's log
/// exists: they wait in a short buffer until <see cref="Attach"/>.
/// </summary>
public static unsafe class RaylibLog
{
    private const int EarlyLimit = 256;
    private static readonly Lock Gate = new();
    private static readonly List<(LogLevel Level, string Message)> Early = [];
    private static Log? _log;
    private static bool _collecting;
    private static bool _installed;

    /// <summary>Takes Raylib's lines from now on; call before the window opens.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            Early.Clear();
            _collecting = true;
        }

        if (!_installed)
        {
            _installed = true;
            RL.SetTraceLogCallback(&OnLine);
        }

        RL.SetTraceLogLevel(TraceLogLevel.Info);
    }

    /// <summary>Sends the waiting lines and all later ones to the log.</summary>
    public static void Attach(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        (LogLevel Level, string Message)[] waiting;
        lock (Gate)
        {
            _log = log;
            _collecting = false;
            waiting = [.. Early];
            Early.Clear();
        }

        foreach (var (level, message) in waiting)
        {
            log.Write(level, message);
        }
    }

    /// <summary>Stops sending lines to the log (its world is going away); later lines are dropped.</summary>
    public static void Detach()
    {
        lock (Gate)
        {
            _log = null;
            _collecting = false;
            Early.Clear();
        }
    }

    /// <summary>Passes one of Raylib's lines on: a fatal one as an error, every other at debug level.</summary>
    internal static void Forward(int raylibLevel, string message)
    {
        var level = raylibLevel >= (int)TraceLogLevel.Fatal && raylibLevel < (int)TraceLogLevel.None ? LogLevel.Error : LogLevel.Debug;
        var line = "Raylib: " + message.TrimEnd();
        Log? log;
        lock (Gate)
        {
            log = _log;
            if (log is null)
            {
                if (_collecting && Early.Count < EarlyLimit)
                {
                    Early.Add((level, line));
                }

                return;
            }
        }

        log.Write(level, line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into the native caller.
        try
        {
            Forward(level, Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"A Raylib log line could not be read: {ex.Message}");
        }
    }
}
