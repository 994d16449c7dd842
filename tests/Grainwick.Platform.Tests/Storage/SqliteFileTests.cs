/*
 * Drives the SQLite wrapper directly on a database file in a temporary directory. Text is run with
 * Execute or Scalar, while prepared statements go through bind, run or step, and read. Errors are
 * checked by SQLite's own result codes, and the last test uses a second connection to see whether
 * a lock was released.
 */
using Grainwick.Platform.Storage;

namespace Grainwick.Platform.Tests.Storage;

/// <summary>The store's own SQLite connection: what it runs, what it reads back and how it fails.</summary>
public sealed class SqliteFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// SQLite integers are 64 bits wide, hence 42L. A query with no row gives null, just as a row
    /// holding NULL does.
    /// </summary>
    public static TheoryData<string, object?> Scalars => new()
    {
        { "SELECT 42", 42L },
        { "SELECT 2.5", 2.5 },
        { "SELECT 'wal'", "wal" },
        { "SELECT NULL", null },
        { "SELECT 1 WHERE 0", null },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void A_scalar_comes_back_as_the_kind_sqlite_holds(string sql, object? expected)
    {
        using var db = SqliteFile.Open(_dir.File("a.db"), readOnly: false, TimeSpan.Zero);
        Assert.Equal(expected, db.Scalar(sql));
    }

    [Fact]
    public void Every_statement_of_a_text_runs_and_a_kept_statement_reruns_with_new_values()
    {
        using var db = SqliteFile.Open(_dir.File("a.db"), readOnly: false, TimeSpan.Zero);
        // The text ends in a comment with no statement after it, which must not count as an error.
        // Reading 7 back shows that the second statement ran too.
        db.Execute("CREATE TABLE t (k TEXT PRIMARY KEY, v); PRAGMA user_version = 7; -- the end\n");
        Assert.Equal(7L, db.Scalar("PRAGMA user_version"));
        using var put = db.Prepare("INSERT INTO t VALUES (?1, ?2)");
        (string Key, object? Value)[] rows = [("i", 3L), ("f", 0.25), ("n", null), ("s", "x")];
        foreach (var (key, value) in rows)
        {
            // Parameters are numbered from 1, while the columns read further down are numbered
            // from 0.
            put.Bind(1, key);
            switch (value)
            {
                case long l: put.Bind(2, l); break;
                case double d: put.Bind(2, d); break;
                case string s: put.Bind(2, s); break;
                default: put.BindNull(2); break;
            }

            // The same statement is bound again on the next pass with no reset here, so Run has to
            // leave it ready for new values.
            put.Run();
        }

        using var read = db.Prepare("SELECT k, v FROM t ORDER BY rowid");
        var seen = new List<(string, object?)>();
        while (read.Step())
        {
            seen.Add((read.Text(0), read.Value(1)));
        }

        Assert.Equal(rows, seen);
    }

    [Fact]
    public void A_failure_says_sqlites_code_and_reason_and_leaves_the_connection_usable()
    {
        using var db = SqliteFile.Open(_dir.File("a.db"), readOnly: false, TimeSpan.Zero);
        var fault = Assert.Throws<SqliteFault>(() => db.Execute("SELECT * FROM missing"));
        // Code 1 is SQLite's general error.
        Assert.Equal(1, fault.Code);
        Assert.Equal("SQLite Error 1: 'no such table: missing'.", fault.Message);
        Assert.Equal(1L, db.Scalar("SELECT 1"));
        var cannot = Assert.Throws<SqliteFault>(() => SqliteFile.Open(_dir.File("none.db"), readOnly: true, TimeSpan.Zero));
        // Code 14 means the file cannot be opened: a read-only open does not create a missing
        // database.
        Assert.Equal(14, cannot.Code);
    }

    [Fact]
    public void Closing_lets_go_of_the_file_even_with_a_statement_still_kept()
    {
        var path = _dir.File("a.db");
        var db = SqliteFile.Open(path, readOnly: false, TimeSpan.Zero);
        // Two rows are needed so that one Step leaves the statement in the middle of its result.
        db.Execute("CREATE TABLE t (k); INSERT INTO t VALUES (1), (2)");
        // Halfway through its rows, the statement holds the file's read lock.
        var kept = db.Prepare("SELECT k FROM t");
        Assert.True(kept.Step());
        using var other = SqliteFile.Open(path, readOnly: false, TimeSpan.Zero);
        // Code 5 is SQLite's busy result, which proves the read lock is held before the close is
        // tested.
        Assert.Equal(5, Assert.Throws<SqliteFault>(() => other.Execute("BEGIN EXCLUSIVE")).Code);
        db.Dispose();
        // The exclusive lock can now be taken although the kept statement was not disposed first.
        // Disposing that statement afterwards must not throw.
        other.Execute("BEGIN EXCLUSIVE; ROLLBACK");
        kept.Dispose();
    }
}
