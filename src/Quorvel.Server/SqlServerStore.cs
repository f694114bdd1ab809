/*
 * Keeps documents, accounts and sessions in one database, with the same SQL for PostgreSQL and
 * SQLite apart from the schema, the JSON cast and the user locks. An Open method makes the tables
 * and hands back the store; after that the public methods go through Run, which lends a connection
 * for the length of one piece of work. WriteAsync is the involved path: inside one transaction it
 * locks the owners, works out the final text of each touched document, checks the quota on those
 * texts, and only then changes rows. An exception on that way leaves the database as it was.
 */
using System.Data.Common;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvel.Server;

/// <summary>
/// The server's store on PostgreSQL (JSON in jsonb) or on one SQLite file. A document is the
/// node of one user under one root ("players/UID", or "leaderboards/ID/UID"), and that user is
/// its owner; a write below a document patches it inside the transaction; a read above documents
/// puts them together. The writes of one user take turns (on PostgreSQL under a lock per user
/// held to the commit, so a document that does not exist yet is not made twice by two servers),
/// and each row keeps its size, so the user's total is checked in the same transaction. Every
/// statement is parameterized.
/// </summary>
public sealed class SqlServerStore : IServerStore
{
    /// <summary>
    /// On PostgreSQL each call takes a connection from the pool, and Run gives it back by disposing
    /// it.
    /// </summary>
    readonly Func<Task<DbConnection>> open;
    readonly bool postgres;
    /// <summary>
    /// Being non-null is also how Run and Dispose tell that this is the SQLite store.
    /// </summary>
    readonly SemaphoreSlim? single;   // SQLite: one connection, one operation at a time
    readonly DbConnection? sqlite;
    readonly NpgsqlDataSource? source;

    /// <summary>
    /// FindAsync splices the column name into its SQL, where a parameter cannot stand for a name,
    /// so only names from this set may get there.
    /// </summary>
    static readonly HashSet<string> accountColumns = ["uid", "email_key", "external_key"];

    SqlServerStore(NpgsqlDataSource source)
    {
        postgres = true;
        this.source = source;
        open = async () => await source.OpenConnectionAsync();
    }

    /// <summary>
    /// Expects a connection that is already open with its tables made, and takes it over: Dispose
    /// closes it.
    /// </summary>
    SqlServerStore(SqliteConnection connection)
    {
        sqlite = connection;
        single = new SemaphoreSlim(1, 1);
        open = () => Task.FromResult<DbConnection>(connection);
    }

    /// <summary>Connections the server holds at most, unless the connection string says otherwise: well under PostgreSQL's usual 100, so a burst waits for a connection instead of being turned away.</summary>
    public const int DEFAULT_POOL = 32;

    /// <summary>
    /// Returns a store only once its tables exist. Run opens the first connection here, so an
    /// unreachable database or a failing schema shows at the start and not at the first request.
    /// </summary>
    public static async Task<SqlServerStore> OpenPostgresAsync(string connectionString)
    {
        var cs = new NpgsqlConnectionStringBuilder(connectionString);
        // Looks for the setting in the text, in any letter case, so "Maximum Pool Size=10" stays
        // 10.
        if (!connectionString.Contains("pool size", StringComparison.OrdinalIgnoreCase)) cs.MaxPoolSize = DEFAULT_POOL;
        var store = new SqlServerStore(NpgsqlDataSource.Create(cs.ConnectionString));
        try { await store.Run(CreatePostgresSchema); }
        catch
        {
            // The caller never receives this store, so its data source has to be released here.
            store.Dispose();
            throw;
        }
        return store;
    }

    // Lock classes of pg_advisory_lock: one for the schema, one for the writes of a user.
    const int SCHEMA_LOCK = 0x51560001, USER_LOCK = 0x51560002;

