using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Server;

/// <summary>What a token that verifies says: whose it is, the session it belongs to, and when it runs out (milliseconds since 1970).</summary>
public readonly record struct TokenClaims(string uid, string sid, long expires);

/// <summary>
/// Session tokens: "uid.expiry.session.mac", the MAC an HMAC-SHA256 over the first three parts
/// with the server's key. The uid a request acts for comes only from a token that verifies; that
/// its session still stands is the sessions' business.
/// </summary>
public sealed class SessionTokens
{
    public const int MIN_KEY_BYTES = 32;

    readonly byte[] key;
    readonly TimeProvider time;
    public readonly TimeSpan lifetime;

    public SessionTokens(byte[] key, TimeSpan lifetime, TimeProvider? time = null)
    {
        if (Weakness(key) is { } weak) throw new ArgumentException("the token key is " + weak);
        this.key = key;
        this.lifetime = lifetime;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>A new token for a session and its expiry: a token's life, but never past the session's end.</summary>
    public (string token, long expires) Issue(string uid, string sid, long sessionEnds)
    {
        long expires = Math.Min(time.GetUtcNow().Add(lifetime).ToUnixTimeMilliseconds(), sessionEnds);
        var payload = uid + "." + expires.ToString(CultureInfo.InvariantCulture) + "." + sid;
        return (payload + "." + Mac(payload), expires);
    }

    /// <summary>A new session id: random, and a valid part of a token.</summary>
    public static string NewSessionId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>The claims of a well-formed, correctly signed token that has not expired; otherwise null.</summary>
    public TokenClaims? Verify(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512) return null;
        var parts = token.Split('.');
        if (parts.Length != 4 || !Core.DatabasePaths.IsValidUid(parts[0]) || parts[2].Length is 0 or > 64 || !parts[2].All(char.IsAsciiHexDigitLower)) return null;
        var payload = string.Join('.', parts, 0, 3);
        var expected = Encoding.ASCII.GetBytes(Mac(payload));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(parts[3]))) return null;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var expires)) return null;
        if (time.GetUtcNow().ToUnixTimeMilliseconds() >= expires) return null;
        return new TokenClaims(parts[0], parts[2], expires);
    }

    string Mac(string payload) => Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(payload)));

    /// <summary>Reads a key given as hex or base64; null when it is neither.</summary>
    public static byte[]? ParseKey(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        try { return Convert.FromHexString(text); }
        catch (FormatException)
        {
            try { return Convert.FromBase64String(text); }
            catch (FormatException) { return null; }
        }
    }

    /// <summary>
    /// Why a key cannot sign tokens, or null when it looks random: long enough, with as many
    /// different bytes and steps between bytes as random bytes have (a random 32-byte key has
    /// about 30 of each), and not plain text. Refuses all-equal, repeated and counting keys and
    /// passwords in disguise.
    /// </summary>
    public static string? Weakness(byte[] key)
    {
        if (key.Length < MIN_KEY_BYTES) return $"shorter than {MIN_KEY_BYTES} bytes";
        int want = Math.Min(key.Length / 2, 128);
        if (key.Distinct().Count() < want) return "too regular: too few different bytes (all equal or repeating)";
        if (key.Zip(key.Skip(1), (a, b) => (byte)(b - a)).Distinct().Count() < want) return "too regular: its bytes follow a pattern";
        if (key.All(b => b is >= 0x20 and < 0x7F)) return "plain text, not random bytes";
        return null;
    }
}
