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
        connection = new SqliteConnection(cs);
        connection.Open();
        // The file holds password hashes: only this user may read it.
        if (isNew && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        Execute("PRAGMA busy_timeout=5000;");
        Execute("""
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
            """);
    }

    void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs work on the connection, alone.</summary>
    internal T Use<T>(Func<SqliteConnection, T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return work(connection);
        }
    }

    /// <summary>Runs work inside one transaction: it all lands, or none of it does.</summary>
    internal T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var tx = connection.BeginTransaction();
            var result = work(connection, tx);
            tx.Commit();
            return result;
        }
    }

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
