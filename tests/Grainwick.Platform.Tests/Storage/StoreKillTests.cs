using System.Diagnostics;
using System.Globalization;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;

namespace Grainwick.Platform.Tests.Storage;

/// <summary>
/// Runs the soak program (a world writing the store every frame), kills it with SIGKILL at some
/// moment and checks that every frame it reported as finished is on disk.
/// </summary>
public sealed class StoreKillTests
{
    /// <summary>
    /// Held: the child stops after its frames with the store open, so the disk must hold exactly
    /// those frames. Running: the kill lands at any point, mid-frame or mid-commit.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(300, true)]
    [InlineData(5, false)]
    [InlineData(2000, false)]
    public async Task A_killed_game_keeps_every_value_written_before_its_last_completed_frame(int framesBeforeKill, bool held)
    {
        using var dir = new TempDirectory();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var lastReported = 0;
        using (var child = Process.Start(SoakStartInfo(dir.Path, held ? framesBeforeKill : null))!)
        {
            try
            {
                while (lastReported < framesBeforeKill)
                {
                    var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                    if (line is null)
                    {
                        Assert.Fail("The soak program ended early: " + await child.StandardError.ReadToEndAsync(timeout.Token));
                    }

                    Assert.StartsWith("frame ", line, StringComparison.Ordinal);
                    lastReported = int.Parse(line["frame ".Length..], CultureInfo.InvariantCulture);
                }
            }
            finally
            {
                // SIGKILL on Unix: no handler, no flush, no goodbye.
                child.Kill();
                await child.WaitForExitAsync(CancellationToken.None);
            }
        }

        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var store = SqliteStore.Open(dir.Path, log);
        Assert.IsType<SqliteStore>(store);
        Assert.Empty(sink.Lines);

        // The kill may land later than the last line read; whatever frames are on disk are whole.
        var last = store.GetInt("last");
        Assert.True(last >= lastReported, $"Frame {lastReported} was reported done, but the store's last frame is {last}.");
        if (held)
        {
            Assert.Equal(framesBeforeKill, last);
        }

        for (var frame = 1; frame <= last; frame++)
        {
            var n = frame.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(frame, store.GetInt("n" + n));
            Assert.Equal(frame + 0.25f, store.GetFloat("x" + n));
        }

        Assert.False(store.HasKey("n" + (last + 1).ToString(CultureInfo.InvariantCulture)));
    }

    private static ProcessStartInfo SoakStartInfo(string dataDirectory, int? holdAfter)
    {
        var info = new ProcessStartInfo(ChildDotnet.Host())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ChildDotnet.SoakAssembly());
        info.ArgumentList.Add(dataDirectory);
        if (holdAfter is { } frames)
        {
            info.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add("--hold");
        }

        return info;
    }
}
