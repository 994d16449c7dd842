/*
 * Exercises four helpers at the app's edge: the log sink, the analytics writer, the link opener
 * and the data directory resolver. The two file writers are opened on a temporary directory and
 * disposed before their files are read back, so the assertions see what really reached the disk.
 * The link opener and the resolver take their surroundings as arguments, a start delegate and
 * platform for one, a variable lookup and base paths for the other. That way no program is
 * launched and no real environment variable decides a result.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Grainwick.Platform.Services;
using Grainwick.Platform.Tests.Storage;

namespace Grainwick.Platform.Tests.Services;

/// <summary>The services the app hands the world: log file, analytics file, links, data directory.</summary>
public sealed class AppServiceTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_log_file_holds_each_message_exactly_after_its_level_even_from_many_threads()
    {
        using (var sink = FileLogSink.TryOpen(_dir.Path, out var problem)!)
        {
            Assert.Null(problem);
            sink.Write(LogLevel.Info, "Name ---> Plough");
            sink.Write(LogLevel.Warning, " Spraying the fields : ");
            // Eight loop bodies share one sink, 200 lines each, so writes that overlap would show
            // up as torn or missing lines in the checks below. The single digit for t matters to
            // the pattern, which allows just one.
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 200; i++)
                {
                    sink.Write(LogLevel.Debug, $"thread {t} line {i}");
                }
            });
        }

        var lines = File.ReadAllLines(_dir.File(FileLogSink.FileName));
        // The level is padded to five characters and followed by a space, so "info" and "warn" get
        // two spaces and "debug" gets one. The warning shows three because its message starts with
        // a space that must be kept.
        Assert.Equal("info  Name ---> Plough", lines[0]);
        Assert.Equal("warn   Spraying the fields : ", lines[1]);
        // 2 + 8 × 200 = 1602 lines, so one lost or split message fails the count.
        Assert.Equal(2 + (8 * 200), lines.Length);
        Assert.All(lines.Skip(2), l => Assert.Matches(@"^debug thread \d line \d+$", l));
    }

    [Fact]
    public void A_large_log_is_set_aside_at_start_and_a_small_one_appended_to()
    {
        var path = _dir.File(FileLogSink.FileName);
        File.WriteAllText(path, "earlier run\n");
        using (var sink = FileLogSink.TryOpen(_dir.Path, out _)!)
        {
            sink.Write(LogLevel.Info, "this run");
        }

        Assert.Equal(["earlier run", "info  this run"], File.ReadAllLines(path));

        // One byte past the limit is enough to set the file aside at the next open.
        File.WriteAllBytes(path, new byte[FileLogSink.RotateBytes + 1]);
        using (var sink = FileLogSink.TryOpen(_dir.Path, out _)!)
        {
            sink.Write(LogLevel.Info, "next run");
        }

        // The old log moves to the ".1" name at its full length, and the new file starts with
        // nothing but the new run's line.
        Assert.Equal(FileLogSink.RotateBytes + 1, new FileInfo(path + ".1").Length);
        Assert.Equal(["info  next run"], File.ReadAllLines(path));
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_gives_no_sink_and_says_why()
    {
        // A plain file stands where a parent directory is needed, so creating "data" below it
        // fails whatever rights the user has.
        File.WriteAllText(_dir.File("blocker"), "");
        Assert.Null(FileLogSink.TryOpen(Path.Combine(_dir.File("blocker"), "data"), out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void Analytics_events_are_one_json_object_a_line_with_their_value_types()
    {
        var log = new Log();
        using (var analytics = JsonLinesAnalytics.TryOpen(_dir.Path, log)!)
        {
            analytics.Send("LevelComplete", new Dictionary<string, object?> { ["GamePlay"] = 8 });
            // The quotes and line break in the name must be escaped. Written raw, the break would
            // spread this event over two lines and the count of 2 would fail.
            analytics.Send("Odd \"one\"\nsplit", new Dictionary<string, object?>
            {
                ["f"] = 0.5f,
                ["s"] = "a\nb",
                ["b"] = true,
                ["n"] = null,
                ["nan"] = float.NaN,
            });
        }

        var lines = File.ReadAllLines(_dir.File(JsonLinesAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"name\":\"LevelComplete\",\"values\":{\"GamePlay\":8}}", lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        var root = second.RootElement;
        Assert.Equal("Odd \"one\"\nsplit", root.GetProperty("name").GetString());
        var values = root.GetProperty("values");
        // 0.5 has an exact binary form, so the float can be compared with a double without a
        // tolerance.
        Assert.Equal(0.5, values.GetProperty("f").GetDouble());
        Assert.Equal("a\nb", values.GetProperty("s").GetString());
        Assert.True(values.GetProperty("b").GetBoolean());
        Assert.Equal(JsonValueKind.Null, values.GetProperty("n").ValueKind);
        // JSON has no number for NaN, so it is expected as the string "NaN" and the line still
        // parses.
        Assert.Equal("NaN", values.GetProperty("nan").GetString());
    }

    /// <summary>
    /// The FREEBSD row covers a platform that is none of the three named ones and gets the same
    /// opener as Linux.
    /// </summary>
    public static TheoryData<string, string> Platforms => new()
    {
        { "LINUX", "xdg-open" },
        { "OSX", "open" },
        { "WINDOWS", "explorer.exe" },
        { "FREEBSD", "xdg-open" },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Links_go_to_the_system_opener_as_one_argument_without_a_shell(string platform, string program)
    {
        var started = new List<ProcessStartInfo>();
        // The delegate records the start request and returns true, which is also what Open must
        // then report.
        var opener = new SystemLinkOpener(i => { started.Add(i); return true; }, OSPlatform.Create(platform));

        Assert.True(opener.Open(new Uri("https://example.test/store/apps/details?id=game&x=$(reboot)")));

        var info = Assert.Single(started);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        // A shell would act on the & and the $(...) in this address. It has to arrive unchanged as
        // a single argument.
        Assert.Equal("https://example.test/store/apps/details?id=game&x=$(reboot)", Assert.Single(info.ArgumentList));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.test/x")]
    public void Links_that_are_not_web_pages_are_never_handed_over(string url)
    {
        var started = 0;
        // If the opener called this delegate it would both count and return true, so either
        // assertion would catch it.
        var opener = new SystemLinkOpener(_ => ++started > 0, OSPlatform.Linux);

        Assert.False(opener.Open(new Uri(url)));
        Assert.Equal(0, started);
    }

    /// <summary>
    /// Columns are the override, the XDG flag, the XDG_DATA_HOME value and the expected path. A
    /// null, empty or relative variable falls back to .local/share under the home directory, and
    /// without the flag the variable is ignored. An override is used as it is, with no "Grainwick"
    /// added.
    /// </summary>
    public static TheoryData<string?, bool, string?, string> DataDirectories => new()
    {
        { null, true, "/xdg/data", "/xdg/data/Grainwick" },
        { null, true, null, "/home/farmer/.local/share/Grainwick" },
        { null, true, "", "/home/farmer/.local/share/Grainwick" },
        { null, true, "relative/data", "/home/farmer/.local/share/Grainwick" },
        { null, false, "/xdg/data", "/appdata/local/Grainwick" },
        { "/tmp/mine", true, "/xdg/data", "/tmp/mine" },
    };

    [Theory]
    [MemberData(nameof(DataDirectories))]
    public void The_data_directory_follows_the_override_then_the_platform(string? over, bool xdg, string? xdgDataHome, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome };
        Assert.Equal(expected, DataDirectory.Resolve(over, xdg, k => env.GetValueOrDefault(k), "/home/farmer", "/appdata/local"));
    }

    [Fact]
    public void A_relative_override_is_made_absolute_and_an_empty_one_refused()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataDirectory.Resolve("saves", true, _ => null, "/h", "/a"));
        // The refused value is a single space, so a check for zero length alone would not do.
        Assert.Throws<ArgumentException>(() => DataDirectory.Resolve(" ", true, _ => null, "/h", "/a"));
    }
}
