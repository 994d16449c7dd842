/*
 * Tests the progress store from opening to reopening: value kinds, change tracking, flushing and
 * the fallbacks for files it cannot use. Set calls change values in memory, and Flush or Dispose
 * brings the pending ones to disk. Tests therefore close a store and open another on the same
 * directory, or look at the file through a separate Microsoft.Data.Sqlite connection. Each test
 * has its own temporary directory and a log sink held in memory, whose line count shows that a
 * problem is reported once and not repeated.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Grainwick.Platform.Tests.Storage;

public sealed class SqliteStoreTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the names of files set aside predictable: this moment becomes
    /// 20260102T030405Z.
    /// </summary>
    private static readonly DateTimeOffset FoundAt = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);

    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _logSink = new();
    /// <summary>
    /// Debug messages are let through as well, so the checks on the number of log lines cover them
    /// too.
    /// </summary>
    private readonly Log _log = new() { MinimumLevel = LogLevel.Debug };

    public SqliteStoreTests() => _log.AddSink(_logSink);

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(SqliteStore.FileName);

    /// <summary>
    /// Open can also return a store that saves nothing. Asserting the exact type here stops a test
    /// from passing on such a fallback.
    /// </summary>
    private SqliteStore OpenSqlite()
    {
        var store = SqliteStore.Open(_dir.Path, _log, new FixedTime(FoundAt));
        return Assert.IsType<SqliteStore>(store);
    }

    [Fact]
    public void Values_and_their_kinds_survive_a_reopen()
    {
        var ints = new[] { 0, 1, -1, 16, int.MinValue, int.MaxValue };
        // The values cover the smallest and largest magnitudes, an integral float, and infinity
        // and NaN, which have no ordinary decimal form.
        var floats = new[] { 0f, 0.1f, -2.5f, 1.0f, float.Epsilon, float.MaxValue, float.NegativeInfinity, float.NaN };
        using (var store = OpenSqlite())
        {
            for (var i = 0; i < ints.Length; i++)
            {
                store.SetInt("i" + i, ints[i]);
            }

            for (var i = 0; i < floats.Length; i++)
            {
                store.SetFloat("f" + i, floats[i]);
            }

            // Visible at once, before any flush.
            Assert.Equal(int.MinValue, store.GetInt("i4"));
            Assert.Equal(0.1f, store.GetFloat("f1"));
        }

        using var reopened = OpenSqlite();
        for (var i = 0; i < ints.Length; i++)
        {
            // Entries is compared instead of GetInt because a StoreValue carries its kind as well
            // as its number.
            Assert.Equal(StoreValue.OfInt(ints[i]), reopened.Entries().Single(kv => kv.Key == "i" + i).Value);
        }

        for (var i = 0; i < floats.Length; i++)
        {
            // SQLite turns a bound NaN into NULL, so that entry survives only if the store allows
            // for it, and only if two NaN values compare as equal.
            Assert.Equal(StoreValue.OfFloat(floats[i]), reopened.Entries().Single(kv => kv.Key == "f" + i).Value);
        }

        // A float 1.0 stays a float and an int stays an int, whatever SQLite does with integral reals.
        Assert.True(reopened.Entries().Single(kv => kv.Key == "f3").Value.IsFloat);
        Assert.False(reopened.Entries().Single(kv => kv.Key == "i1").Value.IsFloat);
        Assert.Empty(_logSink.Lines);
    }

    [Fact]
    public void Missing_keys_read_zero_and_existence_is_not_value()
    {
        using (var store = OpenSqlite())
        {
            Assert.Equal(0, store.GetInt("Unlocked0"));
            Assert.Equal(0f, store.GetFloat("Volume"));
            // The two reads above must not create their keys.
            Assert.False(store.HasKey("Unlocked0"));

            // A stored 0 exists: the garage's owned-flag defaults depend on that difference.
            store.SetInt("Unlocked0", 0);
            Assert.True(store.HasKey("Unlocked0"));
            Assert.False(store.HasKey("Unlocked1"));
        }

        using var reopened = OpenSqlite();
        Assert.True(reopened.HasKey("Unlocked0"));
        Assert.False(reopened.HasKey("Unlocked1"));
        Assert.Equal(0, reopened.GetInt("Unlocked1"));
    }

    [Fact]
    public void Unchanged_values_write_nothing_and_each_changed_frame_is_one_transaction()
    {
        using (var store = OpenSqlite())
        {
            store.SetFloat("Volume", 1f);
            store.SetFloat("Music", 1f);
            store.Flush();
            // WriteCount goes up by one for a flush that saved something, however many values it
            // held, while TotalChanges counts rows. Two values in one flush give 1 and 2.
            Assert.Equal(1, store.WriteCount);
            var changes = store.TotalChanges;
            Assert.Equal(2, changes);

            // The main menu writes both volumes every frame.
            for (var frame = 0; frame < 100; frame++)
            {
                store.SetFloat("Volume", 1f);
                store.SetFloat("Music", 1f);
                store.Flush();
            }

            Assert.Equal(1, store.WriteCount);
            Assert.Equal(changes, store.TotalChanges);

            store.SetFloat("Volume", 0.5f);
            store.SetFloat("Music", 1f);
            store.Flush();
            Assert.Equal(2, store.WriteCount);
            // Music was set to the value it already had, so one row is added for Volume alone: 2 +
            // 1 = 3.
            Assert.Equal(changes + 1, store.TotalChanges);
        }

        // Values read back from disk are not changes either.
        using var reopened = OpenSqlite();
        reopened.SetFloat("Volume", 0.5f);
        reopened.SetFloat("Music", 1f);
        reopened.Flush();
        // Both counters start at zero for a newly opened store, and loading existing rows does not
        // raise them.
        Assert.Equal(0, reopened.WriteCount);
        Assert.Equal(0, reopened.TotalChanges);

        // Same number, other kind: that is a change.
        reopened.SetInt("Music", 1);
        reopened.Flush();
        Assert.Equal(1, reopened.WriteCount);
    }

    [Fact]
    public void A_world_saves_each_frame_that_changed_something_in_that_frame()
    {
        using var store = OpenSqlite();
        // The test never calls Flush on this store, so each save seen below is made by the world's
        // step.
        using var world = new World(new WorldOptions { Store = store, Log = _log });
        var menu = new SceneObject("Menu");
        menu.AddComponent<VolumeWriter>();
        // The component is fetched from the object Instantiate returns, since that is the one
        // whose later change must reach the store.
        var writer = world.Instantiate(menu).GetComponent<VolumeWriter>()!;

        world.Step();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(0.75f, ReadOnDisk("Volume"));

        world.Step();
        world.Step();
        // Update set the volume again in both steps, but an equal value leaves nothing to save.
        Assert.Equal(1, store.WriteCount);

        writer.Volume = 0.25f;
        world.Step();
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(0.25f, ReadOnDisk("Volume"));
    }

    [Fact]
    public void Dispose_writes_what_is_still_pending_into_a_wal_mode_file()
    {
        using (var store = OpenSqlite())
        {
            // There is no Flush here on purpose: disposal is the only thing left that can write
            // the value.
            store.SetInt("TotalScore", 250);
        }

        // WAL mode is recorded in the database file, so an outside connection can see it. Without
        // pooling, disposing the connection really closes the file.
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", cmd.ExecuteScalar());
        }

        using var reopened = OpenSqlite();
        Assert.Equal(250, reopened.GetInt("TotalScore"));
    }

    [Fact]
    public void A_failed_flush_keeps_the_changes_logs_once_and_saves_them_later()
    {
        using var store = OpenSqlite();
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            // A transaction that is not deferred takes the write lock at once, so the store's
            // flushes fail while it is open.
            using var hold = other.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);

            store.SetInt("TotalScore", 500);
            store.Flush();
            // The second failure must add no second warning, since a game that flushes each frame
            // would otherwise fill the log.
            store.Flush();
            Assert.Equal(0, store.WriteCount);
            Assert.Equal(1, store.PendingCount);
            // Reads are answered from memory, so a value that could not be saved is still current
            // for the game.
            Assert.Equal(500, store.GetInt("TotalScore"));
            var failure = Assert.Single(_logSink.Lines);
            Assert.Equal(LogLevel.Warning, failure.Level);
            Assert.Contains("Saving progress", failure.Message, StringComparison.Ordinal);
        }

        // Disposing the other connection released its lock. This flush sends the change kept from
        // before, with no new Set call.
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(0, store.PendingCount);
        // The successful save after a failure adds one more line, making two.
        Assert.Equal(2, _logSink.Lines.Count);
        Assert.Equal(500f, ReadOnDisk("TotalScore"));
    }

    public static TheoryData<string> CorruptFiles => ["text", "scrambled pages", "foreign table"];

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_and_the_game_starts_from_defaults(string kind)
    {
        MakeCorruptFile(kind);
        // A three-byte WAL is planted beside the bad file to see what happens to a journal that
        // was already there.
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);
        // The copy is taken before the store opens, as the file at this path is replaced
        // afterwards.
        var original = File.ReadAllBytes(DbPath);

        using (var store = OpenSqlite())
        {
            Assert.Empty(store.Entries());
            Assert.False(store.HasKey("TotalScore"));
            store.SetInt("TotalScore", 7);
        }

        // The name is the database path, ".corrupt-" and the clock's time in UTC, to the second.
        var aside = DbPath + ".corrupt-20260102T030405Z";
        Assert.Equal(original, File.ReadAllBytes(aside));
        if (kind == "text")
        {
            // Refused before SQLite opened it: its journal is kept beside it untouched.
            Assert.Equal([1, 2, 3], File.ReadAllBytes(aside + "-wal"));
        }

        var line = Assert.Single(_logSink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(aside, line.Message, StringComparison.Ordinal);

        using var reopened = OpenSqlite();
        Assert.Equal(7, reopened.GetInt("TotalScore"));
        // Reopening adds no line, so the replacement file is accepted as a sound save.
        Assert.Single(_logSink.Lines);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_replace_the_first()
    {
        var first = DbPath + ".corrupt-20260102T030405Z";
        // This takes the name the store would try first. The second bad file must then get the
        // same name with "-2" at the end.
        File.WriteAllText(first, "first bad file");
        MakeCorruptFile("text");

        using var store = OpenSqlite();

        Assert.Equal("first bad file", File.ReadAllText(first));
        Assert.True(File.Exists(first.Replace("Z", "Z-2", StringComparison.Ordinal)));
        Assert.Single(_logSink.Lines);
    }

    [Fact]
    public void An_unwritable_data_directory_gives_an_in_memory_store_and_one_log_line()
    {
        // A file where the directory should be stops even root.
        var blocker = _dir.File("not-a-directory");
        File.WriteAllText(blocker, "");

        // Open is called directly because the helper above would reject the in-memory store
        // expected here.
        using var store = SqliteStore.Open(Path.Combine(blocker, "Grainwick"), _log);

        Assert.IsType<MemoryStore>(store);
        // The fallback still has to work for the run: values can be set and read, and Flush does
        // not throw.
        store.SetInt("TotalScore", 3);
        store.Flush();
        Assert.Equal(3, store.GetInt("TotalScore"));
        var line = Assert.Single(_logSink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("not be saved", line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a directory")]
    [InlineData("a newer game's file")]
    public void A_store_file_that_is_not_ours_to_use_is_left_alone_and_gives_an_in_memory_store(string kind)
    {
        string fingerprint;
        if (kind == "a directory")
        {
            Directory.CreateDirectory(DbPath);
            File.WriteAllText(Path.Combine(DbPath, "keep.txt"), "mine");
            fingerprint = "mine";
        }
        else
        {
            // The columns are the store's own, so the version number 2 is what marks this file as
            // newer.
            Execute("CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, is_float INTEGER NOT NULL, value); INSERT INTO progress VALUES ('TotalScore', 0, 90); PRAGMA user_version = 2;");
            fingerprint = Convert.ToBase64String(File.ReadAllBytes(DbPath));
        }

        using (var store = SqliteStore.Open(_dir.Path, _log, new FixedTime(FoundAt)))
        {
            Assert.IsNotType<SqliteStore>(store);
            // A value is set and the store disposed before the comparison, so a write on closing
            // would be noticed too.
            store.SetInt("TotalScore", 1);
        }

        var now = kind == "a directory" ? File.ReadAllText(Path.Combine(DbPath, "keep.txt")) : Convert.ToBase64String(File.ReadAllBytes(DbPath));
        Assert.Equal(fingerprint, now);
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*.corrupt-*"));
        Assert.Equal(LogLevel.Warning, Assert.Single(_logSink.Lines).Level);
    }

    /// <summary>
    /// Makes one of three bad files at the store's path: text that is no database, a real save with
    /// damaged pages, or a valid database whose progress table has other columns. Each has to be
    /// caught by a different check.
    /// </summary>
    private void MakeCorruptFile(string kind)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(DbPath, "TotalScore=900\nVolume=1\nnot a database, but long enough to have a header of sorts.\n");
                break;
            case "scrambled pages":
                using (var store = OpenSqlite())
                {
                    // 2000 rows make the file much larger than the 4096 bytes that the damage
                    // below leaves alone.
                    for (var i = 0; i < 2000; i++)
                    {
                        store.SetInt("lvl_lockstate" + i, i);
                    }
                }

                var bytes = File.ReadAllBytes(DbPath);
                // The first 4096 bytes, with the SQLite header, and the last byte stay as they
                // were. The file still looks like a database at first, and the damage shows only
                // when later pages are read.
                Array.Fill(bytes, (byte)0xA5, 4096, bytes.Length - 4096 - 1);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "foreign table":
                Execute("CREATE TABLE progress (name TEXT, score INTEGER); INSERT INTO progress VALUES ('x', 1);");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }

        // Building the file may itself log something, and the tests count only the lines from the
        // open that follows.
        _logSink.Clear();
    }

    private void Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads through a separate read-only connection, so it sees committed data and not the store's
    /// memory. A missing key gives null, which converts to 0, so callers should expect a value
    /// other than zero.
    /// </summary>
    private float ReadOnDisk(string key)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT value FROM progress WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return Convert.ToSingle(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the volume every frame, as the main menu does.</summary>
    private sealed class VolumeWriter : Behaviour
    {
        public float Volume = 0.75f;

        /// <summary>
        /// Sets the value whether or not it changed, leaving it to the store to notice that nothing
        /// is new.
        /// </summary>
        protected internal override void Update() => World.Store.SetFloat("Volume", Volume);
    }
}
