using System.Security.Cryptography;
using System.Text;
using Quorvel.Core;

namespace Quorvel.Server;

/// <summary>
/// Sign-in and registration on the server, by the embedded service's rules: the same field
/// checks and error codes, PBKDF2 password hashes and the slow-down after failed passwords.
/// An attempt is counted in the store before its password is checked, and only if no other
/// attempt changed the count meanwhile, so guesses sent at once (to one server or several) all
/// count. Anonymous and game-services accounts are reached again with a random device
/// credential whose SHA-256 alone is stored.
/// </summary>
public sealed class ServerAccounts(IServerStore store, int iterations, TimeProvider time)
{
    public const int CREDENTIAL_BYTES = 32;

    long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The anonymous account a credential reaches; a fresh one (with its new credential) when none
    /// is given or its account is gone. beforeNew runs before an account is made and may refuse it.
    /// </summary>
    public async Task<(Account account, string? credential)> AnonymousAsync(string? uid, string? credential, Action beforeNew)
    {
        if (uid != null && credential != null)
        {
            if (!DatabasePaths.IsValidUid(uid)) throw new AuthException(AuthErrors.INVALID_CREDENTIAL, "malformed user id");
            var known = await store.FindAsync("uid", uid);
            if (known != null)
            {
                if (known.kind != Account.ANONYMOUS || !Matches(known.hash, credential))
                    throw new AuthException(AuthErrors.INVALID_CREDENTIAL, "anonymous credential refused");
                return (known, null);
            }
        }
        beforeNew();
        var fresh = NewCredential();
        var account = new Account(LocalAuthService.NewUid(), Account.ANONYMOUS, null, null, null, null, null, Digest(fresh), 0, 0, 0, Now);
        if (!await store.InsertAsync(account)) throw new InvalidOperationException("user id collision");
        return (account, fresh);
    }

    /// <summary>A checked address and password and the key its account is found by; what the rate limits are counted on.</summary>
    public static (string address, string key) Fields(string? email, string? password, bool registering)
    {
        var address = AccountFields.Check(email, password, registering);
        return (address, EmailAddress.Key(address));
    }

    public async Task<Account> CreateEmailAsync(string address, string key, string password)
    {
        var salt = PasswordHashing.NewSalt();
        var hash = PasswordHashing.Hash(password, salt, iterations);
        var account = new Account(LocalAuthService.NewUid(), Account.EMAIL, key, address, null, null, salt, hash, iterations, 0, 0, Now);
        if (!await store.InsertAsync(account)) throw new AuthException(AuthErrors.EMAIL_IN_USE, "address already in use");
        return account;
    }

    // Attempts lost to others in a row before this one gives up; each loss means another attempt was counted.
    const int ATTEMPT_TRIES = 64;

    public async Task<Account> SignInEmailAsync(string key, string password)
    {
        Account? a = null;
        for (int tries = 0; ; tries++)
        {
            a = await store.FindAsync("email_key", key);
            if (a == null || a.kind != Account.EMAIL) throw new AuthException(AuthErrors.USER_NOT_FOUND, "no account for this address");
            long now = Now;
            if (now < a.blockedUntil) throw LocalAuthService.LockedOut(a.blockedUntil - now);
            if (tries == ATTEMPT_TRIES) throw LocalAuthService.LockedOut((long)LocalAuthService.FIRST_DELAY.TotalMilliseconds);
            var (failed, blocked) = LocalAuthService.Attempt(a.failedAttempts, now);
            if (await store.TakeAttemptAsync(a.uid, a.failedAttempts, failed, blocked)) break;
        }
        if (!PasswordHashing.Verify(password, a.salt!, a.iterations, a.hash!)) throw new AuthException(AuthErrors.WRONG_PASSWORD, "wrong password");
        await store.SetAttemptsAsync(a.uid, 0, 0);
        return a;
    }

    /// <summary>
    /// The game-services account of one player on one device. The first sign-in binds the
    /// credential the device derives from its own key; later ones must show the same.
    /// </summary>
    public async Task<Account> GameServicesAsync(string? device, string? player, string? credential, Action beforeNew)
    {
        if (device is not { Length: 32 } || !device.All(Uri.IsHexDigit) || string.IsNullOrWhiteSpace(player) || player.Length > 128
            || credential == null || !IsCredential(credential))
            throw new AuthException(AuthErrors.INVALID_CREDENTIAL, "game-services credential refused");
        var external = "gs:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(device + "\n" + player)));
        var known = await store.FindAsync("external_key", external);
        if (known != null)
        {
            if (!Matches(known.hash, credential)) throw new AuthException(AuthErrors.INVALID_CREDENTIAL, "game-services credential refused");
            return known;
        }
        beforeNew();
        var account = new Account(LocalAuthService.NewUid(), Account.GAMESERVICES, null, null, external, player, null, Digest(credential), 0, 0, 0, Now);
        if (await store.InsertAsync(account)) return account;
        // another first sign-in of the same player won the race
        known = await store.FindAsync("external_key", external);
        if (known != null && Matches(known.hash, credential)) return known;
        throw new AuthException(AuthErrors.INVALID_CREDENTIAL, "game-services credential refused");
    }

    public async Task UpdateProfileAsync(string uid, string? displayName)
    {
        if (displayName != null && displayName.Length > 128) throw new AuthException(AuthErrors.INVALID_CREDENTIAL, "display name too long");
        bool found = displayName == null ? await store.FindAsync("uid", uid) != null : await store.SetDisplayNameAsync(uid, displayName);
        if (!found) throw new AuthException(AuthErrors.USER_NOT_FOUND, "no such account");
    }

    static string NewCredential() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(CREDENTIAL_BYTES));

    static bool IsCredential(string text)
    {
        var bytes = new byte[CREDENTIAL_BYTES + 4];
        return Convert.TryFromBase64String(text, bytes, out int n) && n == CREDENTIAL_BYTES;
    }

    static byte[] Digest(string credential) => SHA256.HashData(Encoding.UTF8.GetBytes(credential));

    static bool Matches(byte[]? stored, string credential) =>
        stored != null && IsCredential(credential) && CryptographicOperations.FixedTimeEquals(stored, Digest(credential));
}
