/*
 * Covers the account service that runs inside the game: registration rules, password sign-in with
 * growing delays, anonymous users and platform tokens. Tests reach it through Auth, which belongs
 * to the fixture's services, and compare the error codes of refused calls through CodeOf. Lockouts
 * and token age depend on f.time, which the tests advance by hand instead of waiting. Two tests
 * also look into the store with SQL to see what was written, and some open a second set of
 * services in a subfolder.
 */
namespace Quorvel.Core.Tests;

public class LocalAuthServiceTests : IDisposable
{
    readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Read from the fixture at each use, so it follows whatever services the fixture currently
    /// holds.
    /// </summary>
    LocalAuthService Auth => f.services.auth;

    /// <summary>
    /// Demands a refusal: a task that succeeds, or fails with another exception type, fails the
    /// test before a code is returned.
    /// </summary>
    static async Task<int> CodeOf(Task task) => (await Assert.ThrowsAsync<AuthException>(() => task)).ErrorCode;

    /// <summary>
    /// Blank input is reported as missing before its form is judged. The address cases break one
    /// rule at a time: no @, an empty side, an inner space, no dot in the domain, two @ signs, an
    /// empty domain label. The last has a good address and five characters of password.
    /// </summary>
    [Theory]
    [InlineData("", "secret1", AuthErrors.MISSING_EMAIL)]
    [InlineData("   ", "secret1", AuthErrors.MISSING_EMAIL)]
    [InlineData("pilot@example.org", "", AuthErrors.MISSING_PASSWORD)]
    [InlineData("pilot", "secret1", AuthErrors.INVALID_EMAIL)]
    [InlineData("pilot@", "secret1", AuthErrors.INVALID_EMAIL)]
    [InlineData("@example.org", "secret1", AuthErrors.INVALID_EMAIL)]
    [InlineData("pi lot@example.org", "secret1", AuthErrors.INVALID_EMAIL)]
    [InlineData("pilot@example", "secret1", AuthErrors.INVALID_EMAIL)]
    [InlineData("pilot@@example.org", "secret1", AuthErrors.INVALID_EMAIL)]
    [InlineData("a@b@example.org", "secret1", AuthErrors.INVALID_EMAIL)]
    [InlineData("pilot@example..org", "secret1", AuthErrors.INVALID_EMAIL)]
    [InlineData("pilot@example.org", "12345", AuthErrors.WEAK_PASSWORD)]
    public async Task Registration_refusals_carry_their_codes(string email, string password, int code)
    {
        Assert.Equal(code, await CodeOf(Auth.CreateUserWithEmailAsync(email, password)));
    }

    [Fact]
    public async Task An_address_takes_one_account_whatever_its_case()
    {
        await Auth.CreateUserWithEmailAsync("Pilot@Example.org", "secret1");
        Assert.Equal(AuthErrors.EMAIL_IN_USE, await CodeOf(Auth.CreateUserWithEmailAsync("pilot@example.org", "other99")));
        Assert.Null(Auth.CurrentUser);   // creating does not sign in
    }

    [Fact]
    public async Task An_address_takes_one_account_however_its_letters_are_composed()
    {
        // "jürgen" with ü as one code point, and as u followed by a combining diaeresis
        var made = await Auth.CreateUserWithEmailAsync("j\u00FCrgen@example.de", "secret1");
        // The leading space and the two-code-point ü must both vanish before the lookup; otherwise
        // this would create a second account for the same address.
        Assert.Equal(AuthErrors.EMAIL_IN_USE, await CodeOf(Auth.CreateUserWithEmailAsync(" ju\u0308rgen@example.de", "other99")));
        var signed = await Auth.SignInWithEmailAsync("JU\u0308RGEN@example.de", "secret1");
        Assert.Equal(made.uid, signed.uid);
        // The address comes back as it was registered, not as it was typed at this sign-in.
        Assert.Equal("j\u00FCrgen@example.de", signed.email);
    }