    // Servers starting together on one database make the tables one after the other.
    static async Task<int> CreatePostgresSchema(DbConnection c)
    {
        // This lock belongs to the connection, not to a transaction, so the unlock in the finally
        // must run on the same connection. A pooled connection handed back without it could keep
        // other servers waiting.
        await Exec(c, null, $"SELECT pg_advisory_lock({SCHEMA_LOCK}, 0)");
        try
        {
            // Safe to repeat on a database that already has the tables. COLLATE "C" compares paths
            // by code, which the range in ReadAsync relies on. The DO block gives an older nodes
            // table its owner and size, so "players/u1" gets owner "u1"; the index on owner comes
            // after it because the column may not exist sooner.
            await Exec(c, null, """
                CREATE TABLE IF NOT EXISTS nodes (
                    path TEXT COLLATE "C" PRIMARY KEY,
                    json JSONB NOT NULL
                );
                DO $$ BEGIN
                    IF NOT EXISTS (SELECT 1 FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = 'nodes' AND column_name = 'owner') THEN
                        ALTER TABLE nodes ADD COLUMN owner TEXT, ADD COLUMN size BIGINT NOT NULL DEFAULT 0;
                        UPDATE nodes SET owner = regexp_replace(path, '^.*/', ''), size = octet_length(json::text);
                    END IF;
                END $$;
                CREATE INDEX IF NOT EXISTS nodes_owner ON nodes (owner);
                CREATE TABLE IF NOT EXISTS accounts (
                    uid TEXT PRIMARY KEY,
                    kind INTEGER NOT NULL,
                    email_key TEXT UNIQUE,
                    email TEXT,
                    external_key TEXT UNIQUE,
                    display_name TEXT,
                    salt BYTEA,
                    hash BYTEA,
                    iterations INTEGER NOT NULL DEFAULT 0,
                    failed_attempts INTEGER NOT NULL DEFAULT 0,
                    blocked_until BIGINT NOT NULL DEFAULT 0,
                    created BIGINT NOT NULL
                );
                CREATE TABLE IF NOT EXISTS sessions (
                    sid TEXT PRIMARY KEY,
                    uid TEXT NOT NULL,
                    ends BIGINT NOT NULL
                );
                CREATE INDEX IF NOT EXISTS sessions_ends ON sessions (ends);
                """);
        }
        finally { await Exec(c, null, $"SELECT pg_advisory_unlock({SCHEMA_LOCK}, 0)"); }
        return 0;
    }

