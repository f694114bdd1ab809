/*
 * Reads and writes of paths are answered on thread-pool tasks, so a refused path or bad value
 * surfaces through the returned task. Check comes first and turns the path into keys; values
 * become JSON nodes before a transaction opens. Read and Write both look for a stored row above
 * the path: Read descends into it, Write patches it. Without one, Read takes the rows at or below
 * the path, and Write replaces them with a single row. Read relies on Write never leaving one row
 * beneath another.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Quorvel.Core;

/// <summary>
/// The realtime JSON database kept in the local SQLite file. Each written path is one row of
/// JSON text; no stored row lies under another, so a write below a stored row patches that
/// row, and a read above stored rows assembles them. Every call is checked against the
/// signed-in user before it touches the file.
/// </summary>
public sealed class EmbeddedDatabase : IRealtimeDatabase, ILocalDatabase
{
    readonly SqliteStore store;
    /// <summary>
    /// Asked again by each Check, on the thread running the task, so a change of user applies
    /// without a new instance. A null id is refused.
    /// </summary>
    readonly Func<string?> currentUid;
    readonly TimeProvider time;

    static readonly JsonSerializerOptions nodeOptions = GameJson.Options;

    public EmbeddedDatabase(SqliteStore store, Func<string?> currentUid, TimeProvider? time = null)
    {
        this.store = store;
        this.currentUid = currentUid;
        this.time = time ?? TimeProvider.System;
    }

    public bool IsConnected => true;

    public string file => System.IO.Path.GetFullPath(store.path);

    public Task<StoreHealth> CheckAsync() => Task.Run(() => store.CheckAndMend(time.GetUtcNow()));

    public Task<string?> KeepCopyAsync() => Task.Run(() => store.Use(_ => store.KeepCopy(time.GetUtcNow())));

    // The file is always at hand; the event exists for backends that can lose their server.
    public event Action<bool>? ConnectedChanged { add { value?.Invoke(true); } remove { } }

    /// <summary>
    /// A path with nothing stored gives a snapshot whose JSON is null, not an exception.
    /// </summary>
    public Task<DataSnapshot> GetAsync(string path) => Task.Run(() =>
    {
        var keys = Check(path, write: false);
        var node = store.Use(c => Read(c, null, keys, store.path));
        return Snapshot(keys[^1], node);
    });

    public Task SetRawJsonAsync(string path, string json) => Task.Run(() =>
    {
        var keys = Check(path, write: true);
        // The JSON text "null" parses to a null reference, which Write would take as a deletion.
        // It is refused here; SetValueAsync with null is the way to delete.
        var node = JsonNode.Parse(json) ?? throw new JsonException("null is not a node");
        store.InTransaction((c, tx) => { Write(c, tx, keys, node); return 0; });
    });

    public Task SetValueAsync(string path, object? value) => Task.Run(() =>
    {
        var keys = Check(path, write: true);
        var node = ToNode(value, Now());
        store.InTransaction((c, tx) => { Write(c, tx, keys, node); return 0; });
    });

    public Task UpdateChildrenAsync(IReadOnlyDictionary<string, object?> updates) => Task.Run(() =>
    {
        // One clock reading serves the whole update, so its server timestamps are all equal.
        long now = Now();
        // ToList runs every check and conversion now. Left lazy, they would run inside the
        // transaction, and a refused path could come after earlier writes.
        var writes = updates.Select(kv => (keys: Check(kv.Key, write: true), node: ToNode(kv.Value, now))).ToList();
        store.InTransaction((c, tx) =>
        {
            // Order matters when one path lies under another: writing the parent after its child
            // replaces the child.
            foreach (var (keys, node) in writes) Write(c, tx, keys, node);
            return 0;
        });
    });

    long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    string[] Check(string path, bool write)
    {
        var keys = DatabasePaths.Split(path) ?? throw new UnauthorizedAccessException("malformed path");
        if (!DatabasePaths.CanAccess(keys, currentUid(), write)) throw new UnauthorizedAccessException("permission denied");
        return keys;
    }

    static string Join(string[] keys, int count) => string.Join('/', keys, 0, count);

    /// <summary>
    /// Tries the proper prefixes, shortest first: for a/b/c it asks for "a", then "a/b", and leaves
    /// the path itself to the caller. As no row lies under another, the first hit is the only one.
    /// </summary>
    static (string path, string json)? FindAncestor(SqliteConnection c, SqliteTransaction? tx, string[] keys)
    {
        for (int n = 1; n < keys.Length; n++)
        {
            if (Row(c, tx, Join(keys, n)) is string json) return (Join(keys, n), json);
        }
        return null;
    }

    /// <summary>The text of the row at path, or null when there is none; a row that holds no text is damage, not absence.</summary>
    static string? Row(SqliteConnection c, SqliteTransaction? tx, string path)
    {
        using var cmd = SqliteStore.Command(c, tx, "SELECT json, typeof(json) FROM nodes WHERE path = $p", ("$p", path));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        if (r.GetString(1) != "text") throw new InvalidDataException("the node " + path + " holds " + r.GetString(1) + ", not text");
        return r.GetString(0);
    }

    /// <summary>The JSON of a stored row; text that is no JSON is damage of the file.</summary>
    static JsonNode? Parse(string json, string path, string file)
    {
        try { return JsonNode.Parse(json); }
        catch (JsonException e) { throw new LocalStoreException(file, StoreFault.Damaged, "the node " + path + " is not JSON: " + e.Message, e); }
    }

    static JsonNode? Read(SqliteConnection c, SqliteTransaction? tx, string[] keys, string file)
    {
        var path = Join(keys, keys.Length);
        if (Row(c, tx, path) is string json) return Parse(json, path, file);
        if (FindAncestor(c, tx, keys) is { } anc)
        {
            JsonNode? node = Parse(anc.json, anc.path, file);
            // The slash count plus one is the index of the first key below the ancestor. For row
            // "players/u1" and keys players/u1/ship/name, i starts at 2 and visits "ship", then
            // "name". A missing key or a non-object on the way gives null and ends the descent.
            for (int i = anc.path.Count(ch => ch == '/') + 1; i < keys.Length && node != null; i++)
                node = node is JsonObject o && o.TryGetPropertyValue(keys[i], out var child) ? child : null;
            return node?.DeepClone();
        }
        // Rows under the path: '/' is followed by '0' in code order, so this range is exactly "path/...".
        using var below = SqliteStore.Command(c, tx, "SELECT path, json, typeof(json) FROM nodes WHERE path > $lo AND path < $hi ORDER BY path",
            ("$lo", path + "/"), ("$hi", path + "0"));
        using var reader = below.ExecuteReader();
        // Stays null when no row matches, so an absent node is told apart from an empty object.
        JsonObject? root = null;
        while (reader.Read())
        {
            var rowPath = reader.GetString(0);
            if (reader.GetString(2) != "text") throw new LocalStoreException(file, StoreFault.Damaged, "the node " + rowPath + " holds " + reader.GetString(2) + ", not text");
            try { NodeRows.Insert(ref root, path, rowPath, reader.GetString(1)); }
            catch (JsonException e) { throw new LocalStoreException(file, StoreFault.Damaged, "the node " + rowPath + " is not JSON: " + e.Message, e); }
        }
        return root;
    }

    /// <summary>
    /// A null node deletes the path.
    /// </summary>
    static void Write(SqliteConnection c, SqliteTransaction tx, string[] keys, JsonNode? node)
    {
        if (FindAncestor(c, tx, keys) is { } anc)
        {
            // A child can only hang under an object, so a row holding a number, text or array
            // gives way to an empty one.
            var top = JsonNode.Parse(anc.json) as JsonObject ?? new JsonObject();
            var parent = top;
            int depth = anc.path.Count(ch => ch == '/') + 1;
            // Stops one key short, leaving parent as the object that holds the last key. Steps
            // that are missing or not objects are replaced by empty objects.
            for (int i = depth; i < keys.Length - 1; i++)
            {
                if (parent[keys[i]] is not JsonObject next) parent[keys[i]] = next = new JsonObject();
                parent = next;
            }
            if (node == null) parent.Remove(keys[^1]);
            else parent[keys[^1]] = node;
            using var up = SqliteStore.Command(c, tx, "UPDATE nodes SET json = $j WHERE path = $p", ("$j", top.ToJsonString(nodeOptions)), ("$p", anc.path));
            up.ExecuteNonQuery();
            return;
        }
        var path = Join(keys, keys.Length);
        // Clearing the rows beneath keeps the new row from lying above others. For "a/b" this
        // removes "a/b/c" but not "a/bc" or "a/b-x", which sort outside the range.
        using (var del = SqliteStore.Command(c, tx, "DELETE FROM nodes WHERE path = $p OR (path > $lo AND path < $hi)",
                   ("$p", path), ("$lo", path + "/"), ("$hi", path + "0")))
        {
            del.ExecuteNonQuery();
        }
        if (node == null) return;
        using var ins = SqliteStore.Command(c, tx, "INSERT INTO nodes (path, json) VALUES ($p, $j)", ("$p", path), ("$j", node.ToJsonString(nodeOptions)));
        ins.ExecuteNonQuery();
    }

    /// <summary>A node and its children, keys in the database's order: whole numbers first by value, then texts.</summary>
    internal static DataSnapshot Snapshot(string key, JsonNode? node)
    {
        if (node == null) return new DataSnapshot(key, null);
        // Only objects have child snapshots; an array is kept whole in its JSON text. Sorting
        // affects the children alone, as the text keeps the stored key order.
        var children = node is JsonObject obj
            ? obj.OrderBy(kv => kv.Key, KeyOrder.Instance).Select(kv => Snapshot(kv.Key, kv.Value)).ToList()
            : [];
        return new DataSnapshot(key, node.ToJsonString(nodeOptions), children);
    }

    /// <summary>
    /// Null means "nothing here": at the top it makes Write delete, and within a map the key is
    /// left out. A map with no remaining values still becomes an empty object.
    /// </summary>
    static JsonNode? ToNode(object? value, long now)
    {
        switch (value)
        {
            case null: return null;
            // A JsonNode can have only one parent, so a node still attached to the caller's tree
            // could not be put into another.
            case JsonNode n: return n.DeepClone();
            // Matches only maps whose value type is object; a Dictionary<string, int> goes whole
            // to the serializer below.
            case IEnumerable<KeyValuePair<string, object?>> map:
                var obj = new JsonObject();
                foreach (var (k, v) in map)
                {
                    if (!DatabasePaths.IsValidKey(k)) throw new ArgumentException("malformed key");
                    var child = ToNode(v, now);
                    if (child != null) obj[k] = child;   // a missing value is not stored
                }
                return obj;
            default:
                // The marker is known by reference, not by its content.
                if (ReferenceEquals(value, ServerValue.Timestamp)) return JsonValue.Create(now);
                return JsonSerializer.SerializeToNode(value, value.GetType(), nodeOptions);
        }
    }

    internal sealed class KeyOrder : IComparer<string>
    {
        public static readonly KeyOrder Instance = new();

        /// <summary>
        /// Only plain digits that fit a long count as numbers; "-1", "1.5" and longer digit runs
        /// sort as texts. Thus "2" comes before "10", and both before "a". "07" and "7" have equal
        /// values, so the ordinal comparison separates them and different keys never compare as
        /// equal.
        /// </summary>
        public int Compare(string? a, string? b)
        {
            bool na = long.TryParse(a, System.Globalization.NumberStyles.None, null, out var x);
            bool nb = long.TryParse(b, System.Globalization.NumberStyles.None, null, out var y);
            if (na && nb) return x != y ? x.CompareTo(y) : string.CompareOrdinal(a, b);
            if (na != nb) return na ? -1 : 1;
            return string.CompareOrdinal(a, b);
        }
    }
}
