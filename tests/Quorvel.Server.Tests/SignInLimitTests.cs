/*
 * Checks two separate brakes on account calls: the wait an account gets after wrong passwords, and
 * the rate limits per address, per sign-up and per e-mail address. Each test starts a server with
 * all rate limits lifted and then lowers at most the one it is about, so a 429 can be traced to
 * one cause. The error code tells the brakes apart: TOO_MANY_REQUESTS for the wait, RATE_LIMITED
 * for the limits. Calls go through Raw, which shows the status and Retry-After as sent.
 */
using System.Net;
using System.Text.Json.Nodes;
using Quorvel.Core;

namespace Quorvel.Server.Tests;

/// <summary>Guessing and flooding: the slow-down after wrong passwords holds for guesses sent at once, and the rate limits answer 429 with when to come back.</summary>
public sealed class SignInLimitTests
{
    /// <summary>
    /// The code is null when the answer has no such field, as after a successful call. The body
    /// must be JSON even on a refusal, or parsing throws and the test fails there.
    /// </summary>
    static async Task<(HttpStatusCode status, int? code, long? retryAfter)> Call(Raw raw, string route, string email, string password)
    {
        var (status, body, wait) = await raw.SendFull(HttpMethod.Post, route, null,
            System.Text.Encoding.UTF8.GetBytes(new JsonObject { ["email"] = email, ["password"] = password }.ToJsonString()));
        return (status, JsonNode.Parse(body)?["code"]?.GetValue<int>(), wait);
    }

