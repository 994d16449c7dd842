/*
 * Builds a troubled save file, opens the store on it, and compares the folder and the log with
 * what was there before. Three outcomes are told apart: a file set aside as corrupt with a new
 * save begun, a newer file read but left unwritten, and a file with some bad rows kept aside while
 * the good rows stay in use. Cases run with and without a WAL, because rows there are not yet in
 * the main file. The last test has another connection hold the write lock while the store opens,
 * reads and tries to save.
 */
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Grainwick.Platform.Tests.Storage;

/// <summary>
/// Save files a player may have: damaged, another program's, a newer game's, with rows that cannot
/// be read, locked by another program. Each keeps the player's progress where it can be read, loses
/// nothing saved and says so in one log line.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    private static readonly DateTimeOffset FoundAt = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);

    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _logSink = new();
    private readonly Log _log = new() { MinimumLevel = LogLevel.Debug };

    public StoreFaultTests() => _log.AddSink(_logSink);

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(SqliteStore.FileName);

    /// <summary>
    /// Returns the interface because some of these files give a store that does not save. Each test
    /// asserts the type it expects.
    /// </summary>
    private IStore Open() => SqliteStore.Open(_dir.Path, _log, new FixedTime(FoundAt));

    public static TheoryData<string, bool> RefusedFiles => new()
    {
        { "only a scores table", false },
        { "only a scores table", true },
        { "a progress table of other columns", true },
        { "our table beside another program's", true },
        { "our table, damaged pages", false },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_file_that_is_not_a_sound_save_of_ours_is_kept_byte_for_byte_and_a_new_save_starts(string kind, bool withWal)
    {
        // The SQL builds a valid database first. Only the damaged case goes on to overwrite its
        // bytes.
        MakeFile(withWal, RefusedSql(kind));
        if (kind == "our table, damaged pages")
        {
            var bytes = File.ReadAllBytes(DbPath);
            // The first 4096 bytes and the last one are left intact, so the header is still good
            // and the fault lies in the later pages.
            Array.Fill(bytes, (byte)0xA5, 4096, bytes.Length - 4096 - 1);
            File.WriteAllBytes(DbPath, bytes);
        }

        // Taken before the store opens, since opening a database with a WAL can already change
        // both files.
        var (db, wal) = Snapshot(withWal);

        using (var store = Open())
        {
            Assert.IsType<SqliteStore>(store);
            Assert.Empty(store.Entries());
            store.SetInt("TotalScore", 7);
        }

        var aside = DbPath + ".corrupt-20260102T030405Z";
        AssertKeptAsideAndSaidOnce(aside, db, wal);

        using var reopened = Open();
        // The value comes from the new save at the usual path, and the log still has its one line,
        // so the new file raised no complaint.
        Assert.Equal(7, reopened.GetInt("TotalScore"));
        Assert.Single(_logSink.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_newer_games_file_is_read_for_the_run_and_never_written(bool withWal)
    {
        // The table is laid out as in a current save, whose version is 1. The 2 is the only sign
        // that a newer game wrote it.
        MakeFile(
            withWal,
            "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, is_float INTEGER NOT NULL, value); PRAGMA user_version = 2;",
            "INSERT INTO progress VALUES ('TotalScore', 0, 90), ('Volume', 1, 0.5);");
        var before = Fingerprint();

        using (var store = Open())
        {
            Assert.IsNotType<SqliteStore>(store);
            Assert.Equal(90, store.GetInt("TotalScore"));
            Assert.Equal(0.5f, store.GetFloat("Volume"));
            store.SetInt("TotalScore", 1);
            // Neither this flush nor the disposal after it may touch the folder, which the
            // fingerprint below checks.
            store.Flush();
        }

        Assert.Equal(before, Fingerprint());
        var line = Assert.Single(_logSink.Lines);
        Assert.Contains("newer version", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule: no key, no kind, text where a whole number belongs, or a number
    /// too large. 4294967296 is 2 to the power 32, beyond the int maximum of 2147483647.
    /// </summary>
    public static TheoryData<string, bool> UnsoundRows => new()
    {
        { "(NULL, 0, 5)", false },
        { "(NULL, 0, 5)", true },
        { "('GameRated', NULL, 1)", false },
        { "('GameRated', 0, 'lots')", true },
        { "('GameRated', 0, 4294967296)", false },
    };

    [Theory]
    [MemberData(nameof(UnsoundRows))]
    public void Unsound_rows_are_dropped_once_the_file_is_kept_and_the_rest_is_read_and_saved(string badRow, bool withWal)
    {
        // A table without our NOT NULL rules: SQLite then takes a NULL key or kind.
        MakeFile(
            withWal,
            "CREATE TABLE progress (key TEXT PRIMARY KEY, is_float INTEGER, value); PRAGMA user_version = 1;",
            $"INSERT INTO progress VALUES ('TotalScore', 0, 77), ('Volume', 1, 0.5), {badRow};");
        var (db, wal) = Snapshot(withWal);

        using (var store = Open())
        {
            var saving = Assert.IsType<SqliteStore>(store);
            Assert.Equal(77, store.GetInt("TotalScore"));
            Assert.Equal(0.5f, store.GetFloat("Volume"));
            // The bad row is dropped as a whole: its key counts as missing and is not read as 0.
            Assert.False(store.HasKey("GameRated"));
            store.SetInt("TotalScore", 78);
            store.Flush();
            // One changed value and one flush give a count of 1, so dropping the bad row is not
            // counted as a further write.
            Assert.Equal(1, saving.WriteCount);
        }

        // The suffix is ".unsound", not ".corrupt", because here the good rows live on in the save
        // at the usual path.
        var kept = DbPath + ".unsound-20260102T030405Z";
        AssertKeptAsideAndSaidOnce(kept, db, wal);

        // Mended for good: the next start reads everything, keeps nothing aside and says nothing.
        using var reopened = Open();
        Assert.IsType<SqliteStore>(reopened);
        Assert.Equal(["TotalScore=78", "Volume=0.5"], reopened.Entries().Select(kv => $"{kv.Key}={kv.Value}"));
        Assert.Single(_logSink.Lines);
        // The kept file's WAL has a matching name and is filtered out, leaving one main file. A
        // second one would mean that the reopening found bad rows again.
        Assert.Single(Directory.GetFiles(_dir.Path, "*.unsound-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_that_starts_while_another_program_holds_the_lock_reads_its_progress_and_saves_once_it_is_free()
    {
        // The first run creates the table that the other connection inserts into.
        using (var first = Open())
        {
            first.SetInt("TotalScore", 77);
        }

        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // Takes the write lock now and keeps it. The row inserted below stays uncommitted, so the
        // store cannot see it when it opens.
        var hold = other.BeginTransaction(deferred: false);
        using (var insert = other.CreateCommand())
        {
            insert.CommandText = "INSERT INTO progress VALUES ('GameRated', 0, 1)";
            insert.ExecuteNonQuery();
        }

        // A held lock must not lead to the in-memory fallback. The store still reads the 77
        // committed earlier.
        var store = Assert.IsType<SqliteStore>(Open());
        try
        {
            Assert.Equal(77, store.GetInt("TotalScore"));
            store.SetInt("TotalScore", 80);
            // Five failed flushes stand for five frames. They must leave one pending change and
            // one warning, not five.
            for (var frame = 0; frame < 5; frame++)
            {
                store.Flush();
            }

            Assert.Equal(0, store.WriteCount);
            Assert.Equal(1, store.PendingCount);
            var waiting = Assert.Single(_logSink.Lines);
            Assert.Equal(LogLevel.Warning, waiting.Level);
            Assert.Contains("lock", waiting.Message, StringComparison.Ordinal);

            // The commit frees the lock and makes GameRated visible in the file, after the store
            // has already read its rows.
            hold.Commit();
            hold.Dispose();
            store.Flush();
            Assert.Equal(1, store.WriteCount);
            Assert.Equal(2, _logSink.Lines.Count);
            // The second line is informational and comes with the first save that gets through.
            Assert.Equal(LogLevel.Info, _logSink.Lines[1].Level);
        }
        finally
        {
            // The store must be closed before the file is reopened below, and also when an
            // assertion above fails.
            store.Dispose();
        }

        using var reopened = Open();
        Assert.Equal(80, reopened.GetInt("TotalScore"));
        // The store never knew of this row, yet it survives, so a flush must write just the
        // changed keys and not replace the whole table.
        Assert.Equal(1, reopened.GetInt("GameRated"));
    }

    /// <summary>The save file and its WAL as they are now.</summary>
    private (byte[] Db, byte[]? Wal) Snapshot(bool withWal) =>
        (File.ReadAllBytes(DbPath), withWal ? File.ReadAllBytes(DbPath + "-wal") : null);

    /// <summary>The file moved aside is the one found, its WAL too (nothing merged before the move), and one warning names it.</summary>
    private void AssertKeptAsideAndSaidOnce(string aside, byte[] db, byte[]? wal)
    {
        // Comparing bytes shows more than comparing rows would: the file was not even rewritten on
        // its way aside.
        Assert.Equal(db, File.ReadAllBytes(aside));
        if (wal is not null)
        {
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        }

        var line = Assert.Single(_logSink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(aside, line.Message, StringComparison.Ordinal);
    }

    private void MakeFile(bool withWal, string sql, string? walSql = null) => SaveFiles.Make(DbPath, withWal, sql, walSql);

    /// <summary>
    /// Each text yields a database SQLite accepts but the store must refuse: no progress table, one
    /// with the wrong columns, or the right table and version beside a foreign table. The last is a
    /// sound save with 2000 rows, lvl_lockstate1 to lvl_lockstate2000, large enough for the test to
    /// damage pages after the first. An unknown kind throws, so a mistyped case cannot pass
    /// unnoticed.
    /// </summary>
    private static string RefusedSql(string kind) => kind switch
    {
        "only a scores table" => "CREATE TABLE scores (name TEXT, score INTEGER); INSERT INTO scores VALUES ('ann', 3);",
        "a progress table of other columns" => "CREATE TABLE progress (name TEXT, score INTEGER); INSERT INTO progress VALUES ('x', 1);",
        "our table beside another program's" =>
            "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, is_float INTEGER NOT NULL, value); CREATE TABLE scores (s); PRAGMA user_version = 1;",
        "our table, damaged pages" => "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, is_float INTEGER NOT NULL, value); PRAGMA user_version = 1; " +
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO progress SELECT 'lvl_lockstate' || i, 0, i FROM n;",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>The folder as found, but for SQLite's shared-memory index (it holds no data) and the open lock.</summary>
    private string Fingerprint() => SaveFiles.Fingerprint(_dir.Path, "-shm", ".lock");
}
