/*
 * Checks where raylib's own messages end up. One test calls RaylibLog directly, following lines
 * sent before Attach, while attached and after Detach; the other starts the real game in a window
 * for three frames and compares its console with its log file.
 */
using System.Diagnostics;
using Grainwick.Platform.Raylib;
using Grainwick.Platform.Raylib.Tests;
using Grainwick.Platform.Services;
using Grainwick.Platform.Tests.Storage;

namespace Grainwick.Tests;

/// <summary>
/// RaylibLog is used through static calls, so its state is shared across the process; xUnit runs
/// tests of one collection one after another.
/// </summary>
[Collection("Window")]
public sealed class WindowLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grainwick-quiet-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The first test never creates this folder, and Delete throws when it is missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Raylib_lines_wait_for_the_log_then_go_to_it_at_debug_level_and_stop_when_it_goes()
    {
        RaylibLog.Install();
        // Sent before any log is attached, so these two lines must be held and then delivered in
        // order by Attach.
        RaylibLog.Forward(3, "Initializing raylib 5.5\n");
        RaylibLog.Forward(4, "AUDIO: Failed to initialize playback device");
        var sink = new MemoryLogSink();
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(sink);
        RaylibLog.Attach(log);
        RaylibLog.Forward(6, "GLFW: Failed to initialize");
        RaylibLog.Detach();
        RaylibLog.Forward(3, "Window closed successfully");

        // Levels 3 and 4 both arrive as Debug and level 6 as Error, the trailing newline is gone,
        // and the line sent after Detach is absent.
        Assert.Equal(
            [
                (LogLevel.Debug, "Raylib: Initializing raylib 5.5"),
                (LogLevel.Debug, "Raylib: AUDIO: Failed to initialize playback device"),
                (LogLevel.Error, "Raylib: GLFW: Failed to initialize"),
            ],
            sink.Lines);
    }

    [DisplayFact("a windowed start prints the game's lines only")]
    public void A_windowed_start_prints_the_games_lines_only_and_the_log_file_keeps_raylibs()
    {
        var info = new ProcessStartInfo(ChildDotnet.Host()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Grainwick.dll"), "--scene", "UiGridShowcase", "--frames", "3", "--data-dir", _dir })
        {
            info.ArgumentList.Add(a);
        }

        using var app = Process.Start(info)!;
        // Reading starts before the wait, so a full pipe cannot keep the game from ending.
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        Assert.True(app.WaitForExit(120_000), "the game did not end");
        var console = (output.Result + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.Equal(0, app.ExitCode);
        // What a machine without a sound card shows: the game's one line, or nothing at all with a card.
        Assert.All(console, line => Assert.Equal("No sound device: the game runs silent.", line));
        // The raylib lines kept off the console must still be found here, beside the game's own
        // scene line.
        var file = File.ReadAllLines(Path.Combine(_dir, FileLogSink.FileName));
        Assert.Contains(file, l => l.StartsWith("debug Raylib: Initializing raylib", StringComparison.Ordinal));
        Assert.Contains(file, l => l.Contains("Scene UiGridShowcase loaded", StringComparison.Ordinal));
    }
}
