namespace Quorvel.Server;

/// <summary>One stored account. The secret hash is a PBKDF2 hash for e-mail accounts and a plain SHA-256 of a random device credential otherwise.</summary>
public sealed record Account(
    string uid, int kind, string? emailKey, string? email, string? externalKey, string? displayName,
    byte[]? salt, byte[]? hash, int iterations, int failedAttempts, long blockedUntil, long created)
{
    public const int ANONYMOUS = 1, GAMESERVICES = 2, EMAIL = 3;
}
