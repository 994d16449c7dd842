/*
 * Round-trips window settings through a uniquely named temporary directory, and checks what
 * loading gives when the file is missing or holds bad content.
 */
using Grainwick.Platform.Services;

namespace Grainwick.Platform.Tests.Services;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grainwick-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the directory is missing, for instance after a test that
        // failed before making it.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void TheSizeAndFullscreenComeBackOnTheNextRun()
    {
        // Nothing exists at this path yet, so Load must give the defaults and the Save below must
        // create the directory.
        Assert.Equal(new WindowSettings(), WindowSettings.Load(_dir));
        Assert.True(new WindowSettings(1600, 900, Fullscreen: true).Save(_dir));
        Assert.Equal(new WindowSettings(1600, 900, true), WindowSettings.Load(_dir));
        Assert.False(File.Exists(Path.Combine(_dir, WindowSettings.FileName + ".tmp")));
    }

    /// <summary>
    /// Numbers out of range are clamped silently, 10 to 640 and 99999 to 16384. Wrong types or
    /// shapes give the defaults and a log line.
    /// </summary>
    [Theory]
    [InlineData("not json", 1280, 720, false, true)]
    [InlineData("{ \"width\": 10, \"height\": 99999, \"fullscreen\": true }", 640, 16384, true, false)]
    [InlineData("{ \"width\": \"wide\", \"fullscreen\": 1 }", 1280, 720, false, true)]
    [InlineData("[]", 1280, 720, false, true)]
    public void ABadFileGivesSoundSettings(string text, int width, int height, bool fullscreen, bool logged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, WindowSettings.FileName), text);
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        Assert.Equal(new WindowSettings(width, height, fullscreen), WindowSettings.Load(_dir, log));
        Assert.Equal(logged, sink.Messages.Count > 0);
    }
}
