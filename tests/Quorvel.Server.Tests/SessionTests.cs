/*
 * Checks how sessions are renewed, ended and swept, and which settings a server accepts. Most
 * session tests start a ServerHost and drive it through the game's client, through Raw, or through
 * both when a token the client no longer holds must be tried. Tests with a ManualClock cross weeks
 * at once by advancing it; the others wait in real time against lifetimes of a few seconds, so
 * their delays and lifetimes must be changed together. The sweep test works on the store without a
 * running server, and the settings tests need neither.
 */
using Microsoft.Extensions.Configuration;
namespace Quorvel.Server.Tests;

public sealed class SessionTests
{
    [Fact]
    public async Task A_long_session_renews_its_token_and_signs_in_again_after_it_ran_out()
    {
        // No clock is passed, so the two seconds are real time and the delays below are fitted to
        // them. The first token, issued at 0 s, runs out at about 2 s; the write at 1.2 s renews
        // it, and the read at 2.4 s succeeds only because of that renewal.
        await using var server = await ServerHost.StartAsync("sqlite", s => s.tokenLifetime = TimeSpan.FromSeconds(2));
        using var client = server.Client();
        var uid = (await client.auth.SignInAnonymouslyAsync()).uid;
        var path = $"players/{uid}";
        await client.database.SetValueAsync(path, 1);

        await Task.Delay(1200);   // past half its life: renewed on the next call
        await client.database.SetValueAsync(path, 2);
        await Task.Delay(1200);   // the first token has run out by now
        Assert.Equal("2", (await client.database.GetAsync(path)).rawJson);

        // Longer than a whole lifetime, so whichever token the client got last has run out, even
        // if the read before this renewed it once more.
        await Task.Delay(2500);   // and the renewed one too: the anonymous account signs in again
        Assert.Equal("2", (await client.database.GetAsync(path)).rawJson);
        // The same uid shows that the new sign-in came back to the old account instead of making
        // another.
        Assert.Equal(uid, client.session.Uid);
    }

    [Fact]
    public async Task A_signed_out_session_reaches_nothing_and_the_guest_comes_back_to_its_account()
    {
        await using var server = await ServerHost.StartAsync("sqlite");
        using var client = server.Client();
        var uid = (await client.auth.SignInAnonymouslyAsync()).uid;
        var path = $"players/{uid}";
        await client.database.SetValueAsync(path, 1);

        client.auth.SignOut();

        Assert.Null(client.auth.CurrentUser);
        Assert.Null(client.session.Uid);
        // Both a read and a write are tried, as either could slip through alone; the value still
        // being 1 at the end shows that the refused write changed nothing.
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => client.database.GetAsync(path));
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => client.database.SetValueAsync(path, 2));

        Assert.Equal(uid, (await client.auth.SignInAnonymouslyAsync()).uid);
        Assert.Equal("1", (await client.database.GetAsync(path)).rawJson);
    }
}