    [Fact]
    public async Task Sign_in_checks_the_password_and_knows_unknown_addresses()
    {
        var made = await Auth.CreateUserWithEmailAsync("pilot@example.org", "secret1");

        Assert.Equal(AuthErrors.WRONG_PASSWORD, await CodeOf(Auth.SignInWithEmailAsync("pilot@example.org", "secret2")));
        Assert.Equal(AuthErrors.USER_NOT_FOUND, await CodeOf(Auth.SignInWithEmailAsync("nobody@example.org", "secret1")));
        Assert.Equal(AuthErrors.INVALID_EMAIL, await CodeOf(Auth.SignInWithEmailAsync("nobody", "secret1")));
        Assert.Equal(AuthErrors.MISSING_PASSWORD, await CodeOf(Auth.SignInWithEmailAsync("pilot@example.org", "")));

        // Outer spaces and letter case are ignored for the address, so this finds the account made
        // above.
        var signed = await Auth.SignInWithEmailAsync(" PILOT@example.org ", "secret1");
        Assert.Equal(made.uid, signed.uid);
        Assert.Equal("pilot@example.org", signed.email);
        Assert.Same(signed, Auth.CurrentUser);
        Assert.True(DatabasePaths.IsValidUid(signed.uid));
    }

    [Fact]
    public async Task Failed_attempts_in_a_row_slow_the_account_down()
    {
        await Auth.CreateUserWithEmailAsync("pilot@example.org", "secret1");
        // These failures are all still answered as wrong passwords; the delay set by the last of
        // them shows at the next attempt.
        for (int i = 0; i < LocalAuthService.FREE_ATTEMPTS; i++)
            Assert.Equal(AuthErrors.WRONG_PASSWORD, await CodeOf(Auth.SignInWithEmailAsync("pilot@example.org", "guess" + i)));

        // Even the right password waits now, so guessing gains nothing; the refusal says how long.
        var locked = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("pilot@example.org", "secret1"));
        Assert.Equal((AuthErrors.TOO_MANY_REQUESTS, LocalAuthService.FIRST_DELAY), (locked.ErrorCode, locked.RetryAfter));
        // Stops one second short of the end. The remaining wait must shrink with the clock, and
        // the refused attempt above must not have restarted it.
        f.time.Advance(LocalAuthService.FIRST_DELAY - TimeSpan.FromSeconds(1));
        locked = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("pilot@example.org", "secret1"));
        Assert.Equal((AuthErrors.TOO_MANY_REQUESTS, TimeSpan.FromSeconds(1)), (locked.ErrorCode, locked.RetryAfter));

        // One second past the end, so the password is checked again. This further failure doubles
        // the wait, which is why a single FIRST_DELAY afterwards is not enough.
        f.time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(AuthErrors.WRONG_PASSWORD, await CodeOf(Auth.SignInWithEmailAsync("pilot@example.org", "again")));
        f.time.Advance(LocalAuthService.FIRST_DELAY);
        Assert.Equal(AuthErrors.TOO_MANY_REQUESTS, await CodeOf(Auth.SignInWithEmailAsync("pilot@example.org", "secret1")));

        // Three times FIRST_DELAY have now passed since the last checked failure, more than the
        // doubled wait. Had the refused attempt in between counted as a failure, the wait would
        // have doubled again and this sign-in would fail.
        f.time.Advance(LocalAuthService.FIRST_DELAY * 2);
        await Auth.SignInWithEmailAsync("pilot@example.org", "secret1");
        // Success starts the count again.
        Assert.Equal(AuthErrors.WRONG_PASSWORD, await CodeOf(Auth.SignInWithEmailAsync("pilot@example.org", "nope")));
        await Auth.SignInWithEmailAsync("pilot@example.org", "secret1");
    }

    [Fact]
    public async Task Wrong_passwords_sent_at_once_all_count()
    {
        await Auth.CreateUserWithEmailAsync("pilot@example.org", "secret1");
        // Forty attempts are started without awaiting one another. Exactly FREE_ATTEMPTS may have
        // their password checked; if checking and counting could interleave, more guesses would
        // slip through before the lock.
        var codes = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => CodeOf(Auth.SignInWithEmailAsync("pilot@example.org", "guess" + i))));
        Assert.Equal(LocalAuthService.FREE_ATTEMPTS, codes.Count(c => c == AuthErrors.WRONG_PASSWORD));
        Assert.All(codes, c => Assert.Contains(c, new[] { AuthErrors.WRONG_PASSWORD, AuthErrors.TOO_MANY_REQUESTS }));
        Assert.Equal(AuthErrors.TOO_MANY_REQUESTS, await CodeOf(Auth.SignInWithEmailAsync("pilot@example.org", "secret1")));
    }

    /// <summary>
    /// From the fifth failure the wait is 5 seconds times two for each further one: 6 gives 10, 8
    /// gives 40. At 100 the doubling would be far beyond what a TimeSpan holds, so the cap of 900
    /// seconds must apply without overflow.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 5)]
    [InlineData(6, 10)]
    [InlineData(8, 40)]
    [InlineData(100, 900)]
    public void Delay_doubles_and_is_capped(int failures, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), LocalAuthService.Delay(failures));

    [Fact]
    public async Task Only_a_salted_hash_is_stored()
    {
        await Auth.CreateUserWithEmailAsync("a@example.org", "samepass");
        await Auth.CreateUserWithEmailAsync("b@example.org", "samepass");

        // Reads the table directly, because the service does not hand out salts or hashes here.
        // Both users chose the same password, so differing hashes show that the salt takes part.
        var rows = f.services.store.Use(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT salt, hash FROM users ORDER BY email_key";
            using var r = cmd.ExecuteReader();
            var list = new List<(byte[] salt, byte[] hash)>();
            while (r.Read()) list.Add(((byte[])r[0], (byte[])r[1]));
            return list;
        });
        Assert.Equal(2, rows.Count);
        Assert.NotEqual(rows[0].salt, rows[1].salt);
        Assert.NotEqual(rows[0].hash, rows[1].hash);
        // Searches the raw database file for the UTF-8 bytes of the password, which would also
        // catch it in a column the query does not read; a negative index means not found.
        var file = File.ReadAllBytes(f.services.store.path);
        Assert.True(file.AsSpan().IndexOf("samepass"u8) < 0);
    }

    [Fact]
    public async Task Real_accounts_hash_with_at_least_600000_rounds()
    {
        // Opened without an iterations argument, so the default round count applies, and in its
        // own folder so that the query finds a single user.
        using var real = EmbeddedServices.Open(Path.Combine(f.dir.path, "real"));
        await real.auth.CreateUserWithEmailAsync("pilot@example.org", "secret1");
        var rounds = real.store.Use(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT iterations FROM users";
            return (long)cmd.ExecuteScalar()!;
        });
        Assert.True(rounds >= 600_000);
        await real.auth.SignInWithEmailAsync("pilot@example.org", "secret1");
    }

    [Fact]
    public async Task Anonymous_accounts_are_random_and_kept_by_the_device()
    {
        var first = await Auth.SignInAnonymouslyAsync();
        Assert.Equal(first.uid, (await Auth.SignInAnonymouslyAsync()).uid);

        // Another folder plays the part of another device: the anonymous account is remembered per
        // folder, so this one must get a different uid.
        using var other = EmbeddedServices.Open(Path.Combine(f.dir.path, "other-device"), f.time, iterations: 1_000);
        var second = await other.auth.SignInAnonymouslyAsync();

        Assert.NotEqual(first.uid, second.uid);
        Assert.All(new[] { first.uid, second.uid }, u => Assert.True(DatabasePaths.IsValidUid(u)));
        Assert.Equal("", first.email);
    }

    [Fact]
    public async Task Game_services_tokens_are_checked()
    {
        // Taken from the folder the services use, so that tokens made here are signed with the
        // secret the service checks against.
        var secret = DeviceSecret.LoadOrCreate(f.dir.path);
        var token = GameServicesToken.Create("captain", secret, f.time.GetUtcNow());

        var user = await Auth.SignInWithGameServicesAsync(token);
        Assert.Equal("captain", user.displayName);
        // A freshly made token for the same name leads to the same account, and another name to
        // another, so the uid depends on the name and not on the token text.
        Assert.Equal(user.uid, (await Auth.SignInWithGameServicesAsync(GameServicesToken.Create("captain", secret, f.time.GetUtcNow()))).uid);
        Assert.NotEqual(user.uid, (await Auth.SignInWithGameServicesAsync(GameServicesToken.Create("mate", secret, f.time.GetUtcNow()))).uid);

        // A different folder yields a different secret, which makes a well-formed token with a
        // wrong signature.
        var forgedKey = DeviceSecret.LoadOrCreate(Path.Combine(f.dir.path, "elsewhere"));
        // In order: empty, without structure, signed with the other secret, an hour old, and
        // altered by one character after its prefix. All share one code, so the caller is not told
        // which check failed.
        var refused = new[]
        {
            "",
            "garbage",
            GameServicesToken.Create("captain", forgedKey, f.time.GetUtcNow()),
            GameServicesToken.Create("captain", secret, f.time.GetUtcNow() - TimeSpan.FromHours(1)),
            token.Replace("q1.", "q1.x", StringComparison.Ordinal),
        };
        foreach (var bad in refused)
            Assert.Equal(AuthErrors.INVALID_CREDENTIAL, await CodeOf(Auth.SignInWithGameServicesAsync(bad)));
    }
}
