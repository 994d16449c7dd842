using System.Globalization;
using SQLitePCL;

namespace Grainwick.Platform.Storage;

/// <summary>What a look at a progress file found, before anything was written to it.</summary>
internal enum FileVerdict
{
    /// <summary>No file: a new save starts.</summary>
    Missing,

    /// <summary>An empty database: ours to fill.</summary>
    Empty,

    /// <summary>Our table at our version or an older one.</summary>
    Ours,

    /// <summary>Written by a newer game: read, never written.</summary>
    Newer,

    /// <summary>Not a sound database, or not ours: kept aside unchanged.</summary>
    Refused,

    /// <summary>Could not be read at all just now (locked or an I/O fault): nothing is decided.</summary>
    Unreadable,
}

/// <summary>A look at a progress file: the verdict, the sound rows and what was wrong with the others.</summary>
internal sealed record FileLook(
    FileVerdict Verdict,
    IReadOnlyList<KeyValuePair<string, StoreValue>> Values,
    string? Problem = null,
    long Version = 0,
    int UnsoundRows = 0,
    bool NeedsRebuild = false)
{
    public static readonly IReadOnlyList<KeyValuePair<string, StoreValue>> NoValues = [];

    public static FileLook Of(FileVerdict verdict, string? problem = null) => new(verdict, NoValues, problem);
}

/// <summary>
/// Reads progress files without changing them: the file, its WAL and (where it can be helped) the
/// folder stay exactly as found. A file is only opened for writing once it is known to be ours.
/// </summary>
internal static class ProgressFile
{
    public const int SchemaVersion = 1;

    /// <summary>The table as this game writes it.</summary>
    public const string CreateTable = "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, is_float INTEGER NOT NULL, value)";

    /// <summary>Files SQLite keeps beside a database; they belong to it wherever it goes.</summary>
    public static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // A look through SQLite's locks waits out another program's write for a while; the others read
    // a file without locks or a private copy, and wait as long as a command waits by default.
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Looks at the file in place. Without a WAL it is read as immutable (no lock, nothing created
    /// beside it); with one, through a read-only connection, which never merges the WAL into the file.
    /// </summary>
    public static FileLook Inspect(string path)
    {
        var early = LookAtBytes(path);
        if (early is not null)
        {
            return early;
        }

        return File.Exists(path + "-wal")
            ? WithConnection(path, LockWait)
            : WithConnection(ImmutableName(path), DefaultWait);
    }

    /// <summary>
    /// Looks again through a read-only connection that takes SQLite's locks: an immutable look may
    /// have caught a file in the middle of another program's write, so a file is only refused
    /// after this look agrees.
    /// </summary>
    public static FileLook InspectLocked(string path) =>
        LookAtBytes(path) ?? WithConnection(path, LockWait);

    /// <summary>
    /// Reads a file that this process must not or cannot write: a WAL with frames is read from a
    /// private copy, so SQLite creates nothing beside the original (a read-only file would otherwise
    /// get read-only -wal and -shm files that stop later saves).
    /// </summary>
    public static FileLook ReadSnapshot(string path)
    {
        var early = LookAtBytes(path);
        if (early is not null)
        {
            return early;
        }

        var wal = new FileInfo(path + "-wal");
        if (!wal.Exists || wal.Length == 0)
        {
            return WithConnection(ImmutableName(path), DefaultWait);
        }

        var copyDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grainwick-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyDir);
            var copy = System.IO.Path.Combine(copyDir, SqliteStore.FileName);
            File.Copy(path, copy);
            File.Copy(wal.FullName, copy + "-wal");
            return WithConnection(copy, DefaultWait);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No room for a copy: the file alone still holds everything up to its last checkpoint.
            var look = WithConnection(ImmutableName(path), DefaultWait);
            return look with { Problem = look.Problem ?? $"its newest changes could not be read ({ex.Message})" };
        }
        finally
        {
            try
            {
                Directory.Delete(copyDir, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Temp is the system's to clean.
            }
        }
    }

