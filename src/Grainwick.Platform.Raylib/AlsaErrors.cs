using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grainwick.Platform.Services;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// The ALSA library prints its errors to standard error by itself (dozens of lines when a machine
/// has no sound card, before the game can say "No sound device"). Its error handler is set here to
/// one that writes them to the game's log at debug level instead. The handler is variadic in C;
/// ours takes the fixed arguments only, which the C calling conventions of Linux allow, so the
/// format is logged with its placeholders unfilled. Without the library nothing is done.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private static Log? _log;
    private static bool _installed;

    /// <summary>Routes the library's errors to the log; call before the sound device is opened.</summary>
    public static void RouteTo(Log log)
    {
        Volatile.Write(ref _log, log);
        if (_installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        _installed = true;
        // Loaded once and never let go, so the handler stays set when the sound code loads it too.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        if (set(&OnError) != 0)
        {
            log.Debug("The ALSA error handler could not be set; its errors go to standard error.");
        }
    }

    /// <summary>Stops writing to the log (its world is going away); later errors are dropped.</summary>
    public static void Detach() => Volatile.Write(ref _log, null);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var text = $"ALSA: {Text(file)}:{line} {Text(function)}: {Text(format)}";
            if (error != 0)
            {
                text += $" (error {error})";
            }

            Volatile.Read(ref _log)?.Debug(text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Nothing may escape into the native caller; a lost debug line is harmless.
        }
    }

    private static string Text(sbyte* s) => s is null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
}