/// <summary>How long a sign-in lasts, and how it ends.</summary>
public sealed class SessionLifeTests
{
    [Fact]
    public async Task A_session_ends_thirty_days_after_sign_in_however_often_it_is_renewed()
    {
        var clock = new Core.ManualClock();
        await using var server = await ServerHost.StartAsync("sqlite", s =>
        {
            s.clock = clock;
            ServerHost.NoRateLimits(s);   // a month of renewals in a second
        });
        using var raw = new Raw(server.url);
        var (uid, token) = await raw.Anonymous();
        // The manual clock stands still until it is advanced, so this reads the very instant of
        // the sign-in and the end is exact to the millisecond. The thirty days are the settings'
        // default, which this test leaves alone.
        long end = (clock.GetUtcNow() + TimeSpan.FromDays(30)).ToUnixTimeMilliseconds();

        // renewed every 50 minutes, as a game left running would; the last renewals are cut at the end
        long expires = 0;
        // Stops at the first token whose expiry reaches the session's end. Thirty days are 43,200
        // minutes, or 864 steps of 50, so a cut expiry has to turn up before that many renewals.
        // Each token must outlive one step, or the next renewal would be refused.
        while (expires < end)
        {
            clock.Advance(TimeSpan.FromMinutes(50));
            var (status, body) = await raw.Send(HttpMethod.Post, "auth/refresh", token, "{}");
            Assert.True(status == System.Net.HttpStatusCode.OK, $"renewal at {clock.GetUtcNow()}: {(int)status}");
            var o = System.Text.Json.Nodes.JsonNode.Parse(body)!;
            (token, expires) = ((string)o["token"]!, (long)o["expires"]!);
            Assert.True(expires <= end, $"a token to {expires}, past the session's end {end}");
        }
        // Leaving the loop proves only that the expiry is not before the end; together with the
        // check inside it, this pins the last token to the end exactly.
        Assert.Equal(end, expires);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await raw.Send(HttpMethod.Get, $"db/players/{uid}", token)).status);

        // Moves to the end itself and not a moment past it: the session is already over at that
        // instant, for renewing as well as for reading.
        clock.Advance(DateTimeOffset.FromUnixTimeMilliseconds(end) - clock.GetUtcNow());
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await raw.Send(HttpMethod.Post, "auth/refresh", token, "{}")).status);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await raw.Send(HttpMethod.Get, $"db/players/{uid}", token)).status);
    }

    [Fact]
    public async Task An_email_sign_in_at_its_end_asks_for_the_password_again_instead_of_showing_no_connection()
    {
        // Only the session is shortened, in real time; the wait of 3.2 seconds below just passes
        // its end.
        await using var server = await ServerHost.StartAsync("sqlite", s => s.sessionLifetime = TimeSpan.FromSeconds(3));
        var mail = ServerHost.Mail();
        using var client = server.Client();
        await client.auth.CreateUserWithEmailAsync(mail, "secret1");
        var uid = (await client.auth.SignInWithEmailAsync(mail, "secret1")).uid;
        Assert.False(client.session.SignInExpired);

        await Task.Delay(TimeSpan.FromSeconds(3.2));
        // An anonymous account can sign in again unasked, but here the player's password is
        // needed, so the call fails and SignInExpired tells why.
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => client.database.GetAsync("players/" + uid));
        Assert.True(client.session.SignInExpired);
        Assert.False(client.ShowNoConnection());

        // signing in again is a new session
        await client.auth.SignInWithEmailAsync(mail, "secret1");
        Assert.False(client.session.SignInExpired);
    }

    [Fact]
    public async Task Ended_sessions_are_swept_from_the_store()
    {
        var clock = new Core.ManualClock();
        // The host is never started: it only lends its settings and a fresh directory. The store
        // is declared after it and so disposed first, before the host deletes the directory with
        // the database file in it.
        await using var host = new ServerHost("sqlite", s => s.clock = clock);
        using var store = await host.settings.OpenStoreAsync();
        var sessions = new ServerSessions(store, new SessionTokens(host.settings.tokenKey, host.settings.tokenLifetime, clock), host.settings);
        var (early, _) = await sessions.StartAsync(Core.LocalAuthService.NewUid());
        clock.Advance(TimeSpan.FromDays(20));
        var (late, _) = await sessions.StartAsync(Core.LocalAuthService.NewUid());
        // The early session is now 20 + 11 = 31 days old and the late one 11, so a life of thirty
        // days has ended just the first.
        clock.Advance(TimeSpan.FromDays(11));

        Assert.Equal(1, await sessions.SweepAsync());
        // The third dot-separated part of a token is what the store finds its session by, so a
        // change to the token's layout breaks these two lookups.
        Assert.Null(await store.FindSessionAsync(early.Split('.')[2]));
        Assert.NotNull(await store.FindSessionAsync(late.Split('.')[2]));
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Sign_out_ends_that_session_at_the_server_and_no_other(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage);
        using var raw = new Raw(server.url);
        var mail = ServerHost.Mail();
        using var client = server.Client();
        await client.auth.CreateUserWithEmailAsync(mail, "secret1");
        var uid = (await client.auth.SignInWithEmailAsync(mail, "secret1")).uid;
        var first = (await client.session.TokenAsync())!;
        // Signing in again does not end the earlier session; its token stays good until the
        // sign-out below.
        await client.auth.SignInWithEmailAsync(mail, "secret1");   // a second sign-in: a second session
        var second = (await client.session.TokenAsync())!;
        Assert.NotEqual(first, second);

        // Sent through Raw because the client now holds the second token and could not sign out
        // the first.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await raw.Send(HttpMethod.Post, "auth/signout", first, "{}")).status);
        // Reading, renewing and signing out a second time are all refused, so a repeated sign-out
        // answers 401 and not OK.
        foreach (var (method, path) in new[] { (HttpMethod.Get, $"db/players/{uid}"), (HttpMethod.Post, "auth/refresh"), (HttpMethod.Post, "auth/signout") })
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await raw.Send(method, path, first, method == HttpMethod.Post ? "{}" : null)).status);
        // Checked apart from the others because OpenStream returns once the headers are in, while
        // Send would read the body to its end, which an accepted stream may not reach.
        using (var stream = await raw.OpenStream(first)) Assert.Equal(System.Net.HttpStatusCode.Unauthorized, stream.StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await raw.Send(HttpMethod.Get, $"db/players/{uid}", second)).status);

        // the game's sign-out ends its session at the server too
        client.auth.SignOut();
        // SignOut returns before the server has been told; without waiting for this task the read
        // below could arrive while the session still stands.
        await client.auth.signedOut;
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await raw.Send(HttpMethod.Get, $"db/players/{uid}", second)).status);
    }
}

