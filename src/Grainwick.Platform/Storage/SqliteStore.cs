using System.Globalization;
using Grainwick.Platform.Services;
using SQLitePCL;

namespace Grainwick.Platform.Storage;

/// <summary>
/// The saved progress in one SQLite file (WAL). Every value is read into memory at open, so reads
/// never touch the disk; <see cref="MemoryStore.Flush"/> writes the keys changed since the last
/// flush in one transaction and does nothing at all when nothing changed. A flush that cannot write
/// (another program's lock, a full disk) keeps the changes and tries again on the next one, without
/// waiting. Open it through <see cref="Open(string, Log, TimeProvider?)"/>, which never throws: see
/// there for what happens to files that cannot be used.
/// </summary>
public sealed class SqliteStore : MemoryStore
{
    /// <summary>The store's file name inside the data directory.</summary>
    public const string FileName = "progress.db";

    private const int SqliteOk = 0;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCantOpen = 14;

    private readonly SqliteFile _connection;
    private readonly Log _log;

    // Made on the first write, once the setup has made the table.
    private SqliteFile.Statement? _upsert;

    // Written with the first transaction that gets through: the table and version mark of a new
    // file, or the rebuilt table of a repaired one (then every value is written again with it).
    private string? _setup;
    private bool _rewriteAll;
    private bool _wantWal;
    private Trouble _trouble;
    private bool _disposed;

    private SqliteStore(string path, SqliteFile connection, IReadOnlyList<KeyValuePair<string, StoreValue>> values, Log log, string? setup, bool rewriteAll, bool wantWal)
    {
        Path = path;
        _connection = connection;
        _log = log;
        _setup = setup;
        _rewriteAll = rewriteAll;
        _wantWal = wantWal;
        foreach (var kv in values)
        {
            Seed(kv.Key, kv.Value);
        }

    }

    private enum Trouble
    {
        None,
        Locked,
        Failing,
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Rows SQLite changed on this connection since it opened (a check that unchanged values write nothing).</summary>
    public long TotalChanges
    {
        get
        {
            return Convert.ToInt64(_connection.Scalar("SELECT total_changes()"), CultureInfo.InvariantCulture);
        }
    }

    /// <inheritdoc/>
    protected override bool HasUnsavedWork => !_disposed && (_setup is not null || _wantWal);

    /// <summary>
    /// Opens "progress.db" in the data directory, creating both when missing. The file is looked at
    /// without being changed until it is known to be ours and of our version. Then:
    /// a file that is no sound database, or another program's, is renamed to
    /// "progress.db.corrupt-TIME" (kept with its WAL) and a new save starts; rows that cannot be
    /// read are dropped after a copy of the file is kept as "progress.db.unsound-TIME"; a newer
    /// game's file, a read-only file or folder give an in-memory store holding the saved progress for
    /// this run, with nothing written. Each of these writes one log line; nothing throws.
    /// </summary>
    /// <param name="dataDirectory">Where the file lives.</param>
    /// <param name="log">Receives the fallback and write-failure lines.</param>
    /// <param name="time">Names a kept-aside file; the system's clock when null.</param>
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

        if (Directory.Exists(path))
        {
            log.Warning($"Progress will not be saved: {path} is a directory, not a progress file; it is left as it is.");
            return new MemoryStore();
        }

        if (!CanWrite(path))
        {
            return Unsaved(path, log, $"{path} is read-only");
        }

        using var openLock = OpenLock.Take(path, out var lockProblem);
        if (openLock is null)
        {
            return Unsaved(path, log, $"the folder {System.IO.Path.GetDirectoryName(path)} cannot be written ({lockProblem})");
        }

        ClearStaleCompanions(path);
        var now = (time ?? TimeProvider.System).GetUtcNow();
        var look = ProgressFile.Inspect(path);
        if (look.Verdict == FileVerdict.Refused)
        {
            look = ProgressFile.InspectLocked(path);
        }

        switch (look.Verdict)
        {
            case FileVerdict.Newer:
                log.Warning($"Progress will not be saved: {path} was saved by a newer version of the game (schema {look.Version}); its progress is read for this run and the file is never written.");
                return new LoadedMemoryStore(look.Values);
            case FileVerdict.Unreadable:
                return Unsaved(path, log, $"{path} cannot be opened just now ({look.Problem})");
            case FileVerdict.Refused:
                return StartAnew(path, look, log, now);
        }

