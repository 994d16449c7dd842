using SQLitePCL;

namespace Grainwick.Platform.Storage;

/// <summary>An error SQLite returned, with its result code; the message reads as SQLite's own.</summary>
internal sealed class SqliteFault(int code, string message) : Exception($"SQLite Error {code}: '{message}'.")
{
    public int Code { get; } = code;
}

/// <summary>
/// One connection to an SQLite file, straight on SQLite's own calls. The store needs a handful of
/// statements; an ADO.NET connection would load the data-provider, type-converter and regular
/// expression libraries at start for them, several megabytes kept for the whole run.
/// Statements wait out another connection's lock for up to the time given at open, through
/// SQLite's own busy handler (the handle's <c>sqlite3_busy_timeout</c> changes it).
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    private const int Ok = 0;
    private const int Row = 100;
    private const int Done = 101;

    private static readonly Lazy<bool> Ready = new(() =>
    {
        Batteries_V2.Init();
        return true;
    });

    private readonly List<Statement> _statements = [];

    private SqliteFile(sqlite3 handle) => Handle = handle;

    public sqlite3 Handle { get; }

    /// <summary>Opens the file (a plain path, or a file: address); throws <see cref="SqliteFault"/> when it cannot.</summary>
    public static SqliteFile Open(string name, bool readOnly, TimeSpan lockWait)
    {
        _ = Ready.Value;
        var flags = readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE;
        if (name.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            flags |= raw.SQLITE_OPEN_URI;
        }

        var rc = raw.sqlite3_open_v2(name, out var db, flags, null);
        if (rc != Ok)
        {
            var message = db is null || db.IsInvalid ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
            db?.Dispose();
            throw new SqliteFault(rc, message);
        }

        raw.sqlite3_busy_timeout(db, (int)lockWait.TotalMilliseconds);
        return new SqliteFile(db);
    }

    /// <summary>Runs every statement of the text.</summary>
    public void Execute(string sql)
    {
        var rest = sql;
        while (rest.Length > 0)
        {
            using var statement = PrepareNext(rest, out rest);
            if (statement is null)
            {
                return;
            }

            while (statement.Step())
            {
            }
        }
    }

    /// <summary>The first value of the first row (a long, double, string or null), as a command's scalar.</summary>
    public object? Scalar(string sql)
    {
        using var statement = Prepare(sql);
        return statement.Step() ? statement.Value(0) : null;
    }

    /// <summary>A statement kept until it is disposed, or until the connection is.</summary>
    public Statement Prepare(string sql) =>
        PrepareNext(sql, out _) ?? throw new InvalidOperationException("The SQL holds no statement.");

    public void Dispose()
    {
        foreach (var s in _statements.ToArray())
        {
            s.Dispose();
        }

        // Every statement is finalised: the file closes now, not when the last one goes.
        Handle.Dispose();
    }

    private Statement? PrepareNext(string sql, out string tail)
    {
        var rc = raw.sqlite3_prepare_v2(Handle, sql, out var stmt, out tail);
        if (rc != Ok)
        {
            stmt?.Dispose();
            throw Fault(rc);
        }

        if (stmt is null || stmt.IsInvalid)
        {
            // Only white space or comments were left.
            stmt?.Dispose();
            tail = "";
            return null;
        }

        var statement = new Statement(this, stmt);
        _statements.Add(statement);
        return statement;
    }

    private SqliteFault Fault(int rc) => new(rc, raw.sqlite3_errmsg(Handle).utf8_to_string());

    /// <summary>A prepared statement: bind, step through its rows, read their columns.</summary>
    internal sealed class Statement : IDisposable
    {
        private readonly SqliteFile _file;
        private readonly sqlite3_stmt _stmt;
        private bool _disposed;

        public Statement(SqliteFile file, sqlite3_stmt stmt)
        {
            _file = file;
            _stmt = stmt;
        }

        /// <summary>The next row; false when there is none.</summary>
        public bool Step()
        {
            var rc = raw.sqlite3_step(_stmt);
            switch (rc)
            {
                case Row:
                    return true;
                case Done:
                    return false;
                default:
                    var fault = _file.Fault(rc);
                    raw.sqlite3_reset(_stmt);
                    throw fault;
            }
        }

        /// <summary>Runs the statement to its end and makes it ready to run again.</summary>
        public void Run()
        {
            try
            {
                while (Step())
                {
                }
            }
            finally
            {
                raw.sqlite3_reset(_stmt);
            }
        }

        public void Bind(int index, string value) => Check(raw.sqlite3_bind_text(_stmt, index, value));

        public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(_stmt, index, value));

        public void Bind(int index, double value) => Check(raw.sqlite3_bind_double(_stmt, index, value));

        public void BindNull(int index) => Check(raw.sqlite3_bind_null(_stmt, index));

        public string Text(int column) => raw.sqlite3_column_text(_stmt, column).utf8_to_string() ?? "";

        public long Int64(int column) => raw.sqlite3_column_int64(_stmt, column);

        public double Double(int column) => raw.sqlite3_column_double(_stmt, column);

        /// <summary>The column as its stored kind: a long, double, string or null.</summary>
        public object? Value(int column) => raw.sqlite3_column_type(_stmt, column) switch
        {
            raw.SQLITE_INTEGER => Int64(column),
            raw.SQLITE_FLOAT => Double(column),
            raw.SQLITE_NULL => null,
            _ => Text(column),
        };

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                _file._statements.Remove(this);
                _stmt.Dispose();
            }
        }

        private void Check(int rc)
        {
            if (rc != Ok)
            {
                throw _file.Fault(rc);
            }
        }
    }
}
