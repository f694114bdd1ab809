using Microsoft.Data.Sqlite;

namespace Quorvel.Core;

/// <summary>
/// The one SQLite file behind the embedded database and the local accounts. WAL journal, one
/// connection used by one operation at a time; every statement is parameterized.
/// </summary>
public sealed class SqliteStore : IDisposable
{
    public const string FILE_NAME = "quorvel.db";

    readonly SqliteConnection connection;
    readonly object gate = new();
    bool disposed;

    public readonly string path;

    public SqliteStore(string path)
    {
        this.path = path;
        try { connection = Open(path); }
        catch (Exception e) when (LocalStoreException.From(e, path) is { } local) { throw local; }
    }

    SqliteConnection Open(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        }.ToString();
        bool isNew = !File.Exists(path);
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            // The file holds password hashes: only this user may read it.
            if (isNew && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=FULL;");
            Execute(connection, "PRAGMA busy_timeout=5000;");
            Execute(connection, Schema);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    const string Schema = """
            CREATE TABLE IF NOT EXISTS nodes (
                path TEXT PRIMARY KEY NOT NULL,
                json TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS users (
                uid TEXT PRIMARY KEY NOT NULL,
                kind INTEGER NOT NULL,
                email_key TEXT UNIQUE,
                email TEXT,
                external_key TEXT UNIQUE,
                display_name TEXT,
                salt BLOB,
                hash BLOB,
                iterations INTEGER NOT NULL DEFAULT 0,
                failed_attempts INTEGER NOT NULL DEFAULT 0,
                blocked_until INTEGER NOT NULL DEFAULT 0,
                created INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS device_state (
                name TEXT PRIMARY KEY NOT NULL,
                value TEXT NOT NULL
            );
            """;

    static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs work on the connection, alone; a failure of the file comes as a <see cref="LocalStoreException"/>.</summary>
    internal T Use<T>(Func<SqliteConnection, T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try { return work(connection); }
            catch (Exception e) when (e is not LocalStoreException && LocalStoreException.From(e, path) is { } local) { throw local; }
        }
    }

    /// <summary>Runs work inside one transaction: it all lands, or none of it does.</summary>
    internal T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work) => Use(c =>
    {
        using var tx = c.BeginTransaction();
        var result = work(c, tx);
        tx.Commit();
        return result;
    });

    /// <summary>
    /// Checks the whole file. An index that disagrees with its table (the rows are all there, only the way to them
    /// is broken) is rebuilt from the table, once a copy of the file as it was is kept aside; any other damage is
    /// left as it is, with the copy kept. Answers what was found, and the copy's path.
    /// </summary>
    internal StoreHealth CheckAndMend(DateTimeOffset now) => Use(c =>
    {
        var problems = IntegrityProblems(c);
        if (problems.Count == 0) return StoreHealth.Sound;
        var copy = KeepCopy(now);
        if (problems.All(IsIndexProblem))
        {
            try
            {
                Execute(c, "REINDEX;");
                if (IntegrityProblems(c).Count == 0) return new StoreHealth(StoreState.Mended, string.Join("; ", problems.Take(3)), copy);
            }
            catch (SqliteException) { /* the table itself is broken after all */ }
        }
        // the engine would fold its journal into the file when it closes: a damaged file is left as it was found
        SQLitePCL.raw.sqlite3_db_config(c.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        return new StoreHealth(StoreState.Damaged, string.Join("; ", problems.Take(3)), copy);
    });

    static List<string> IntegrityProblems(SqliteConnection c)
    {
        var problems = new List<string>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check(20);";
        try
        {
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var line = r.IsDBNull(0) ? "" : r.GetString(0);
                if (line != "ok") problems.Add(line);
            }
        }
        catch (SqliteException e) { problems.Add(e.Message); }
        return problems;
    }

    static bool IsIndexProblem(string line) =>
        line.StartsWith("row ", StringComparison.Ordinal) && line.Contains(" missing from index ", StringComparison.Ordinal)
        || line.StartsWith("wrong # of entries in index ", StringComparison.Ordinal)
        || line.StartsWith("non-unique entry in index ", StringComparison.Ordinal);

    /// <summary>Copies the file and its journal as they are into "damaged/" beside it; the copy's path, or null.</summary>
    internal string? KeepCopy(DateTimeOffset now)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var folder = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(full)!, DAMAGED_FOLDER);
            Directory.CreateDirectory(folder);
            var copy = System.IO.Path.Combine(folder, System.IO.Path.GetFileNameWithoutExtension(full) + "-"
                + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(full));
            foreach (var suffix in new[] { "", "-wal" })
            {
                if (!File.Exists(full + suffix)) continue;
                File.Copy(full + suffix, copy + suffix, overwrite: true);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(copy + suffix, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("SqliteStore: no copy of the damaged file could be kept: " + e.Message);
            return null;
        }
    }

    /// <summary>Where copies of a damaged file are kept, beside it.</summary>
    public const string DAMAGED_FOLDER = "damaged";

    internal static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            connection.Dispose();
        }
    }
}

public enum StoreState
{
    Sound = 0,
    /// <summary>An index was broken and has been rebuilt; nothing stored was lost.</summary>
    Mended = 1,
    Damaged = 2,
}

/// <summary>What a check of the file found: its state, the problems in the engine's words, and where a copy of it was kept.</summary>
public sealed record StoreHealth(StoreState state, string? problems, string? copy)
{
    public static readonly StoreHealth Sound = new(StoreState.Sound, null, null);
}