    public static SqlServerStore OpenSqlite(string path)
    {
        // A bare file name has no directory part; the full path always gives one to create, here
        // the working directory.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Must be asked before Open, which creates the file.
        bool isNew = !File.Exists(full);
        // Without pooling, disposing the connection really closes the file.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        c.Open();
        // password hashes live here
        if (isNew && !OperatingSystem.IsWindows()) File.SetUnixFileMode(full, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using var cmd = c.CreateCommand();
        // FULL makes a commit wait until the log is synced to disk, and busy_timeout waits up to
        // 5000 ms for a lock held by another connection. The index on owner is left out here,
        // since an older nodes table has no such column yet and the statement would fail.
        cmd.CommandText = """
            PRAGMA journal_mode=WAL;
            PRAGMA synchronous=FULL;
            PRAGMA busy_timeout=5000;
            CREATE TABLE IF NOT EXISTS nodes (
                path TEXT PRIMARY KEY NOT NULL,
                json TEXT NOT NULL,
                owner TEXT,
                size INTEGER NOT NULL DEFAULT 0
            );
            CREATE TABLE IF NOT EXISTS accounts (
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
            CREATE TABLE IF NOT EXISTS sessions (
                sid TEXT PRIMARY KEY NOT NULL,
                uid TEXT NOT NULL,
                ends INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS sessions_ends ON sessions (ends);
            """;
        cmd.ExecuteNonQuery();
        // a file from before sizes were kept: each row's owner is the last key of its path
        cmd.CommandText = "SELECT count(*) FROM pragma_table_info('nodes') WHERE name = 'owner'";
        if ((long)cmd.ExecuteScalar()! == 0)
        {
            // The rtrim strips every character but '/' from the right: "players/u1" becomes
            // "players/", 8 long, so substr from 9 gives "u1". Casting to BLOB makes length count
            // bytes, as WriteAsync does, rather than characters.
            cmd.CommandText = """
                ALTER TABLE nodes ADD COLUMN owner TEXT;
                ALTER TABLE nodes ADD COLUMN size INTEGER NOT NULL DEFAULT 0;
                UPDATE nodes SET owner = substr(path, length(rtrim(path, replace(path, '/', ''))) + 1), size = length(CAST(json AS BLOB));
                """;
            cmd.ExecuteNonQuery();
        }
        // Runs last, when both a new and an older table have the column.
        cmd.CommandText = "CREATE INDEX IF NOT EXISTS nodes_owner ON nodes (owner)";
        cmd.ExecuteNonQuery();
        return new SqlServerStore(c);
    }

    /// <summary>
    /// The JSON travels as a text parameter, which PostgreSQL does not put into a jsonb column
    /// without a cast.
    /// </summary>
    string Json => postgres ? "@j::jsonb" : "@j";

    /// <summary>
    /// On SQLite the semaphore is held until the work ends, readers included, so work must not call
    /// Run again: it would wait for itself forever.
    /// </summary>
    async Task<T> Run<T>(Func<DbConnection, Task<T>> work)
    {
        if (single != null)
        {
            // Stands before the try, so a wait that fails does not release a turn it never had.
            await single.WaitAsync();
            try { return await work(sqlite!); }
            finally { single.Release(); }
        }
        await using var c = await open();
        return await work(c);
    }

    /// <summary>
    /// When the work throws, the commit is skipped and disposing the transaction rolls it back;
    /// that is how a refused quota undoes a write.
    /// </summary>
    async Task<T> InTransaction<T>(Func<DbConnection, DbTransaction, Task<T>> work) => await Run(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        var result = await work(c, tx);
        await tx.CommitAsync();
        return result;
    });

    /// <summary>
    /// The caller disposes the command. Inside a transaction tx must be passed, because SQLite's
    /// provider refuses a command without it while one is pending.
    /// </summary>
    static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Gives the number of rows changed, which several callers compare with 1 to learn whether
    /// their statement took effect.
    /// </summary>
    static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>How many keys name a document under this root.</summary>
    internal static int DocumentDepth(string[] keys) => keys[0] == Quorvel.Core.DatabasePaths.LEADERBOARDS ? 3 : 2;

    /// <summary>
    /// Needs at least one key. With enough keys to name a document it loads that row and walks
    /// down: "players/u1/gold" reads "players/u1" and then steps to "gold". With fewer, such as
    /// "players" alone, it builds one tree from the rows below.
    /// </summary>
    public Task<JsonNode?> ReadAsync(string[] keys) => Run(async c =>
    {
        int depth = DocumentDepth(keys);
        if (keys.Length >= depth)
        {
            await using var cmd = Command(c, null, "SELECT json FROM nodes WHERE path = @p", ("@p", string.Join('/', keys, 0, depth)));
            if (await cmd.ExecuteScalarAsync() is not string json) return null;
            JsonNode? node = JsonNode.Parse(json);
            // A missing key, or a value on the way that is not an object, ends the walk with null.
            for (int i = depth; i < keys.Length && node != null; i++)
                node = node is JsonObject o && o.TryGetPropertyValue(keys[i], out var child) ? child : null;
            // The copy has no parent, so the caller can put it into another tree; a JsonNode that
            // still has a parent cannot be added elsewhere.
            return node?.DeepClone();
        }
        // Documents under the path: '/' is followed by '0' in code order, so this range is exactly "path/...".
        var path = string.Join('/', keys);
        await using var below = Command(c, null, "SELECT path, json FROM nodes WHERE path > @lo AND path < @hi ORDER BY path",
            ("@lo", path + "/"), ("@hi", path + "0"));
        await using var reader = await below.ExecuteReaderAsync();
        // Stays null when no row lies below the path, so the caller gets null and not an empty
        // object.
        JsonObject? root = null;
        while (await reader.ReadAsync()) Quorvel.Core.NodeRows.Insert(ref root, path, reader.GetString(0), reader.GetString(1));
        return root;
    });

