using System.Globalization;
using Grainwick.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Grainwick.Platform.Storage;

/// <summary>
/// The saved progress in one SQLite file (WAL). Every value is read into memory at open, so reads
/// never touch the disk; <see cref="MemoryStore.Flush"/> writes the keys changed since the last
/// flush in one transaction and does nothing at all when nothing changed. Open it through
/// <see cref="Open(string, Log, TimeProvider?)"/>, which never throws: a file that is not a valid
/// store is moved aside and kept, and a data directory that cannot be written gives an in-memory store.
/// </summary>
public sealed class SqliteStore : MemoryStore
{
    /// <summary>The store's file name inside the data directory.</summary>
    public const string FileName = "progress.db";

    private const int SchemaVersion = 1;
    private const string SetSchemaVersion = "PRAGMA user_version = 1";

    // SQLite's primary result codes for "this is not a (sound) database".
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _isFloat;
    private readonly SqliteParameter _value;
    private readonly Log _log;
    private bool _failing;
    private bool _disposed;

    private SqliteStore(string path, SqliteConnection connection, IReadOnlyList<KeyValuePair<string, StoreValue>> values, Log log)
    {
        Path = path;
        _connection = connection;
        _log = log;
        foreach (var kv in values)
        {
            Seed(kv.Key, kv.Value);
        }

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO progress (key, is_float, value) VALUES ($key, $is_float, $value) " +
            "ON CONFLICT (key) DO UPDATE SET is_float = excluded.is_float, value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _isFloat = _upsert.Parameters.Add("$is_float", SqliteType.Integer);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Rows SQLite changed on this connection since it opened (a check that unchanged values write nothing).</summary>
    public long TotalChanges
    {
        get
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "SELECT total_changes()";
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Opens "progress.db" in the data directory, creating both when missing. A file that is not a
    /// valid store is renamed to "progress.db.corrupt-TIME" (kept, with its WAL beside it) and the
    /// game starts from an empty store; a directory or file that cannot be written gives an in-memory
    /// store holding whatever could be read. Each fallback writes one log line; nothing throws.
    /// </summary>
    /// <param name="dataDirectory">Where the file lives.</param>
    /// <param name="log">Receives the fallback and write-failure lines.</param>
    /// <param name="time">Names a moved-aside file; the system's clock when null.</param>
    public static IStore Open(string dataDirectory, Log log, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        string path;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            path = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataDirectory, FileName));
        }
        catch (Exception ex)
        {
            log.Warning($"Progress will not be saved: the data directory {dataDirectory} cannot be used ({ex.Message}).");
            return new MemoryStore();
        }

        var attempt = TryOpen(path, log);
        if (attempt.Store is { } store)
        {
            return store;
        }

        if (!attempt.Corrupt)
        {
            log.Warning($"Progress will not be saved: {path} cannot be written ({attempt.Problem}).");
            return attempt.ReadValues is { Count: > 0 } values ? new LoadedMemoryStore(values) : new MemoryStore();
        }

        string aside;
        try
        {
            aside = MoveAside(path, (time ?? TimeProvider.System).GetUtcNow());
        }
        catch (Exception ex)
        {
            log.Warning($"Progress will not be saved: {path} is not a valid progress file ({attempt.Problem}) and could not be moved aside ({ex.Message}).");
            return new MemoryStore();
        }

        var fresh = TryOpen(path, log);
        if (fresh.Store is { } freshStore)
        {
            log.Warning($"The saved progress could not be read ({attempt.Problem}); it was kept as {aside} and the game starts from defaults.");
            return freshStore;
        }

