using System.Diagnostics;

namespace Grainwick.Platform.Storage;

/// <summary>
/// Lets one game at a time look at the progress file and decide what to do with it: two games that
/// start together on a bad file must not both move it aside, nor move the fresh file the first one
/// just made. The lock file stays in the folder (removing it would let two games hold two locks).
/// </summary>
internal sealed class OpenLock : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly FileStream? _file;

    private OpenLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the lock beside <paramref name="path"/>, waiting while other games hold it. Null when
    /// the folder takes no files (read-only); <paramref name="problem"/> then says why.
    /// </summary>
    public static OpenLock? Take(string path, out string? problem)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive advisory lock on Unix, released when the process dies.
                var file = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                problem = null;
                return new OpenLock(file);
            }
            catch (UnauthorizedAccessException ex)
            {
                problem = ex.Message;
                return null;
            }
            catch (IOException ex) when (IsHeldElsewhere(ex) && clock.Elapsed < Patience)
            {
                // Start-up only, for the few milliseconds another game needs to open its save.
#pragma warning disable RS0030
                Thread.Sleep(5);
#pragma warning restore RS0030
            }
            catch (IOException ex) when (!IsHeldElsewhere(ex))
            {
                problem = ex.Message;
                return null;
            }
            catch (IOException)
            {
                // Held for far longer than any start takes: go on without it rather than not start.
                problem = null;
                return new OpenLock(null);
            }
        }
    }

    public void Dispose() => _file?.Dispose();

    private static bool IsHeldElsewhere(IOException ex) =>
        // EWOULDBLOCK from flock on Unix; ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows.
        ex.HResult == 11 || (ex.HResult & 0xFFFF) is 32 or 33;
}