    /// <summary>
    /// A null node removes what its keys name. The writes stand or fall together, and later ones to
    /// the same document build on earlier ones.
    /// </summary>
    public Task WriteAsync(IReadOnlyList<(string[] keys, JsonNode? node)> writes, long maxUserBytes)
    {
        // Checked before a transaction is opened; a shorter path would span many documents, and
        // cutting it to document depth below would fail.
        foreach (var (keys, _) in writes)
            if (keys.Length < DocumentDepth(keys)) throw new ArgumentException("a write must name a document or a node inside one");
        // GroupBy keeps the writes of one document in the order given, which the patches depend
        // on; only the documents themselves are sorted.
        var byDocument = writes.GroupBy(w => string.Join('/', w.keys, 0, DocumentDepth(w.keys)), StringComparer.Ordinal)
            .OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        // the owners in one order, so two writes cannot wait on each other
        var owners = byDocument.Select(g => Owner(g.First().keys)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        return InTransaction(async (c, tx) =>
        {
            // Taken before the first read, so the documents and sizes read below cannot be changed
            // by another WriteAsync for the same user before this one ends. The lock goes with the
            // commit or rollback. SQLite needs none, as Run admits one operation at a time.
            if (postgres)
                foreach (var owner in owners)
                    await Exec(c, tx, $"SELECT pg_advisory_xact_lock({USER_LOCK}, hashtext(@u))", ("@u", owner));

            // The final text of each touched document, null meaning that its row goes. Collected
            // first, so the quota judges the end result and not a state in between.
            var after = new List<(string path, string owner, string? json)>();
            foreach (var group in byDocument)
            {
                JsonNode? doc = null;
                bool loaded = false, owned = false;   // a document taken whole is the caller's until a patch must change it
                foreach (var (keys, node) in group)
                {
                    int depth = DocumentDepth(keys);
                    if (keys.Length == depth)
                    {
                        // A whole document replaces whatever came before it in the group, so the
                        // stored row need not be read. Marking it loaded makes a later patch build
                        // on this node instead of the row.
                        doc = node;
                        loaded = true;
                        owned = false;
                        continue;
                    }
                    if (!loaded)
                    {
                        // Read at most once per document, and only when a patch comes before any
                        // whole write.
                        await using var get = Command(c, tx, "SELECT json FROM nodes WHERE path = @p", ("@p", group.Key));
                        doc = await get.ExecuteScalarAsync() is string json ? JsonNode.Parse(json) : null;
                        loaded = owned = true;
                    }
                    if (!owned)
                    {
                        // Patch changes the tree in place, so the caller's node is copied before
                        // the first change.
                        doc = doc?.DeepClone();
                        owned = true;
                    }
                    doc = Patch(doc, keys, depth, node);
                }
                // An empty object is stored as no row at all, so a document whose last node is
                // removed disappears.
                var text = doc == null || doc is JsonObject { Count: 0 } ? null : doc.ToJsonString();
                after.Add((group.Key, Owner(group.First().keys), text));
            }

            foreach (var owner in owners) await CheckQuota(c, tx, owner, after, maxUserBytes);

            foreach (var (path, owner, json) in after)
            {
                if (json == null)
                    await Exec(c, tx, "DELETE FROM nodes WHERE path = @p", ("@p", path));
                else
                    await Exec(c, tx, $"INSERT INTO nodes (path, json, owner, size) VALUES (@p, {Json}, @o, @s) ON CONFLICT (path) DO UPDATE SET json = excluded.json, size = excluded.size",
                        ("@p", path), ("@j", json), ("@o", owner), ("@s", (long)Encoding.UTF8.GetByteCount(json)));
            }
            return 0;
        });
    }

    /// <summary>The user a document belongs to: the last key of its path.</summary>
    static string Owner(string[] keys) => keys[DocumentDepth(keys) - 1];

    /// <summary>Refuses writes that leave the owner with more than the limit, unless they shrink what is there.</summary>
    static async Task CheckQuota(DbConnection c, DbTransaction tx, string owner, List<(string path, string owner, string? json)> after, long limit)
    {
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        await using (var cmd = Command(c, tx, "SELECT path, size FROM nodes WHERE owner = @o", ("@o", owner)))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) sizes[r.GetString(0)] = r.GetInt64(1);
        // Has to be summed before the loop below overwrites the stored sizes with the new ones.
        long before = sizes.Values.Sum();
        // A deleted document counts 0, and a new one adds its path to the sum.
        foreach (var (path, o, json) in after)
            if (o == owner) sizes[path] = json == null ? 0 : Encoding.UTF8.GetByteCount(json);
        long total = sizes.Values.Sum();
        // With a limit of 100, going from 120 to 110 passes although it is still over, 120 to 130
        // throws, and 90 to exactly 100 passes.
        if (total > limit && total > before) throw new StorageQuotaException(total, limit);
    }