        log.Warning($"Progress will not be saved: {path} could not be read ({attempt.Problem}; kept as {aside}) nor created anew ({fresh.Problem}).");
        return new MemoryStore();
    }

    /// <inheritdoc/>
    protected override bool WriteChanges(IReadOnlyList<KeyValuePair<string, StoreValue>> changed)
    {
        if (_disposed)
        {
            return false;
        }

        SqliteTransaction? tx = null;
        try
        {
            tx = _connection.BeginTransaction();
            _upsert.Transaction = tx;
            foreach (var kv in changed)
            {
                _key.Value = kv.Key;
                _isFloat.Value = kv.Value.IsFloat ? 1 : 0;
                // Typed per row: an integer must land as INTEGER, a float as REAL.
                if (kv.Value.IsFloat)
                {
                    // SQLite has no NaN: it is kept as a NULL float.
                    _value.SqliteType = SqliteType.Real;
                    _value.Value = float.IsNaN(kv.Value.Float) ? DBNull.Value : (double)kv.Value.Float;
                }
                else
                {
                    _value.SqliteType = SqliteType.Integer;
                    _value.Value = kv.Value.Int;
                }

                _upsert.ExecuteNonQuery();
            }

            tx.Commit();
            if (_failing)
            {
                _failing = false;
                _log.Info($"Saving progress to {Path} works again.");
            }

            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
        {
            try
            {
                tx?.Rollback();
            }
            catch (Exception rollback) when (rollback is SqliteException or InvalidOperationException)
            {
                // The failed commit may already have ended the transaction.
            }

            // One line per run of failures: a full disk must not flood the log every frame.
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Saving progress to {Path} failed: {ex.Message}; the changes are kept and retried every frame.");
            }

            return false;
        }
        finally
        {
            _upsert.Transaction = null;
            tx?.Dispose();
        }
    }

    /// <summary>Writes what is left, then closes the file.</summary>
    protected override void Dispose(bool disposing)
    {
        if (!_disposed && disposing)
        {
            Flush();
            _disposed = true;
            _upsert.Dispose();
            _connection.Dispose();
        }

        base.Dispose(disposing);
    }

    private static OpenAttempt TryOpen(string path, Log log)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the store's life; a pooled one would keep a moved-aside file open.
            Pooling = false,
            // Seconds to wait on another process's lock before a flush gives up until the next frame.
            DefaultTimeout = 1,
        }.ToString();
        if (!HasDatabaseHeader(path))
        {
            // Caught before SQLite touches it, so the file and its journal stay exactly as found.
            return new OpenAttempt(null, true, "the file is not an SQLite database", null);
        }

        var connection = new SqliteConnection(connectionString);
        IReadOnlyList<KeyValuePair<string, StoreValue>>? values = null;
        try
        {
            connection.Open();
            // Read-only checks first: a file we refuse must leave here exactly as it came.
            var check = Scalar(connection, "PRAGMA quick_check");
            if (!string.Equals(check as string, "ok", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"integrity check: {check}");
            }

            var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                // Not ours to rewrite or move: a newer game wrote it and will read it again.
                throw new NotSupportedException($"it was made by a newer version of the game (schema {version})");
            }

            EnsureTable(connection);
            values = ReadAll(connection);
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            // NORMAL in WAL mode: a committed frame survives the game being killed; only a power cut
            // may lose the last frames, never the file. FULL would sync the disk on every changed frame.
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // Writing the schema version proves the file takes writes before the game counts on it.
            Execute(connection, SetSchemaVersion);
            if (!string.Equals(mode as string, "wal", StringComparison.OrdinalIgnoreCase))
            {
                // Some file systems have no shared memory for WAL; the rollback journal is as safe, only slower.
                log.Warning($"The progress file {path} keeps its {mode} journal: WAL is not available there.");
            }

            return new OpenAttempt(new SqliteStore(path, connection, values, log), false, null, values);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            return new OpenAttempt(null, true, ex.Message, null);
        }
        catch (InvalidDataException ex)
        {
            connection.Dispose();
            return new OpenAttempt(null, true, ex.Message, null);
        }
        catch (Exception ex)
        {
            connection.Dispose();
            return new OpenAttempt(null, false, ex.Message, values);
        }
    }

    /// <summary>False for a non-empty file that does not start as every SQLite database does.</summary>
    private static bool HasDatabaseHeader(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
            {
                return true;
            }

            Span<byte> header = stackalloc byte[16];
            return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
                && header.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Missing or unreadable: SQLite creates it or says what is wrong.
            return true;
        }
    }

    private static void EnsureTable(SqliteConnection connection)
    {
        Execute(connection, "CREATE TABLE IF NOT EXISTS progress (key TEXT PRIMARY KEY NOT NULL, is_float INTEGER NOT NULL, value)");
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('progress')";
        var columns = new HashSet<string>(StringComparer.Ordinal);
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }

        if (!columns.SetEquals(["key", "is_float", "value"]))
        {
            throw new InvalidDataException($"the progress table has the columns {string.Join(", ", columns.Order(StringComparer.Ordinal))}");
        }
    }

    private static List<KeyValuePair<string, StoreValue>> ReadAll(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, is_float, value, typeof(value) FROM progress";
        using var reader = cmd.ExecuteReader();
        var values = new List<KeyValuePair<string, StoreValue>>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var isFloat = reader.GetInt64(1) != 0;
            var type = reader.GetString(3);
            StoreValue value;
            if (isFloat && (type is "real" or "integer"))
            {
                value = StoreValue.OfFloat((float)reader.GetDouble(2));
            }
            else if (isFloat && type == "null")
            {
                value = StoreValue.OfFloat(float.NaN);
            }
            else if (!isFloat && type == "integer" && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
            {
                value = StoreValue.OfInt((int)reader.GetInt64(2));
            }
            else
            {
                throw new InvalidDataException($"the value of \"{key}\" is not a 32-bit {(isFloat ? "float" : "integer")}");
            }

            values.Add(new(key, value));
        }

        return values;
    }

    private static string MoveAside(string path, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }

        File.Move(path, aside);
        // The journal files belong to the bad file: a fresh database must not replay them.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private readonly record struct OpenAttempt(SqliteStore? Store, bool Corrupt, string? Problem, IReadOnlyList<KeyValuePair<string, StoreValue>>? ReadValues);

    /// <summary>The fallback when the file reads but takes no writes: the player keeps their progress for this run.</summary>
    private sealed class LoadedMemoryStore : MemoryStore
    {
        public LoadedMemoryStore(IReadOnlyList<KeyValuePair<string, StoreValue>> values)
        {
            foreach (var kv in values)
            {
                Seed(kv.Key, kv.Value);
            }
        }
    }
}
