namespace Grainwick.Platform.Raylib.Tests;

/// <summary>
/// Window tests take turns: one window at a time in this process, and, through a lock file, across
/// the test projects that run at once on the same display (a window on top takes the other's
/// pointer events).
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowCollection.DisplayTurn>
{
    /// <summary>Held while this project's window tests run.</summary>
    public sealed class DisplayTurn : IDisposable
    {
        // One lock per display: runs on other displays do not share pointer events.
        private static readonly string LockFile = Path.Combine(
            Path.GetTempPath(),
            "grainwick-window-tests-" + string.Concat((Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Where(char.IsLetterOrDigit)) + ".lock");
        private readonly FileStream? _held;

        public DisplayTurn()
        {
            var until = DateTime.UtcNow.AddMinutes(5);
            while (_held is null)
            {
                try
                {
                    _held = new FileStream(LockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException) when (DateTime.UtcNow < until)
                {
                    Thread.Sleep(50);
                }
            }
        }

        public void Dispose() => _held?.Dispose();
    }
}