    /// <summary>The document with the node at keys[depth..] replaced (null removes it, and the objects it leaves empty).</summary>
    internal static JsonNode? Patch(JsonNode? doc, string[] keys, int depth, JsonNode? node)
    {
        // A document that is missing or not an object starts as an empty one; an existing object
        // is changed in place and returned.
        var top = doc as JsonObject ?? new JsonObject();
        // The objects passed on the way down: chain[0] is the top, and chain[i] sits in chain[i -
        // 1] under keys[depth + i - 1]. The clean-up after a removal needs this link.
        var chain = new List<JsonObject> { top };
        var parent = top;
        for (int i = depth; i < keys.Length - 1; i++)
        {
            if (parent[keys[i]] is not JsonObject next)
            {
                if (node == null) return top;   // nothing there to delete
                // A plain value in the way is replaced by an object, so the deeper write wins.
                parent[keys[i]] = next = new JsonObject();
            }
            parent = next;
            chain.Add(parent);
        }
        // A removal also clears upward. For "players/u1/a/b" at depth 2, dropping "b" may leave
        // "a" empty, and then keys[2], "a", is removed from the top. The top itself is kept even
        // when empty; WriteAsync turns that into a deleted row. A set node is copied, since a node
        // can have only one parent.
        if (node == null)
        {
            parent.Remove(keys[^1]);
            for (int i = chain.Count - 1; i > 0 && chain[i].Count == 0; i--) chain[i - 1].Remove(keys[depth + i - 1]);
        }
        else parent[keys[^1]] = node.DeepClone();
        return top;
    }

    /// <summary>
    /// Looks an account up by one of its unique columns, so at most one row matches; null when none
    /// does.
    /// </summary>
    public Task<Account?> FindAsync(string column, string value)
    {
        if (!accountColumns.Contains(column)) throw new ArgumentException("not a key column");
        return Run(async c =>
        {
            await using var cmd = Command(c, null,
                $"SELECT uid, kind, email_key, email, external_key, display_name, salt, hash, iterations, failed_attempts, blocked_until, created FROM accounts WHERE {column} = @v",
                ("@v", value));
            await using var r = await cmd.ExecuteReaderAsync();
            if (!await r.ReadAsync()) return null;
            string? S(int i) => r.IsDBNull(i) ? null : r.GetString(i);
            byte[]? B(int i) => r.IsDBNull(i) ? null : (byte[])r.GetValue(i);
            // Columns are read by position, so this order must follow the SELECT list above.
            return new Account(r.GetString(0), r.GetInt32(1), S(2), S(3), S(4), S(5), B(6), B(7), r.GetInt32(8), r.GetInt32(9),
                r.GetInt64(10), r.GetInt64(11));
        });
    }