    /// <summary>Reads every row, sorting the sound ones from the rest; the connection may be read-only.</summary>
    public static FileLook ReadRows(SqliteFile connection, FileVerdict verdict, long version)
    {
        var notNull = new Dictionary<string, bool>(StringComparer.Ordinal);
        var keyIsPrimary = false;
        using (var info = connection.Prepare("SELECT name, \"notnull\", pk FROM pragma_table_info('progress')"))
        {
            while (info.Step())
            {
                var name = info.Text(0);
                notNull[name] = info.Int64(1) != 0;
                keyIsPrimary |= name == "key" && info.Int64(2) == 1;
            }
        }

        if (!notNull.Keys.ToHashSet(StringComparer.Ordinal).SetEquals(["key", "is_float", "value"]))
        {
            var columns = string.Join(", ", notNull.Keys.Order(StringComparer.Ordinal));
            return FileLook.Of(verdict == FileVerdict.Newer ? FileVerdict.Newer : FileVerdict.Refused, $"its progress table has the columns {columns}");
        }

        var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        var unsound = 0;
        using (var rows = connection.Prepare("SELECT key, is_float, value, typeof(key), typeof(is_float), typeof(value) FROM progress ORDER BY rowid"))
        {
            while (rows.Step())
            {
                if (ReadRow(rows) is { } row && !values.ContainsKey(row.Key))
                {
                    values.Add(row.Key, row.Value);
                }
                else
                {
                    unsound++;
                }
            }
        }

        var canonical = keyIsPrimary && notNull["key"] && notNull["is_float"];
        return new FileLook(
            verdict,
            [.. values.OrderBy(kv => kv.Key, StringComparer.Ordinal)],
            unsound > 0 ? $"{unsound} stored value{(unsound == 1 ? " is" : "s are")} not sound (a missing key or kind, a key stored twice, or a value of the wrong kind)" : null,
            version,
            unsound,
            unsound > 0 || !canonical);
    }

    /// <summary>True when SQLite's error says the file is damaged or no database.</summary>
    public static bool IsCorruption(SqliteFault ex) => ex.Code is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>True when another connection holds a lock that stopped this one.</summary>
    public static bool IsBusy(SqliteFault ex) => ex.Code is SqliteBusy or SqliteLocked;

    private static KeyValuePair<string, StoreValue>? ReadRow(SqliteFile.Statement reader)
    {
        if (reader.Text(3) != "text" || reader.Text(4) != "integer")
        {
            return null;
        }

        var key = reader.Text(0);
        var isFloat = reader.Int64(1) != 0;
        var type = reader.Text(5);
        if (isFloat)
        {
            return type switch
            {
                "real" or "integer" => new(key, StoreValue.OfFloat((float)reader.Double(2))),
                // SQLite has no NaN: the game stores it as a NULL float.
                "null" => new(key, StoreValue.OfFloat(float.NaN)),
                _ => null,
            };
        }

        return type == "integer" && reader.Int64(2) is >= int.MinValue and <= int.MaxValue and var i
            ? new(key, StoreValue.OfInt((int)i))
            : null;
    }

    /// <summary>The verdicts that need no SQLite at all; null when SQLite must look.</summary>
    private static FileLook? LookAtBytes(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
            {
                return FileLook.Of(FileVerdict.Empty);
            }

            Span<byte> header = stackalloc byte[16];
            var isDatabase = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
                && header.SequenceEqual("SQLite format 3\0"u8);
            return isDatabase ? null : FileLook.Of(FileVerdict.Refused, "the file is not an SQLite database");
        }
        catch (FileNotFoundException)
        {
            return FileLook.Of(FileVerdict.Missing);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return FileLook.Of(FileVerdict.Unreadable, ex.Message);
        }
    }

    private static string ImmutableName(string path) => $"{new Uri(path).AbsoluteUri}?immutable=1";

    /// <summary>Read-only, inside one read transaction: every check sees the same state of the file.</summary>
    private static FileLook WithConnection(string name, TimeSpan lockWait)
    {
        try
        {
            using var connection = SqliteFile.Open(name, readOnly: true, lockWait);
            connection.Execute("BEGIN");
            try
            {
                return Look(connection);
            }
            finally
            {
                raw.sqlite3_exec(connection.Handle, "ROLLBACK");
            }
        }
        catch (SqliteFault ex) when (IsCorruption(ex))
        {
            return FileLook.Of(FileVerdict.Refused, ex.Message);
        }
        catch (SqliteFault ex)
        {
            return FileLook.Of(FileVerdict.Unreadable, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return FileLook.Of(FileVerdict.Unreadable, ex.Message);
        }
    }

    private static FileLook Look(SqliteFile connection)
    {
        var check = connection.Scalar("PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            return FileLook.Of(FileVerdict.Refused, $"integrity check: {check}");
        }

        var version = Convert.ToInt64(connection.Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        var tables = new List<string>();
        using (var schema = connection.Prepare("SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name"))
        {
            while (schema.Step())
            {
                tables.Add(schema.Text(0));
            }
        }

        if (version > SchemaVersion)
        {
            // A newer game's file: what it holds is read if its table is still the one we know.
            var look = tables.Contains("progress") ? ReadRows(connection, FileVerdict.Newer, version) : FileLook.Of(FileVerdict.Newer);
            return look with { Verdict = FileVerdict.Newer, Version = version };
        }

        if (tables.Count == 0 && version == 0)
        {
            return FileLook.Of(FileVerdict.Empty);
        }

        if (tables is not ["progress"])
        {
            var names = tables.Count == 0 ? "no tables" : "the tables " + string.Join(", ", tables);
            return FileLook.Of(FileVerdict.Refused, $"it is another program's database ({names})");
        }

        return ReadRows(connection, FileVerdict.Ours, version);
    }
}
