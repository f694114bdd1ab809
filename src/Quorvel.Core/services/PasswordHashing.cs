using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Core;

/// <summary>
/// How a password becomes what an account stores: PBKDF2-SHA256 over its UTF-8 bytes with a
/// fresh random salt. The embedded service and the server hash alike, so the rules live here once.
/// </summary>
public static class PasswordHashing
{
    public const int SALT_BYTES = 16;
    public const int HASH_BYTES = 32;
    /// <summary>The fewest rounds a real account is hashed with.</summary>
    public const int MIN_ITERATIONS = 600_000;
    public const int MIN_PASSWORD_LENGTH = 6;
    /// <summary>Longer passwords are refused before hashing, so a huge one costs nothing.</summary>
    public const int MAX_PASSWORD_LENGTH = 1024;

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SALT_BYTES);

    public static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HASH_BYTES);

    /// <summary>Whether the password gives the stored hash, compared in constant time.</summary>
    public static bool Verify(string password, byte[] salt, int iterations, byte[] expected) =>
        CryptographicOperations.FixedTimeEquals(Hash(password, salt, iterations), expected);
}
