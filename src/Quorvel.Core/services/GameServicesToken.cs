/*
 * Builds and checks a signed text code of five dot-separated parts: version, name, Unix seconds,
 * random bytes and signature. Create signs the first four; TryVerify signs them again and
 * compares, so both need the same device key. No state is kept between calls, and the caller
 * supplies the clock.
 */
using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Core;

/// <summary>
/// The desktop's "server authorization code": the computer's user name and the time, signed
/// with the device key, so the local authentication can tell a real sign-in from a made-up one.
/// </summary>
public static class GameServicesToken
{
    const string VERSION = "q1";

    public static string Create(string playerName, DeviceSecret secret, DateTimeOffset now)
    {
        var payload = VERSION + "." + B64(Encoding.UTF8.GetBytes(playerName)) + "." + now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "." + B64(RandomNumberGenerator.GetBytes(12));
        return payload + "." + B64(secret.Sign(payload));
    }

    public static bool TryVerify(string? token, DeviceSecret secret, DateTimeOffset now, TimeSpan lifetime, out string playerName)
    {
        playerName = "";
        if (string.IsNullOrEmpty(token) || token.Length > 1024) return false;
        var parts = token.Split('.');
        if (parts.Length != 5 || parts[0] != VERSION) return false;
        // Rejoined as received, so the signature covers the text exactly as it arrived, before the
        // time or name is used.
        var payload = string.Join('.', parts, 0, 4);
        byte[] mac, name;
        try
        {
            mac = FromB64(parts[4]);
            name = FromB64(parts[1]);
        }
        catch (FormatException) { return false; }
        if (!CryptographicOperations.FixedTimeEquals(mac, secret.Sign(payload))) return false;
        if (!long.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var issued)) return false;
        var age = now - DateTimeOffset.FromUnixTimeSeconds(issued);
        // An issue time up to one minute ahead is tolerated: an age of -30 seconds passes, -61 is
        // refused.
        if (age > lifetime || age < TimeSpan.FromMinutes(-1)) return false;
        playerName = Encoding.UTF8.GetString(name);
        return playerName.Length > 0;
    }

    /// <summary>
    /// The resulting alphabet has no dot, so encoded parts cannot upset the five-way split.
    /// </summary>
    static string B64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static byte[] FromB64(string s)
    {
        var t = s.Replace('-', '+').Replace('_', '/');
        // Restores padding to a multiple of four: 6 characters gain two '=', 8 gain none.
        return Convert.FromBase64String(t.PadRight(t.Length + (4 - t.Length % 4) % 4, '='));
    }
}
