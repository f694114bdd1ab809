using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Quorvel.Core;

/// <summary>
/// Accounts kept in the local SQLite file: anonymous accounts with fresh random ids, e-mail
/// accounts with a salted PBKDF2-SHA256 hash, and the desktop's game-services tokens. After
/// several failed passwords in a row an account refuses further attempts for a growing while;
/// each attempt is counted before its password is checked, so attempts made at once all count.
/// Neither passwords nor hashes are ever logged.
/// </summary>
public sealed class LocalAuthService : IAuthService, IDeviceAccounts
{
    /// <summary>Failed passwords in a row an account takes before it slows down.</summary>
    public const int FREE_ATTEMPTS = 5;
    public static readonly TimeSpan FIRST_DELAY = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MAX_DELAY = TimeSpan.FromMinutes(15);
    /// <summary>How long a game-services token stays good.</summary>
    public static readonly TimeSpan TOKEN_LIFETIME = TimeSpan.FromMinutes(10);

    const int KIND_ANONYMOUS = 1, KIND_GAMESERVICES = 2, KIND_EMAIL = 3;
    const int UID_LENGTH = 28;
    const string ANONYMOUS_STATE = "anonymous_uid";
    static readonly char[] uidAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789".ToCharArray();

    readonly SqliteStore store;
    readonly TimeProvider time;
    readonly int iterations;
    readonly Func<DeviceSecret?> deviceSecret;
    volatile AuthUser? current;

    public LocalAuthService(SqliteStore store, Func<DeviceSecret?> deviceSecret, TimeProvider? time = null)
        : this(store, deviceSecret, time, PasswordHashing.MIN_ITERATIONS) { }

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
        var address = AccountFields.Check(email, password, registering: true);
        var salt = PasswordHashing.NewSalt();
        var hash = PasswordHashing.Hash(password, salt, iterations);
        var uid = NewUid();
        var key = EmailAddress.Key(address);
        store.InTransaction((c, tx) =>
        {
            using (var exists = SqliteStore.Command(c, tx, "SELECT 1 FROM users WHERE email_key = $e", ("$e", key)))
            {
                if (exists.ExecuteScalar() != null) throw new AuthException(AuthErrors.EMAIL_IN_USE, "address already in use");
            }
            Insert(c, tx, uid, KIND_EMAIL, key, address, null, null, salt, hash);
            return 0;
        });
        // Like the hosted service, creating an account does not sign this device in.
        return new AuthUser(uid, null, address);
    });

    public Task<AuthUser> SignInWithEmailAsync(string email, string password) => Task.Run(() =>
    {
        var address = AccountFields.Check(email, password, registering: false);
        // The attempt is taken first, in one transaction with the check of the wait.
        var row = store.InTransaction((c, tx) =>
        {
            using var cmd = SqliteStore.Command(c, tx, "SELECT uid, email, display_name, salt, hash, iterations, failed_attempts, blocked_until FROM users WHERE email_key = $e AND kind = $k",
                ("$e", EmailAddress.Key(address)), ("$k", KIND_EMAIL));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) throw new AuthException(AuthErrors.USER_NOT_FOUND, "no account for this address");
            var found = new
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
            r.Close();
            long now = Now;
            if (now < found.blockedUntil) throw LockedOut(found.blockedUntil - now);
            var (failed, blocked) = Attempt(found.failed, now);
            using var up = SqliteStore.Command(c, tx, "UPDATE users SET failed_attempts = $f, blocked_until = $b WHERE uid = $u", ("$f", failed), ("$b", blocked), ("$u", found.uid));
            up.ExecuteNonQuery();
            return found;
        });

        if (!PasswordHashing.Verify(password, row.salt, row.iterations, row.hash)) throw new AuthException(AuthErrors.WRONG_PASSWORD, "wrong password");
        store.Use(c =>
        {
            using var up = SqliteStore.Command(c, null, "UPDATE users SET failed_attempts = 0, blocked_until = 0 WHERE uid = $u", ("$u", row.uid));
            return up.ExecuteNonQuery();
        });
        var user = new AuthUser(row.uid, row.displayName, row.email);
        current = user;
        return user;
    });

    /// <summary>
    /// The count and the end of the wait once one more attempt is taken, as if it fails: from the
    /// free attempts on, the next one waits. A right password then clears both.
    /// </summary>
    public static (int failed, long blockedUntil) Attempt(int failedBefore, long now)
    {
        int failed = failedBefore + 1;
        return (failed, failed >= FREE_ATTEMPTS ? now + (long)Delay(failed).TotalMilliseconds : 0);
    }

    /// <summary>The refusal while an account waits, saying for how long.</summary>
    public static AuthException LockedOut(long waitMilliseconds) =>
        new(AuthErrors.TOO_MANY_REQUESTS, "too many failed attempts, try again later", TimeSpan.FromMilliseconds(waitMilliseconds));

    /// <summary>The wait after the n-th failed attempt in a row: doubling from the first delay, capped.</summary>
    public static TimeSpan Delay(int failedInARow)
    {
        if (failedInARow < FREE_ATTEMPTS) return TimeSpan.Zero;
        int doublings = Math.Min(failedInARow - FREE_ATTEMPTS, 16);
        var d = FIRST_DELAY * (1 << doublings);
        return d < MAX_DELAY ? d : MAX_DELAY;
    }

    public Task<AuthUser> SignInWithGameServicesAsync(string authCode) => GameServicesSignIn(authCode, KeyChange.Refuse);

    public Task<AuthUser> ContinueComputerAccountAsync(string authCode) => GameServicesSignIn(authCode, KeyChange.Continue);

    public Task<AuthUser> NewComputerAccountAsync(string authCode) => GameServicesSignIn(authCode, KeyChange.NewAccount);

    /// <summary>What a computer sign-in does when the key is new to this player's computer account here.</summary>
    enum KeyChange { Refuse, Continue, NewAccount }

    Task<AuthUser> GameServicesSignIn(string authCode, KeyChange change) => Task.Run(() =>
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
            // a computer account of this player that answers to another key: the key file was lost or replaced
            string? earlier;
            using (var other = SqliteStore.Command(c, tx, "SELECT uid FROM users WHERE kind = $k AND display_name = $d ORDER BY created DESC, rowid DESC LIMIT 1",
                       ("$k", KIND_GAMESERVICES), ("$d", player)))
            {
                earlier = other.ExecuteScalar() as string;
            }
            if (earlier != null && change == KeyChange.Refuse)
                throw new AuthException(IDeviceAccounts.KEY_CHANGED, "the device key is new to the computer account of " + player);
            if (earlier != null && change == KeyChange.Continue)
            {
                using var rebind = SqliteStore.Command(c, tx, "UPDATE users SET external_key = $x WHERE uid = $u", ("$x", external), ("$u", earlier));
                rebind.ExecuteNonQuery();
                return new AuthUser(earlier, player, "");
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
}