    /// <summary>
    /// False when the uid, email_key or external_key is already taken; the unique columns decide,
    /// so two registrations at once cannot both succeed. Null keys do not clash, so many accounts
    /// may lack an e-mail.
    /// </summary>
    public Task<bool> InsertAsync(Account a) => Run(async c =>
        await Exec(c, null,
            "INSERT INTO accounts (uid, kind, email_key, email, external_key, display_name, salt, hash, iterations, failed_attempts, blocked_until, created) " +
            "VALUES (@u, @k, @ek, @e, @x, @d, @s, @h, @i, 0, 0, @t) ON CONFLICT DO NOTHING",
            ("@u", a.uid), ("@k", a.kind), ("@ek", a.emailKey), ("@e", a.email), ("@x", a.externalKey), ("@d", a.displayName),
            ("@s", a.salt), ("@h", a.hash), ("@i", a.iterations), ("@t", a.created)) == 1);

    /// <summary>
    /// Changes the row only if the count is still the one the caller read. If two sign-ins both
    /// read 3 and try to store 4, the first gets true; the second finds 4, changes nothing and gets
    /// false.
    /// </summary>
    public Task<bool> TakeAttemptAsync(string uid, int failedBefore, int failed, long blockedUntil) => Run(async c =>
        await Exec(c, null, "UPDATE accounts SET failed_attempts = @f, blocked_until = @b WHERE uid = @u AND failed_attempts = @prev",
            ("@f", failed), ("@b", blockedUntil), ("@u", uid), ("@prev", failedBefore)) == 1);

    /// <summary>
    /// Sets the values whatever the count is now, unlike TakeAttemptAsync.
    /// </summary>
    public Task SetAttemptsAsync(string uid, int failedAttempts, long blockedUntil) => Run(c =>
        Exec(c, null, "UPDATE accounts SET failed_attempts = @f, blocked_until = @b WHERE uid = @u", ("@f", failedAttempts), ("@b", blockedUntil), ("@u", uid)));

    /// <summary>
    /// False when no account has this uid.
    /// </summary>
    public Task<bool> SetDisplayNameAsync(string uid, string displayName) => Run(async c =>
        await Exec(c, null, "UPDATE accounts SET display_name = @d WHERE uid = @u", ("@d", displayName), ("@u", uid)) == 1);

    /// <summary>
    /// A sid already in the table fails on the primary key instead of replacing the other session.
    /// </summary>
    public Task AddSessionAsync(string sid, string uid, long ends) => Run(c =>
        Exec(c, null, "INSERT INTO sessions (sid, uid, ends) VALUES (@s, @u, @e)", ("@s", sid), ("@u", uid), ("@e", ends)));

    /// <summary>
    /// Returns the row even when its end has passed; comparing ends with the clock is left to the
    /// caller.
    /// </summary>
    public Task<(string uid, long ends)?> FindSessionAsync(string sid) => Run(async c =>
    {
        await using var cmd = Command(c, null, "SELECT uid, ends FROM sessions WHERE sid = @s", ("@s", sid));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetString(0), r.GetInt64(1)) : ((string, long)?)null;
    });

    /// <summary>
    /// Removing a session that is already gone changes nothing and is no error.
    /// </summary>
    public Task RemoveSessionAsync(string sid) => Run(c => Exec(c, null, "DELETE FROM sessions WHERE sid = @s", ("@s", sid)));

    /// <summary>
    /// Returns how many rows went. A session ending exactly at the given time stays for a later
    /// call.
    /// </summary>
    public Task<int> RemoveSessionsEndedAsync(long before) => Run(c => Exec(c, null, "DELETE FROM sessions WHERE ends < @t", ("@t", before)));

    public void Dispose()
    {
        source?.Dispose();
        if (single != null)
        {
            // Waits for the running operation to finish, so the connection is not closed under it.
            single.Wait();
            sqlite!.Dispose();
            single.Dispose();
        }
    }
}
