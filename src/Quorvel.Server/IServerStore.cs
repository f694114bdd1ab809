using System.Text.Json.Nodes;

namespace Quorvel.Server;

/// <summary>Where the server keeps accounts, sessions and database nodes. Callers have checked every path and uid.</summary>
public interface IServerStore : IDisposable
{
    /// <summary>The node at keys, or null when there is none.</summary>
    Task<JsonNode?> ReadAsync(string[] keys);
    /// <summary>
    /// Every write (null deletes) lands, or none does. Writes of one user wait for each other.
    /// Throws <see cref="StorageQuotaException"/> when the user's stored bytes would grow past maxUserBytes.
    /// </summary>
    Task WriteAsync(IReadOnlyList<(string[] keys, JsonNode? node)> writes, long maxUserBytes);

    Task<Account?> FindAsync(string column, string value);
    /// <summary>False when the uid, address or external key is already taken.</summary>
    Task<bool> InsertAsync(Account account);
    /// <summary>Sets the failed-password count and wait only if the count is still failedBefore: false when another attempt came first.</summary>
    Task<bool> TakeAttemptAsync(string uid, int failedBefore, int failed, long blockedUntil);
    Task SetAttemptsAsync(string uid, int failedAttempts, long blockedUntil);
    Task<bool> SetDisplayNameAsync(string uid, string displayName);

    Task AddSessionAsync(string sid, string uid, long ends);
    /// <summary>The user and end of a standing session, or null when it was ended or never was.</summary>
    Task<(string uid, long ends)?> FindSessionAsync(string sid);
    Task RemoveSessionAsync(string sid);
    /// <summary>Forgets the sessions that ended before a time; how many there were.</summary>
    Task<int> RemoveSessionsEndedAsync(long before);
}

/// <summary>A write that would keep more bytes for one user than the server allows.</summary>
public sealed class StorageQuotaException(long wouldBe, long limit) : Exception($"the user's nodes would hold {wouldBe} bytes, over the limit of {limit}");
