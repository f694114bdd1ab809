using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Server;

/// <summary>
/// Session tokens: "uid.expiry.nonce.mac", the MAC an HMAC-SHA256 over the first three parts
/// with the server's key. The uid a request acts for comes only from a token that verifies.
/// </summary>
public sealed class SessionTokens
{
    public const int MIN_KEY_BYTES = 32;

    readonly byte[] key;
    readonly TimeProvider time;
    public readonly TimeSpan lifetime;

    public SessionTokens(byte[] key, TimeSpan lifetime, TimeProvider? time = null)
    {
        if (key.Length < MIN_KEY_BYTES) throw new ArgumentException($"the token key needs at least {MIN_KEY_BYTES} bytes");
        this.key = key;
        this.lifetime = lifetime;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>A new token for uid and its expiry (milliseconds since 1970).</summary>
    public (string token, long expires) Issue(string uid)
    {
        long expires = time.GetUtcNow().Add(lifetime).ToUnixTimeMilliseconds();
        var payload = uid + "." + expires.ToString(CultureInfo.InvariantCulture) + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        return (payload + "." + Mac(payload), expires);
    }

    /// <summary>The uid of a well-formed, correctly signed token that has not expired; otherwise null.</summary>
    public string? Verify(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512) return null;
        var parts = token.Split('.');
        if (parts.Length != 4 || !Quorvel.Core.DatabasePaths.IsValidUid(parts[0])) return null;
        var payload = string.Join('.', parts, 0, 3);
        var expected = Encoding.ASCII.GetBytes(Mac(payload));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(parts[3]))) return null;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var expires)) return null;
        if (time.GetUtcNow().ToUnixTimeMilliseconds() >= expires) return null;
        return parts[0];
    }

    string Mac(string payload) => Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(payload)));

    /// <summary>Reads a key given as hex or base64; null when it is neither or too short.</summary>
    public static byte[]? ParseKey(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        byte[]? bytes = null;
        try { bytes = Convert.FromHexString(text); }
        catch (FormatException)
        {
            try { bytes = Convert.FromBase64String(text); }
            catch (FormatException) { return null; }
        }
        return bytes.Length >= MIN_KEY_BYTES ? bytes : null;
    }
}