    static Task<(HttpStatusCode status, int? code, long? retryAfter)> SignIn(Raw raw, string email, string password) => Call(raw, "auth/email/signin", email, password);

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Wrong_passwords_sent_at_once_all_count_and_the_right_one_among_them_does_not_get_in(string storage)
    {
        var clock = new ManualClock();
        await using var server = await ServerHost.StartAsync(storage, s =>
        {
            s.clock = clock;
            ServerHost.NoRateLimits(s);
        });
        using var raw = new Raw(server.url);
        var mail = ServerHost.Mail();
        Assert.Equal(HttpStatusCode.OK, (await Call(raw, "auth/email/create", mail, "secret1")).status);

        // All the calls are started before any is awaited, so they overlap at the server; sent one
        // by one they would not show whether concurrent guesses escape the count.
        var guesses = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => SignIn(raw, mail, "wrong" + i)));
        // only the free attempts were checked: every other guess waited for its turn and found the account waiting
        Assert.Equal(LocalAuthService.FREE_ATTEMPTS, guesses.Count(g => g.code == AuthErrors.WRONG_PASSWORD));
        // The wait can be compared exactly because the manual clock stands still; on a running
        // clock the later answers would name less than the full delay.
        Assert.All(guesses.Where(g => g.code != AuthErrors.WRONG_PASSWORD), g =>
            Assert.Equal((HttpStatusCode.TooManyRequests, AuthErrors.TOO_MANY_REQUESTS, (long?)LocalAuthService.FIRST_DELAY.TotalSeconds), g));

        // The right password, 17th in the count from zero, gets the same answer as the rest, so a
        // guesser cannot tell it apart during the wait.
        var mixed = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => SignIn(raw, mail, i == 17 ? "secret1" : "wrong" + i)));
        Assert.All(mixed, g => Assert.Equal(AuthErrors.TOO_MANY_REQUESTS, g.code));

        // once the wait is over the right password gets in, and the count starts again
        clock.Advance(LocalAuthService.FIRST_DELAY);
        Assert.Equal(HttpStatusCode.OK, (await SignIn(raw, mail, "secret1")).status);
        // One more slip is answered as a plain wrong password and the right one gets in straight
        // after, with no new wait: the earlier failures no longer count.
        Assert.Equal(AuthErrors.WRONG_PASSWORD, (await SignIn(raw, mail, "wrong")).code);
        Assert.Equal(HttpStatusCode.OK, (await SignIn(raw, mail, "secret1")).status);
    }

    [Fact]
    public async Task Account_calls_from_one_address_are_limited_and_told_when_to_come_back()
    {
        await using var server = await ServerHost.StartAsync("sqlite", s =>
        {
            ServerHost.NoRateLimits(s);
            // The anonymous sign-in and the three renewals use up the four, so the next account
            // call is refused whatever its route.
            s.authPerAddress = 4;
            s.authWindow = TimeSpan.FromMilliseconds(700);
        });
        using var raw = new Raw(server.url);
        var (uid, token) = await raw.Anonymous();
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Post, "auth/refresh", token, "{}")).status);

        // The body names neither e-mail nor password, yet the answer is 429: the limit comes
        // before any complaint about the content.
        var refused = await raw.SendFull(HttpMethod.Post, "auth/email/signin", null, "{}"u8.ToArray());
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.status);
        Assert.Equal(AuthErrors.RATE_LIMITED, JsonNode.Parse(refused.body)!["code"]!.GetValue<int>());
        // At most 700 ms of the window are left, and Retry-After counts whole seconds, so the wait
        // is rounded up; a 0 would send the caller back too early.
        Assert.Equal(1, refused.retryAfter);
        // the game's client hears when to try again
        using var client = server.Client();
        var e = await Assert.ThrowsAsync<AuthException>(() => client.auth.SignInAnonymouslyAsync());
        Assert.Equal(AuthErrors.RATE_LIMITED, e.ErrorCode);
        Assert.InRange(e.RetryAfter, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        // the database is not an account call
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Get, $"db/players/{uid}", token)).status);

        // Outlasts the 700 ms window, after which the same token is served again.
        await Task.Delay(800);
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Post, "auth/refresh", token, "{}")).status);
    }

    [Fact]
    public async Task New_accounts_from_one_address_are_limited_but_returning_players_are_not()
    {
        await using var server = await ServerHost.StartAsync("sqlite", s =>
        {
            ServerHost.NoRateLimits(s);
            // The guest and the e-mail account below take two of the five, which leaves three for
            // the flood.
            s.signUpsPerAddress = 5;
        });
        using var raw = new Raw(server.url);
        using var guest = server.Client();
        var returning = (await guest.auth.SignInAnonymouslyAsync()).uid;
        var mail = ServerHost.Mail();
        Assert.Equal(HttpStatusCode.OK, (await Call(raw, "auth/email/create", mail, "secret1")).status);

        // a flood of sign-ups at once: the rest of the window's accounts are made, no more
        var flood = await Task.WhenAll(Enumerable.Range(0, 60).Select(_ => raw.SendFull(HttpMethod.Post, "auth/anonymous", null, "{}"u8.ToArray())));
        Assert.Equal(3, flood.Count(f => f.status == HttpStatusCode.OK));
        Assert.All(flood.Where(f => f.status != HttpStatusCode.OK), f => Assert.Equal((HttpStatusCode.TooManyRequests, true), (f.status, f.retryAfter > 0)));
        // Creating by e-mail draws on the same allowance as anonymous sign-ups. The pattern with
        // var matches whatever comes, so it only names the result, to compare it without its
        // Retry-After.
        Assert.Equal((HttpStatusCode.TooManyRequests, AuthErrors.RATE_LIMITED), (await Call(raw, "auth/email/create", ServerHost.Mail(), "secret1")) is var r ? (r.status, r.code) : default);

        // accounts already made are reached as before
        guest.auth.SignOut();
        // The guest's client finds its old account again, so this sign-in is not counted as a new
        // one although the allowance is spent.
        Assert.Equal(returning, (await guest.auth.SignInAnonymouslyAsync()).uid);
        Assert.Equal(HttpStatusCode.OK, (await SignIn(raw, mail, "secret1")).status);
    }

    [Fact]
    public async Task Calls_naming_one_e_mail_address_are_limited_wherever_they_come_from()
    {
        await using var server = await ServerHost.StartAsync("sqlite", s =>
        {
            ServerHost.NoRateLimits(s);
            // Creating the account counts too: create, sign-in and wrong sign-in make three, and
            // the fourth call is refused even with the right password.
            s.authPerAccount = 3;
        });
        using var raw = new Raw(server.url);
        var mail = ServerHost.Mail();
        var other = ServerHost.Mail();
        Assert.Equal(HttpStatusCode.OK, (await Call(raw, "auth/email/create", mail, "secret1")).status);
        Assert.Equal(HttpStatusCode.OK, (await Call(raw, "auth/email/create", other, "secret1")).status);
        Assert.Equal(HttpStatusCode.OK, (await SignIn(raw, mail, "secret1")).status);
        Assert.Equal(AuthErrors.WRONG_PASSWORD, (await SignIn(raw, " " + mail.ToUpperInvariant(), "wrong")).code);   // one address, however written

        var refused = await SignIn(raw, mail, "secret1");
        Assert.Equal((HttpStatusCode.TooManyRequests, AuthErrors.RATE_LIMITED), (refused.status, refused.code));
        // The clock runs here, so only the range of the wait is known, not its exact value.
        Assert.True(refused.retryAfter is > 0 and <= 60);
        // This address has used one call of its three. That it is served from the same machine
        // shows the limit belongs to the e-mail address and not to the caller.
        Assert.Equal(HttpStatusCode.OK, (await SignIn(raw, other, "secret1")).status);
    }
}
