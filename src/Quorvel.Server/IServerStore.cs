using System.Text.Json.Nodes;

namespace Quorvel.Server;

/// <summary>Where the server keeps accounts and database nodes. Callers have checked every path and uid.</summary>
public interface IServerStore : IDisposable
{
    /// <summary>The node at keys, or null when there is none.</summary>
    Task<JsonNode?> ReadAsync(string[] keys);
    /// <summary>Every write (null deletes) lands, or none does.</summary>
    Task WriteAsync(IReadOnlyList<(string[] keys, JsonNode? node)> writes);

    Task<Account?> FindAsync(string column, string value);
    /// <summary>False when the uid, address or external key is already taken.</summary>
    Task<bool> InsertAsync(Account account);
    Task SetAttemptsAsync(string uid, int failedAttempts, long blockedUntil);
    Task<bool> SetDisplayNameAsync(string uid, string displayName);
}
