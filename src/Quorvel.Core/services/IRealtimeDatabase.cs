namespace Quorvel.Core;

/// <summary>One read of a database node: its JSON and its direct children in key order.</summary>
public sealed class DataSnapshot
{
    public readonly string key;
    /// <summary>The node's JSON text, or null when the node does not exist.</summary>
    public readonly string? rawJson;
    public readonly IReadOnlyList<DataSnapshot> children;

    public DataSnapshot(string key, string? rawJson, IReadOnlyList<DataSnapshot>? children = null)
    {
        this.key = key;
        this.rawJson = rawJson;
        this.children = children ?? [];
    }

    public bool Exists => rawJson != null;
}

/// <summary>The value a write replaces by the server's current time (milliseconds since 1970).</summary>
public static class ServerValue
{
    public static readonly object Timestamp = new ServerTimestamp();

    sealed class ServerTimestamp
    {
        public override string ToString() => "{\".sv\":\"timestamp\"}";
    }
}

/// <summary>
/// A realtime JSON database addressed by slash-separated paths ("players/UID"). Reads return
/// whole subtrees; writes replace the node at a path; an update writes several paths in one
/// transaction. A failed read or write faults its task; a missing node is not a failure.
/// </summary>
public interface IRealtimeDatabase
{
    Task<DataSnapshot> GetAsync(string path);
    /// <summary>Writes JSON text as the node at path; malformed JSON faults the write.</summary>
    Task SetRawJsonAsync(string path, string json);
    /// <summary>Writes a plain value (text, number, bool, dictionary, null to delete) at path.</summary>
    Task SetValueAsync(string path, object? value);
    /// <summary>Writes every path of the map, all or nothing.</summary>
    Task UpdateChildrenAsync(IReadOnlyDictionary<string, object?> updates);

    /// <summary>The state of the ".info/connected" node.</summary>
    bool IsConnected { get; }
    /// <summary>Raised with the new state whenever the connection changes.</summary>
    event Action<bool>? ConnectedChanged;
}

/// <summary>A database kept in a file on this computer: it names the file, and can check it.</summary>
public interface ILocalDatabase
{
    /// <summary>The full path of the file.</summary>
    string file { get; }
    /// <summary>Checks the whole file, mending what can be mended without losing anything (see <see cref="SqliteStore"/>).</summary>
    Task<StoreHealth> CheckAsync();
    /// <summary>Copies the file as it is into a folder beside it; the copy's path, or null when none could be made.</summary>
    Task<string?> KeepCopyAsync();
}