public sealed class ServerSettingsTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the cases below write KEY where they want this
    /// random key.
    /// </summary>
    static readonly string goodKey = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    [Theory]
    [InlineData(null, null, null, "QUORVEL_TOKEN_KEY")]          // no built-in key to fall back on
    [InlineData("abcd", null, null, "shorter than 32 bytes")]    // too short to sign with
    [InlineData("not hex, not base64!", null, null, "QUORVEL_TOKEN_KEY")]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000", null, null, "too few different bytes")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", null, null, "too few different bytes")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef", null, null, "too few different bytes")]   // one pattern over and over
    [InlineData("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", null, null, "follow a pattern")]        // counting
    [InlineData("Y21unmJpwNVkj2PoCXBmUZR8RCJ6LAL7VMKaGYMkfdIhsY4jSG==", null, null, "too regular")]    // a passphrase in base64
    [InlineData("UXVpY2sgemVwaHlycyBibG93LCB2ZXhpbmcgZGFmdCBKaW0hIDQy", null, null, "plain text")]      // one with many letters
    [InlineData("KEY", "postgres", null, "QUORVEL_PG")]
    [InlineData("KEY", "mysql", null, "sqlite or postgres")]
    public void A_server_without_what_it_needs_refuses_to_start(string? key, string? storage, string? pg, string reason)
    {
        // A null key becomes an empty setting, while a null storage or connection string is passed
        // on as null.
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Quorvel:TokenKey"] = key == "KEY" ? goodKey : key ?? "",
            ["Quorvel:Storage"] = storage,
            ["Quorvel:Postgres"] = pg,
        }).Build();
        var e = Assert.Throws<InvalidOperationException>(() => ServerSettings.From(config));
        Assert.Contains(reason, e.Message);
        // Left out for the missing key and for the good one, where the fault lies in another
        // setting.
        if (key is { Length: > 0 } && key != "KEY") Assert.Contains("openssl rand -hex 32", e.Message);   // says how to make a good one
    }

    [Fact]
    public void A_weak_key_cannot_sign_tokens_however_it_is_handed_over()
    {
        // The constructor checks the key itself, so one that never went through
        // ServerSettings.From is refused as well.
        Assert.Throws<ArgumentException>(() => new SessionTokens(new byte[32], TimeSpan.FromHours(1)));
        // random keys pass: the rule leaves no room for bad luck
        for (int i = 0; i < 1000; i++) Assert.Null(SessionTokens.Weakness(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
    }

    [Fact]
    public void Settings_are_read_from_the_configuration()
    {
        // Two values are meant to come out changed: the capital in the storage name is lowered,
        // and 10 iterations are raised to the minimum.
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Quorvel:TokenKey"] = goodKey, ["Quorvel:Storage"] = "Postgres", ["Quorvel:Postgres"] = "Host=127.0.0.1",
            ["Quorvel:TokenMinutes"] = "5", ["Quorvel:MaxBodyBytes"] = "1000", ["Quorvel:PasswordIterations"] = "10",
        }).Build();
        var s = ServerSettings.From(config);
        // The key's 64 characters must be read as hex, giving 32 bytes; taken as base64 they would
        // give 48.
        Assert.Equal(32, s.tokenKey.Length);
        Assert.Equal("postgres", s.storage);
        Assert.Equal(TimeSpan.FromMinutes(5), s.tokenLifetime);
        Assert.Equal(1000, s.maxBodyBytes);
        Assert.Equal(Core.PasswordHashing.MIN_ITERATIONS, s.passwordIterations);   // never weaker than the game's own
    }
}
