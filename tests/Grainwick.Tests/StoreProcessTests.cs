/*
 * Checks how saved progress survives read-only modes, damaged files, many simultaneous starts and
 * a full disk. Each test builds its own save under a temporary folder, then drives the game either
 * as child processes (Game, Soak) or in this process through Cli.Run and SqliteStore.Open. Child
 * processes are all described by StartInfo, which redirects their three streams so that exit code,
 * output and errors can be asserted. Where nothing may change on disk, a fingerprint of the folder
 * taken before the game runs is compared with one taken afterwards, so the save and its modes must
 * be complete before the first fingerprint.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Tests.Storage;

namespace Grainwick.Tests;

/// <summary>
/// The saves across processes and file systems: read-only folders and files (as an unprivileged
/// user: root writes through every mode bit, so under root the game runs through setpriv as
/// nobody), many games starting at once on a bad file, reading commands, and a full disk.
/// </summary>
public sealed class StoreProcessTests : IDisposable
{
    /// <summary>
    /// Serves as both user and group id. The chown of the save and the setpriv call must use the
    /// same number, or the owner's mode bits set by the test would not apply to the game.
    /// </summary>
    private const int Nobody = 65534;
    /// <summary>
    /// Limits one child in Run and RunAsync, but the whole batch of children in the test with many
    /// games.
    /// </summary>
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(90);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DataDir => _dir.File("data");

    private string DbPath => Path.Combine(DataDir, SqliteStore.FileName);

    [SkippableTheory]
    [UnsupportedOSPlatform("windows")]
    [InlineData("read-only folder", false)]
    [InlineData("read-only folder", true)]
    [InlineData("read-only file", false)]
    [InlineData("read-only file", true)]
    public async Task A_save_that_cannot_be_written_is_still_read_and_saves_again_once_writable(string kind, bool withWal)
    {
        // Only root needs the switch of user; anyone else already owns the files they create and
        // is bound by the mode bits.
        var asNobody = Environment.UserName == "root";
        Skip.If(asNobody && !File.Exists("/usr/bin/setpriv"), "Running as root and setpriv is missing: root ignores read-only modes.");
        Directory.CreateDirectory(DataDir);
        SaveFiles.Make(
            DbPath,
            withWal,
            "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, is_float INTEGER NOT NULL, value); PRAGMA user_version = 1; INSERT INTO progress VALUES ('Volume', 1, 0.5);",
            "INSERT INTO progress VALUES ('TotalScore', 0, 77);");
        // Comes after the save is made, because the recursive chown reaches only files that exist
        // by then. Without it the game, running as nobody, would be judged by the bits for others,
        // and could not write even after the modes are restored.
        if (asNobody)
        {
            await RunChecked("chown", "-R", $"{Nobody}:{Nobody}", _dir.Path);
        }

        // Each kind blocks one thing only. A read-only folder (0555) holds files their owner may
        // still write (0600), while read-only files (0444) lie in a folder that accepts new ones
        // (0755).
        var fileMode = kind == "read-only file" ? UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead : UnixFileMode.UserRead | UnixFileMode.UserWrite;
        foreach (var file in Directory.GetFiles(DataDir))
        {
            File.SetUnixFileMode(file, fileMode);
        }

        // The execute bits must stay: without them the files inside could not be opened by name,
        // and even reading the save would fail.
        var folderMode = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(DataDir, kind == "read-only folder" ? folderMode : folderMode | UnixFileMode.UserWrite);
        var before = SaveFiles.Fingerprint(DataDir, "grainwick.log");

        var get = await Game(asNobody, "prefs", "get", "TotalScore");
        Assert.Equal((0, "77\n"), (get.Code, get.Out));
        // A set that cannot be stored must end with exit code 1 and say both things: that nothing
        // will be saved, and that the old progress was still read.
        var set = await Game(asNobody, "prefs", "set", "GameRated", "1");
        Assert.Equal(1, set.Code);
        Assert.Contains("Progress will not be saved", set.Err, StringComparison.Ordinal);
        Assert.Contains("The saved progress was read", set.Err, StringComparison.Ordinal);
        // Nothing beside the file either: no -wal or -shm that would stop saving later.
        Assert.Equal(before, SaveFiles.Fingerprint(DataDir, "grainwick.log"));

        // Restores both the folder and the files, so the same steps serve either kind.
        File.SetUnixFileMode(DataDir, folderMode | UnixFileMode.UserWrite);
        foreach (var file in Directory.GetFiles(DataDir))
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        // The set that failed above now succeeds, and the old 77 beside the new 1 shows that the
        // save was continued and not started afresh.
        Assert.Equal(0, (await Game(asNobody, "prefs", "set", "GameRated", "1")).Code);
        Assert.Equal("77\n", (await Game(asNobody, "prefs", "get", "TotalScore")).Out);
        Assert.Equal("1\n", (await Game(asNobody, "prefs", "get", "GameRated")).Out);
    }

    [Fact]
    public async Task Many_games_starting_at_once_on_a_bad_file_keep_it_aside_once_and_all_open_the_fresh_save()
    {
        const int Games = 150;
        Directory.CreateDirectory(DataDir);
        // An SQLite file begins with a fixed header text, which these bytes lack, so the file
        // cannot be opened as a database.
        var bad = "TotalScore=900 and other things that are no database at all"u8.ToArray();
        File.WriteAllBytes(DbPath, bad);
        // One deadline covers the ready lines, the output and the exit of all children together;
        // it does not start again for each child.
        using var timeout = new CancellationTokenSource(ChildTimeout);
        var children = new List<Process>();
        try
        {
            for (var i = 0; i < Games; i++)
            {
                var child = Process.Start(Soak(DataDir, "1", "--wait"))!;
                // Added straight after its start, so that the finally block also ends the children
                // already running when a later start throws.
                children.Add(child);
            }

            // No child gets its "go" until all have reported. Otherwise an early one could replace
            // the bad file before the later ones look at it. Reading the line also takes "ready"
            // out of the stream, which leaves "frame 1\n" as the whole remaining output.
            foreach (var child in children)
            {
                Assert.Equal("ready", await child.StandardOutput.ReadLineAsync(timeout.Token));
            }

            // All at once: every game looks at the bad file in the same moment.
            foreach (var child in children)
            {
                await child.StandardInput.WriteLineAsync("go");
                await child.StandardInput.FlushAsync(timeout.Token);
            }

            // Failures are gathered and asserted once, so the message shows every child that
            // failed and not just the first.
            var refused = new List<string>();
            foreach (var child in children)
            {
                var output = await child.StandardOutput.ReadToEndAsync(timeout.Token);
                var error = await child.StandardError.ReadToEndAsync(timeout.Token);
                await child.WaitForExitAsync(timeout.Token);
                if (child.ExitCode != 0 || output != "frame 1\n")
                {
                    refused.Add($"exit {child.ExitCode}: {output} {error}");
                }
            }

            Assert.Empty(refused);
        }
        finally
        {
            // After a failed assertion or a timeout, children may still be waiting for input.
            // Dispose only releases the handle and would leave them running, so they are killed
            // first.
            foreach (var child in children)
            {
                if (!child.HasExited)
                {
                    child.Kill();
                }

                child.Dispose();
            }
        }

        // However many games met the bad file, exactly one copy may be set aside, and it must hold
        // the original bytes unchanged.
        var aside = Assert.Single(Directory.GetFiles(DataDir, "progress.db.corrupt-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The type check proves that a real database was opened, and the empty sink that opening
        // it gave nothing to report.
        using var store = Assert.IsType<SqliteStore>(SqliteStore.Open(DataDir, log));
        Assert.Equal(1, store.GetInt("last"));
        Assert.Empty(sink.Lines);
    }

    public static TheoryData<string> FoldersToRead =>
    [
        "no folder", "an empty folder", "an empty file", "a save with its WAL", "a damaged file",
        "another program's file", "a newer game's file", "unsound rows",
    ];

    [Theory]
    [MemberData(nameof(FoldersToRead))]
    public void Reading_the_progress_from_the_command_line_changes_nothing(string kind)
    {
        const string Ours = "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, is_float INTEGER NOT NULL, value); PRAGMA user_version = 1;";
        if (kind != "no folder")
        {
            Directory.CreateDirectory(DataDir);
        }

        // "no folder" and "an empty folder" have no case here, so no file is written for them;
        // they differ only in whether the folder was created above.
        switch (kind)
        {
            case "an empty file":
                File.WriteAllBytes(DbPath, []);
                break;
            case "a save with its WAL":
                SaveFiles.Make(DbPath, true, Ours, "INSERT INTO progress VALUES ('TotalScore', 0, 77);");
                break;
            case "a damaged file":
                File.WriteAllText(DbPath, "not a database, but long enough to have a header of sorts");
                break;
            case "another program's file":
                SaveFiles.Make(DbPath, true, "CREATE TABLE scores (s);");
                break;
            case "a newer game's file":
                SaveFiles.Make(DbPath, false, Ours + "PRAGMA user_version = 3; INSERT INTO progress VALUES ('TotalScore', 0, 77);");
                break;
            case "unsound rows":
                // SQLite allows NULL in a TEXT primary key unless NOT NULL is declared. This table
                // leaves that out, unlike Ours, so the row with the NULL key goes in beside the
                // good one.
                SaveFiles.Make(DbPath, false, "CREATE TABLE progress (key TEXT PRIMARY KEY, is_float INTEGER, value); INSERT INTO progress VALUES ('TotalScore', 0, 77), (NULL, 0, 1);");
                break;
        }

        var before = SaveFiles.Fingerprint(DataDir);
        // Only these three kinds hold a TotalScore row; the others must read as 0 and still exit
        // with 0.
        var expected = kind is "a save with its WAL" or "a newer game's file" or "unsound rows" ? "77\n" : "0\n";

        // The fingerprint is compared after each command, so a failure shows whether get or dump
        // changed the folder.
        foreach (var args in new[] { new[] { "prefs", "get", "TotalScore" }, ["prefs", "dump"] })
        {
            using var output = new StringWriter();
            using var error = new StringWriter();
            Assert.Equal(0, Cli.Run(["--data-dir", DataDir, .. args], output, error));
            if (args[1] == "get")
            {
                Assert.Equal(expected, output.ToString());
            }

            Assert.Equal(before, SaveFiles.Fingerprint(DataDir));
        }
    }

    [SkippableFact]
    public void A_full_disk_keeps_the_progress_in_memory_and_saves_it_once_there_is_room()
    {
        var mount = _dir.File("small-disk");
        Directory.CreateDirectory(mount);
        var mounted = Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mount);
        // Mounting needs rights that many machines do not give, so a refusal skips the test.
        Skip.If(mounted.Code != 0, $"A small tmpfs cannot be mounted here: {mounted.Err.Trim()}");
        try
        {
            var sink = new MemoryLogSink();
            var log = new Log();
            log.AddSink(sink);
            var store = Assert.IsType<SqliteStore>(SqliteStore.Open(Path.Combine(mount, "data"), log));
            // Closed by hand and not by a using declaration, because the store must be closed
            // before the save is reopened below, and before the unmount, which fails while files
            // are open.
            try
            {
                store.SetInt("TotalScore", 1);
                store.Flush();
                Assert.Equal(1, store.WriteCount);

                var filler = Path.Combine(mount, "filler");
                FillDisk(filler);
                // With no room left, the 400 new keys can only wait in memory: PendingCount stays
                // 400, WriteCount stays 1, and GetInt still answers 399 for the last key.
                for (var i = 0; i < 400; i++)
                {
                    store.SetInt("lvl_lockstate" + i.ToString(CultureInfo.InvariantCulture), i);
                }

                store.Flush();
                // The second failing flush must add no further log line, so a disk that stays full
                // is reported once.
                store.Flush();
                Assert.Equal(1, store.WriteCount);
                Assert.Equal(400, store.PendingCount);
                Assert.Equal(399, store.GetInt("lvl_lockstate399"));
                var failed = Assert.Single(sink.Lines);
                Assert.Equal(LogLevel.Error, failed.Level);

                File.Delete(filler);
                // With the filler gone, one flush stores all the waiting keys as a single write,
                // taking WriteCount from 1 to 2, and the recovery is logged as the second line.
                store.Flush();
                Assert.Equal(2, store.WriteCount);
                Assert.Equal(LogLevel.Info, Assert.Single(sink.Lines.Skip(1)).Level);
            }
            finally
            {
                store.Dispose();
            }

            // A new store has none of the old one's memory, so these values come from the disk:
            // one written before it filled up, one after.
            using var reopened = SqliteStore.Open(Path.Combine(mount, "data"), log);
            Assert.Equal(399, reopened.GetInt("lvl_lockstate399"));
            Assert.Equal(1, reopened.GetInt("TotalScore"));
        }
        finally
        {
            Run("umount", mount);
        }
    }

    private static void FillDisk(string filler)
    {
        // A buffer size of 1 turns off FileStream's own buffering, so the full disk is met inside
        // Write, where it is caught, and not later when the file is closed. At 4096 bytes a block,
        // 1 MiB is used up after at most 256 writes.
        using var file = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
            }
        }
        catch (IOException)
        {
            // Full: exactly what the test needs.
        }
    }

    /// <summary>
    /// Builds one command line whose first entry is the program: setpriv when switching user,
    /// otherwise the dotnet host. As nobody it begins "setpriv --reuid 65534 --regid 65534
    /// --clear-groups", and clearing the groups keeps root's other groups from granting access.
    /// </summary>
    private async Task<(int Code, string Out, string Err)> Game(bool asNobody, params string[] args)
    {
        var command = new List<string>();
        if (asNobody)
        {
            command.AddRange(["setpriv", "--reuid", $"{Nobody}", "--regid", $"{Nobody}", "--clear-groups"]);
        }

        command.AddRange([ChildDotnet.Host(), Path.Combine(AppContext.BaseDirectory, "Grainwick.dll"), "--data-dir", DataDir, .. args]);
        return await RunAsync(command[0], command[1..]);
    }

    private static async Task RunChecked(string file, params string[] args)
    {
        var result = await RunAsync(file, args);
        Assert.True(result.Code == 0, $"{file} failed: {result.Err}");
    }

    private static (int Code, string Out, string Err) Run(string file, params string[] args)
    {
        using var process = Process.Start(StartInfo(file, args))!;
        // Both reads start before the wait, since a child that fills a pipe nobody empties would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ChildTimeout))
        {
            process.Kill();
        }

        return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    private static async Task<(int Code, string Out, string Err)> RunAsync(string file, IEnumerable<string> args)
    {
        using var timeout = new CancellationTokenSource(ChildTimeout);
        using var process = Process.Start(StartInfo(file, args))!;
        var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var error = process.StandardError.ReadToEndAsync(timeout.Token);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing the process would not stop it, so it is killed before the cancellation
            // goes on to fail the test.
            process.Kill();
            throw;
        }

        return (process.ExitCode, await output, await error);
    }

    private static ProcessStartInfo StartInfo(string file, IEnumerable<string> args)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            // ArgumentList passes each argument whole, so paths with spaces need no quoting.
            info.ArgumentList.Add(a);
        }

        // The unprivileged child has no home of its own to write in.
        info.Environment["HOME"] = Path.GetTempPath();
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return info;
    }

    private static ProcessStartInfo Soak(params string[] args) => StartInfo(ChildDotnet.Host(), [ChildDotnet.SoakAssembly(), .. args]);
}