        string? kept = null;
        if (look.UnsoundRows > 0)
        {
            try
            {
                kept = CopyAside(path, now);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Progress will not be saved: {look.Problem} in {path}, and the file could not be kept aside before mending it ({ex.Message}). The rest was read; changes last until the game closes.");
                return new LoadedMemoryStore(look.Values);
            }
        }

        var (store, problem, readOnly) = OpenWritable(path, look, log);
        if (store is null)
        {
            return readOnly
                ? Unsaved(path, log, $"{path} cannot be written ({problem})")
                : Unsaved(path, log, $"{path} cannot be opened ({problem})");
        }

        if (kept is not null)
        {
            log.Warning($"Some saved progress could not be read: {look.Problem}. The file was kept as {kept}; the rest was read and saving goes on.");
        }

        store.SaveSetup();
        return store;
    }

    /// <summary>
    /// Reads the saved progress for a command that only looks (prefs get, prefs dump): nothing is
    /// created, changed or moved in the data directory, whatever the file holds. A file that
    /// cannot be read gives an empty store and one log line.
    /// </summary>
    public static IStore OpenForReading(string dataDirectory, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataDirectory, FileName));
        if (Directory.Exists(path))
        {
            log.Warning($"{path} is a directory, not a progress file; it reads as empty.");
            return new LoadedMemoryStore(FileLook.NoValues);
        }

        var look = ProgressFile.ReadSnapshot(path);
        switch (look.Verdict)
        {
            case FileVerdict.Newer:
                log.Warning($"{path} was saved by a newer version of the game (schema {look.Version}); what it holds is shown as read.");
                break;
            case FileVerdict.Refused or FileVerdict.Unreadable:
                log.Warning($"The saved progress in {path} could not be read ({look.Problem}); it is left as it is and reads as empty.");
                break;
            case FileVerdict.Ours when look.UnsoundRows > 0:
                log.Warning($"Some saved progress in {path} could not be read: {look.Problem}. The rest is shown; the file is left as it is.");
                break;
        }

        return new LoadedMemoryStore(look.Values);
    }

    /// <inheritdoc/>
    protected override bool WriteChanges(IReadOnlyList<KeyValuePair<string, StoreValue>> changed)
    {
        if (_disposed)
        {
            return false;
        }

        var db = _connection.Handle;
        if (_wantWal && !TrySwitchToWal(db))
        {
            return false;
        }

        // One try, no waiting: a lock held elsewhere costs this frame nothing, the next frame tries again.
        var rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (rc is SqliteBusy or SqliteLocked)
        {
            ReportLocked();
            return false;
        }

        if (rc != SqliteOk)
        {
            ReportFailure(raw.sqlite3_errmsg(db).utf8_to_string());
            return false;
        }

        try
        {
            if (_setup is { } setup)
            {
                _connection.Execute(setup);
            }

            foreach (var kv in _rewriteAll ? Entries() : changed)
            {
                Upsert(kv.Key, kv.Value);
            }

            rc = raw.sqlite3_exec(db, "COMMIT");
            if (rc != SqliteOk)
            {
                throw new SqliteFault(rc, raw.sqlite3_errmsg(db).utf8_to_string());
            }
        }
        catch (Exception ex) when (ex is SqliteFault or InvalidOperationException or IOException)
        {
            raw.sqlite3_exec(db, "ROLLBACK");
            if (ex is SqliteFault sqlite && ProgressFile.IsBusy(sqlite))
            {
                ReportLocked();
            }
            else
            {
                ReportFailure(ex.Message);
            }

            return false;
        }

        _setup = null;
        _rewriteAll = false;
        Recovered();
        return true;
    }

    /// <summary>Writes what is left, then closes the file.</summary>
    protected override void Dispose(bool disposing)
    {
        if (!_disposed && disposing)
        {
            Flush();
            _disposed = true;
            _upsert?.Dispose();
            _connection.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Upsert(string key, StoreValue value)
    {
        var upsert = _upsert ??= _connection.Prepare(
            "INSERT INTO progress (key, is_float, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET is_float = excluded.is_float, value = excluded.value");
        upsert.Bind(1, key);
        upsert.Bind(2, value.IsFloat ? 1L : 0L);
        // Typed per row: an integer must land as INTEGER, a float as REAL.
        if (!value.IsFloat)
        {
            upsert.Bind(3, (long)value.Int);
        }
        else if (float.IsNaN(value.Float))
        {
            // SQLite has no NaN: it is kept as a NULL float.
            upsert.BindNull(3);
        }
        else
        {
            upsert.Bind(3, (double)value.Float);
        }

        upsert.Run();
    }

    /// <summary>Writes a new or mended file's setup now if the file is free; otherwise the first flush that gets through does.</summary>
    private void SaveSetup()
    {
        if (HasUnsavedWork)
        {
            WriteChanges([]);
        }
    }

    private bool TrySwitchToWal(sqlite3 db)
    {
        var rc = raw.sqlite3_exec(db, "PRAGMA journal_mode = WAL");
        if (rc is SqliteBusy or SqliteLocked)
        {
            ReportLocked();
            return false;
        }

        _wantWal = false;
        var mode = _connection.Scalar("PRAGMA journal_mode") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            // Some file systems have no shared memory for WAL; the rollback journal is as safe, only slower.
            _log.Warning($"The progress file {Path} keeps its {mode} journal: WAL is not available there.");
        }

        return true;
    }

    private void ReportLocked()
    {
        if (_trouble != Trouble.Locked)
        {
            _trouble = Trouble.Locked;
            _log.Warning($"Saving progress to {Path} waits: another program holds the file's lock. The changes are kept and saved as soon as it lets go.");
        }
    }

    private void ReportFailure(string message)
    {
        // One line per run of failures: a full disk must not flood the log every frame.
        if (_trouble != Trouble.Failing)
        {
            _trouble = Trouble.Failing;
            _log.Error($"Saving progress to {Path} failed: {message}; the changes are kept and retried every frame.");
        }
    }

    private void Recovered()
    {
        switch (_trouble)
        {
            case Trouble.Locked:
                _log.Info($"Progress saved to {Path}: the other program let go of the lock.");
                break;
            case Trouble.Failing:
                _log.Info($"Saving progress to {Path} works again: everything kept meanwhile is saved.");
                break;
        }

        _trouble = Trouble.None;
    }

    private static (SqliteStore? Store, string? Problem, bool ReadOnly) OpenWritable(string path, FileLook look, Log log)
    {
        // One connection for the store's life, closed with it: a moved-aside file is never kept open.
        SqliteFile connection;
        try
        {
            connection = SqliteFile.Open(path, readOnly: false, TimeSpan.FromSeconds(5));
        }
        catch (SqliteFault ex)
        {
            return (null, ex.Message, ex.Code is SqliteReadOnly or SqliteCantOpen);
        }

        try
        {
            // NORMAL in WAL mode: a committed frame survives the game being killed; only a power cut
            // may lose the last frames, never the file. FULL would sync the disk on every changed frame.
            connection.Execute("PRAGMA synchronous = NORMAL");
            IReadOnlyList<KeyValuePair<string, StoreValue>> values = FileLook.NoValues;
            string? setup = null;
            var rewriteAll = false;
            if (look.Verdict is FileVerdict.Missing or FileVerdict.Empty)
            {
                setup = ProgressFile.CreateTable.Replace("CREATE TABLE", "CREATE TABLE IF NOT EXISTS", StringComparison.Ordinal) + "; PRAGMA user_version = 1;";
            }
            else
            {
                // Read again on the connection that will write: another game may have saved since the look.
                // Reading takes no lock in WAL mode, so a program holding the write lock cannot hide the progress.
                var rows = ProgressFile.ReadRows(connection, FileVerdict.Ours, look.Version);
                if (rows.Verdict != FileVerdict.Ours)
                {
                    connection.Dispose();
                    return (null, rows.Problem, false);
                }

                values = rows.Values;
                if (rows.NeedsRebuild)
                {
                    setup = "DROP TABLE progress; " + ProgressFile.CreateTable + ";";
                    rewriteAll = true;
                }

                if (look.Version < ProgressFile.SchemaVersion)
                {
                    setup += "PRAGMA user_version = 1;";
                }
            }

            var mode = connection.Scalar("PRAGMA journal_mode") as string;
            var wantWal = !string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase);
            // Opening waits out another program's write for a while; flushes never wait for a lock:
            // they take it at once or leave the changes for the next frame.
            raw.sqlite3_busy_timeout(connection.Handle, 0);
            return (new SqliteStore(path, connection, values, log, setup, rewriteAll, wantWal), null, false);
        }
        catch (SqliteFault ex)
        {
            connection.Dispose();
            return (null, ex.Message, ex.Code is SqliteReadOnly or SqliteCantOpen);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection.Dispose();
            return (null, ex.Message, true);
        }
    }

    /// <summary>The store when nothing can be written: whatever can be read, kept for this run.</summary>
    private static MemoryStore Unsaved(string path, Log log, string reason)
    {
        var look = ProgressFile.ReadSnapshot(path);
        switch (look.Verdict)
        {
            case FileVerdict.Missing or FileVerdict.Empty:
                log.Warning($"Progress will not be saved: {reason}. Changes last until the game closes.");
                break;
            case FileVerdict.Ours or FileVerdict.Newer:
                var partly = look.UnsoundRows > 0 ? $" ({look.Problem})" : "";
                log.Warning($"Progress will not be saved: {reason}. The saved progress was read{partly}; changes last until the game closes.");
                break;
            default:
                log.Warning($"Progress will not be saved: {reason}, and the saved progress could not be read ({look.Problem}). The game starts from defaults and the file is left as it is.");
                break;
        }

        return new LoadedMemoryStore(look.Values);
    }

    private static IStore StartAnew(string path, FileLook look, Log log, DateTimeOffset now)
    {
        string aside;
        try
        {
            aside = MoveAside(path, now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Progress will not be saved: {path} is not a valid progress file ({look.Problem}) and could not be moved aside ({ex.Message}); it is left as it is.");
            return new MemoryStore();
        }

        var (store, problem, _) = OpenWritable(path, FileLook.Of(FileVerdict.Missing), log);
        if (store is null)
        {
            log.Warning($"Progress will not be saved: {path} could not be read ({look.Problem}; kept as {aside}) nor created anew ({problem}).");
            return new MemoryStore();
        }

        log.Warning($"The saved progress could not be read ({look.Problem}); it was kept as {aside} and the game starts from defaults.");
        store.SaveSetup();
        return store;
    }

    /// <summary>True when the file is missing or takes writes (opening it for writing changes nothing).</summary>
    private static bool CanWrite(string path)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (FileNotFoundException)
        {
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Empty -wal or -shm files that cannot be written (left by a read-only spell of the file) would
    /// make every save fail once the file is writable again: they hold nothing, so they go.
    /// </summary>
    private static void ClearStaleCompanions(string path)
    {
        var wal = new FileInfo(path + "-wal");
        if (wal.Exists && wal.Length > 0)
        {
            return;
        }

        var shm = path + "-shm";
        if ((wal.Exists && !CanWrite(wal.FullName)) || (File.Exists(shm) && !CanWrite(shm)))
        {
            try
            {
                File.Delete(wal.FullName);
                File.Delete(shm);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // SQLite says what is wrong when it opens the file.
            }
        }
    }

    private static string AsideName(string path, string kind, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.{kind}-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = $"{path}.{kind}-{stamp}-{n}";
        }

        return aside;
    }

    private static string MoveAside(string path, DateTimeOffset now)
    {
        var aside = AsideName(path, "corrupt", now);
        File.Move(path, aside);
        // The journal files belong to the bad file: a fresh database must not replay them.
        foreach (var suffix in ProgressFile.Companions)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    /// <summary>Copies the file and its WAL as they are, before the unsound rows are dropped.</summary>
    private static string CopyAside(string path, DateTimeOffset now)
    {
        var aside = AsideName(path, "unsound", now);
        File.Copy(path, aside);
        if (File.Exists(path + "-wal"))
        {
            File.Copy(path + "-wal", aside + "-wal");
        }

        return aside;
    }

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
