using Microsoft.Data.Sqlite;

namespace Grainwick.Platform.Tests.Storage;

/// <summary>A fresh directory for one test, removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grainwick-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still hold a file for a moment; the system cleans temp.
        }
    }
}

/// <summary>A clock that always says the same moment.</summary>
internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>Builds save files the way games and other programs leave them.</summary>
internal static class SaveFiles
{
    /// <summary>
    /// Builds the file at <paramref name="dbPath"/>; with a WAL, <paramref name="walSql"/> stays in
    /// the WAL as a killed game leaves it.
    /// </summary>
    public static void Make(string dbPath, bool withWal, string sql, string? walSql = null)
    {
        if (!withWal)
        {
            using var plain = new SqliteConnection($"Data Source={dbPath};Pooling=False");
            plain.Open();
            Run(plain, sql + walSql);
            return;
        }

        var scratch = dbPath + "-scratch";
        Directory.CreateDirectory(scratch);
        var scratchDb = Path.Combine(scratch, "p.db");
        using (var connection = new SqliteConnection($"Data Source={scratchDb};Pooling=False"))
        {
            connection.Open();
            Run(connection, "PRAGMA journal_mode = WAL; " + sql);
            Run(connection, "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA wal_autocheckpoint = 0;");
            Run(connection, walSql ?? "CREATE TABLE IF NOT EXISTS later (x); INSERT INTO later VALUES (1);");
            File.Copy(scratchDb, dbPath);
            File.Copy(scratchDb + "-wal", dbPath + "-wal");
        }

        Directory.Delete(scratch, recursive: true);
        Assert.True(new FileInfo(dbPath + "-wal").Length > 0);
    }

    public static void Run(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every file and folder under <paramref name="dir"/> with its bytes, mode and time, or "missing".</summary>
    public static string Fingerprint(string dir, params string[] ignoredSuffixes)
    {
        if (!Directory.Exists(dir))
        {
            return "missing";
        }

        var lines = new List<string> { "folder " + ModeOf(dir) };
        foreach (var f in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
        {
            if (ignoredSuffixes.Any(s => f.EndsWith(s, StringComparison.Ordinal)))
            {
                continue;
            }

            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
            lines.Add($"{Path.GetFileName(f)} {hash} {ModeOf(f)} {File.GetLastWriteTimeUtc(f):O}");
        }

        return string.Join("\n", lines);
    }

    private static string ModeOf(string path) =>
        OperatingSystem.IsWindows() ? "" : Convert.ToString((int)File.GetUnixFileMode(path), 8);
}
