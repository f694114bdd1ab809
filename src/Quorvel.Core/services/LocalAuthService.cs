using System.Net.Mail;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Quorvel.Core;

/// <summary>
/// Accounts kept in the local SQLite file: anonymous accounts with fresh random ids, e-mail
/// accounts with a salted PBKDF2-SHA256 hash, and the desktop's game-services tokens. After
/// several failed passwords in a row an account refuses further attempts for a growing while.
/// Neither passwords nor hashes are ever logged.
/// </summary>
public sealed class LocalAuthService : IAuthService
{
    public const int MIN_ITERATIONS = 600_000;
    public const int MIN_PASSWORD_LENGTH = 6;
    /// <summary>Failed passwords in a row an account takes before it slows down.</summary>
    public const int FREE_ATTEMPTS = 5;
    public static readonly TimeSpan FIRST_DELAY = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MAX_DELAY = TimeSpan.FromMinutes(15);
    /// <summary>How long a game-services token stays good.</summary>
    public static readonly TimeSpan TOKEN_LIFETIME = TimeSpan.FromMinutes(10);

    const int KIND_ANONYMOUS = 1, KIND_GAMESERVICES = 2, KIND_EMAIL = 3;
    internal const int SALT_BYTES = 16;
    const int HASH_BYTES = 32, UID_LENGTH = 28, MAX_EMAIL_LENGTH = 254, MAX_PASSWORD_LENGTH = 1024;
    const string ANONYMOUS_STATE = "anonymous_uid";
    static readonly char[] uidAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789".ToCharArray();

    readonly SqliteStore store;
    readonly TimeProvider time;
    readonly int iterations;
    readonly Func<DeviceSecret?> deviceSecret;
    volatile AuthUser? current;

    public LocalAuthService(SqliteStore store, Func<DeviceSecret?> deviceSecret, TimeProvider? time = null)
        : this(store, deviceSecret, time, MIN_ITERATIONS) { }

    /// <summary>Tests may hash with fewer rounds; stored accounts keep the count they were made with.</summary>
    internal LocalAuthService(SqliteStore store, Func<DeviceSecret?> deviceSecret, TimeProvider? time, int iterations)
    {
        this.store = store;
        this.deviceSecret = deviceSecret;
        this.time = time ?? TimeProvider.System;
        this.iterations = iterations;
    }

    public AuthUser? CurrentUser => current;

    /// <summary>The device keeps its anonymous account, so a guest who signs out can come back to it.</summary>
    public void SignOut() => current = null;

    long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A new random user id: 28 letters and digits.</summary>
    public static string NewUid() => new(RandomNumberGenerator.GetItems<char>(uidAlphabet, UID_LENGTH));

    public Task<AuthUser> SignInAnonymouslyAsync() => Task.Run(() =>
    {
        // The device keeps its anonymous account between starts, as a phone keeps its session.
        var user = store.InTransaction((c, tx) =>
        {
            using (var get = SqliteStore.Command(c, tx, "SELECT u.uid FROM device_state d JOIN users u ON u.uid = d.value WHERE d.name = $n AND u.kind = $k",
                       ("$n", ANONYMOUS_STATE), ("$k", KIND_ANONYMOUS)))
            {
                if (get.ExecuteScalar() is string uid) return new AuthUser(uid, null, "");
            }
            var fresh = NewUid();
            Insert(c, tx, fresh, KIND_ANONYMOUS, null, null, null, null, null, null);
            using var set = SqliteStore.Command(c, tx, "INSERT INTO device_state (name, value) VALUES ($n, $v) ON CONFLICT(name) DO UPDATE SET value = excluded.value",
                ("$n", ANONYMOUS_STATE), ("$v", fresh));
            set.ExecuteNonQuery();
            return new AuthUser(fresh, null, "");
        });
        current = user;
        return user;
    });

    public Task<AuthUser> CreateUserWithEmailAsync(string email, string password) => Task.Run(() =>
    {
        var address = CheckFields(email, password);
        if (password.Length < MIN_PASSWORD_LENGTH) throw new AuthException(AuthErrors.WEAK_PASSWORD, "password too short");
        var salt = RandomNumberGenerator.GetBytes(SALT_BYTES);
        var hash = Hash(password, salt, iterations);
        var uid = NewUid();
        store.InTransaction((c, tx) =>
        {
            using (var exists = SqliteStore.Command(c, tx, "SELECT 1 FROM users WHERE email_key = $e", ("$e", EmailKey(address))))
            {
                if (exists.ExecuteScalar() != null) throw new AuthException(AuthErrors.EMAIL_IN_USE, "address already in use");
            }
            Insert(c, tx, uid, KIND_EMAIL, EmailKey(address), address, null, null, salt, hash);
            return 0;
        });
        // Like the hosted service, creating an account does not sign this device in.
        return new AuthUser(uid, null, address);
    });

    public Task<AuthUser> SignInWithEmailAsync(string email, string password) => Task.Run(() =>
    {
        var address = CheckFields(email, password);
        var row = store.Use(c =>
        {
            using var cmd = SqliteStore.Command(c, null, "SELECT uid, email, display_name, salt, hash, iterations, failed_attempts, blocked_until FROM users WHERE email_key = $e AND kind = $k",
                ("$e", EmailKey(address)), ("$k", KIND_EMAIL));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            return new
            {
                uid = r.GetString(0),
                email = r.GetString(1),
                displayName = r.IsDBNull(2) ? null : r.GetString(2),
                salt = (byte[])r[3],
                hash = (byte[])r[4],
                iterations = r.GetInt32(5),
                failed = r.GetInt32(6),
                blockedUntil = r.GetInt64(7),
            };
        }) ?? throw new AuthException(AuthErrors.USER_NOT_FOUND, "no account for this address");

        if (Now < row.blockedUntil) throw new AuthException(AuthErrors.TOO_MANY_REQUESTS, "too many failed attempts, try again later");

        bool good = CryptographicOperations.FixedTimeEquals(Hash(password, row.salt, row.iterations), row.hash);
        if (!good)
        {
            int failed = row.failed + 1;
            long blocked = failed >= FREE_ATTEMPTS ? Now + (long)Delay(failed).TotalMilliseconds : 0;
            store.Use(c =>
            {
                using var up = SqliteStore.Command(c, null, "UPDATE users SET failed_attempts = $f, blocked_until = $b WHERE uid = $u", ("$f", failed), ("$b", blocked), ("$u", row.uid));
                return up.ExecuteNonQuery();
            });
            throw new AuthException(AuthErrors.WRONG_PASSWORD, "wrong password");
        }
        if (row.failed != 0 || row.blockedUntil != 0)
        {
            store.Use(c =>
            {
                using var up = SqliteStore.Command(c, null, "UPDATE users SET failed_attempts = 0, blocked_until = 0 WHERE uid = $u", ("$u", row.uid));
                return up.ExecuteNonQuery();
            });
        }
        var user = new AuthUser(row.uid, row.displayName, row.email);
        current = user;
        return user;
    });

    /// <summary>The wait after the n-th failed attempt in a row: doubling from the first delay, capped.</summary>
    public static TimeSpan Delay(int failedInARow)
    {
        if (failedInARow < FREE_ATTEMPTS) return TimeSpan.Zero;
        int doublings = Math.Min(failedInARow - FREE_ATTEMPTS, 16);
        var d = FIRST_DELAY * (1 << doublings);
        return d < MAX_DELAY ? d : MAX_DELAY;
    }

    public Task<AuthUser> SignInWithGameServicesAsync(string authCode) => Task.Run(() =>
    {
        var secret = deviceSecret();
        if (secret == null || !GameServicesToken.TryVerify(authCode, secret, time.GetUtcNow(), TOKEN_LIFETIME, out var player))
            throw new AuthException(AuthErrors.INVALID_CREDENTIAL, "game-services credential refused");
        var external = "gs:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret.deviceId + "\n" + player)));
        var user = store.InTransaction((c, tx) =>
        {
            using (var get = SqliteStore.Command(c, tx, "SELECT uid, display_name FROM users WHERE external_key = $x", ("$x", external)))
            using (var r = get.ExecuteReader())
            {
                if (r.Read()) return new AuthUser(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), "");
            }
            var fresh = NewUid();
            Insert(c, tx, fresh, KIND_GAMESERVICES, null, null, external, player, null, null);
            return new AuthUser(fresh, player, "");
        });
        current = user;
        return user;
    });

    public Task UpdateProfileAsync(AuthUser user, string? displayName) => Task.Run(() =>
    {
        if (!DatabasePaths.IsValidUid(user.uid)) throw new AuthException(AuthErrors.USER_NOT_FOUND, "malformed user id");
        int n = store.Use(c =>
        {
            using var up = displayName == null
                ? SqliteStore.Command(c, null, "UPDATE users SET uid = uid WHERE uid = $u", ("$u", user.uid))
                : SqliteStore.Command(c, null, "UPDATE users SET display_name = $d WHERE uid = $u", ("$d", displayName), ("$u", user.uid));
            return up.ExecuteNonQuery();
        });
        if (n == 0) throw new AuthException(AuthErrors.USER_NOT_FOUND, "no such account");
    });

    void Insert(SqliteConnection c, SqliteTransaction tx, string uid, int kind, string? emailKey, string? email, string? external, string? displayName, byte[]? salt, byte[]? hash)
    {
        using var cmd = SqliteStore.Command(c, tx,
            "INSERT INTO users (uid, kind, email_key, email, external_key, display_name, salt, hash, iterations, created) VALUES ($u, $k, $ek, $e, $x, $d, $s, $h, $i, $t)",
            ("$u", uid), ("$k", kind), ("$ek", emailKey), ("$e", email), ("$x", external), ("$d", displayName), ("$s", salt), ("$h", hash),
            ("$i", hash == null ? 0 : iterations), ("$t", Now));
        cmd.ExecuteNonQuery();
    }

    /// <summary>The address trimmed, or the refusal for a missing or malformed field.</summary>
    internal static string CheckFields(string? email, string? password)
    {
        var address = (email ?? "").Trim();
        if (address.Length == 0) throw new AuthException(AuthErrors.MISSING_EMAIL, "missing e-mail address");
        if (string.IsNullOrEmpty(password)) throw new AuthException(AuthErrors.MISSING_PASSWORD, "missing password");
        if (!IsValidEmail(address)) throw new AuthException(AuthErrors.INVALID_EMAIL, "malformed e-mail address");
        if (password.Length > MAX_PASSWORD_LENGTH) throw new AuthException(AuthErrors.WEAK_PASSWORD, "password too long");
        return address;
    }

    /// <summary>A plain address: one "@", no spaces, a dotted domain, within the usual length.</summary>
    public static bool IsValidEmail(string address)
    {
        if (address.Length > MAX_EMAIL_LENGTH || address.Any(ch => char.IsWhiteSpace(ch) || char.IsControl(ch))) return false;
        int at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        var domain = address[(at + 1)..];
        if (!domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.') || domain.Contains("..")) return false;
        try { return new MailAddress(address).Address == address; }
        catch (FormatException) { return false; }
    }

    internal static string EmailKey(string address) => address.ToLowerInvariant();

    internal static byte[] Hash(string password, byte[] salt, int rounds) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, rounds, HashAlgorithmName.SHA256, HASH_BYTES);
}
