/*
 * Starts a server per storage and drives it two ways: through Raw, which sends hand-made HTTP with
 * a chosen token and body, and through the game's own client. Each case first makes an anonymous
 * account, whose uid and token address its own records under db/. The refused requests then
 * follow, and a read with a good token shows that nothing was stored or changed. The last case
 * turns to writes that succeed and pins down key order, deletion, server time and shared boards.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Core;

namespace Quorvel.Server.Tests;

/// <summary>What a token may reach, and the writes the server refuses whole.</summary>
public sealed class AccessTests
{
    /// <summary>
    /// The nodes that hold one record per uid. The access case uses this list to seed, to build its
    /// paths and to check at the end, so a new per-user node is covered only once it is added here.
    /// </summary>
    static readonly string[] userNodes =
        [DatabasePaths.USERS, DatabasePaths.PLAYERS, DatabasePaths.OBJECTIVES, DatabasePaths.SPACESHIPS, DatabasePaths.RESOURCESTATS, DatabasePaths.COLONIES];

    /// <summary>
    /// Account a tries to reach the records of account b. The data of b is written first and read
    /// back last, so a refusal that still changed something would show.
    /// </summary>
    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_token_reaches_no_node_of_another_user_by_any_path(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage);
        using var raw = new Raw(server.url);
        var (a, tokenA) = await raw.Anonymous();
        var (b, tokenB) = await raw.Anonymous();
        Assert.NotEqual(a, b);
        // These writes have to succeed: without stored data for b, a read that answers "null"
        // further down would prove nothing.
        foreach (var node in userNodes)
            Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Put, $"db/{node}/{b}", tokenB, "{\"mine\":1}")).status);
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Put, $"db/leaderboards/top/{b}", tokenB, "5")).status);

        // Five spellings for each of the six nodes (the record, a child, a list index, and a climb
        // out of a's own record with plain and encoded dots) plus ten single ones make 40 paths.
        // The single ones cover whole nodes, the root, other letter case, a trailing slash and an
        // encoded slash.
        var paths = userNodes.SelectMany(n => new[] { $"{n}/{b}", $"{n}/{b}/mine", $"{n}/{b}/0", $"{n}/{a}/../{b}", $"{n}/{a}/%2E%2E/{b}" })
            .Concat([$"leaderboards/top/{b}", "players", "users", "leaderboards", $"players/{a}%2F..%2F{b}", $"PLAYERS/{b}", $"players/{b.ToLowerInvariant()}",
                     "", $"players/{b}/", $".info/{b}"])
            .ToList();
        foreach (var path in paths)
        {
            // Only "not OK" is asked for, because a foreign path and a malformed one may be
            // refused with different codes.
            Assert.NotEqual(HttpStatusCode.OK, (await raw.Send(HttpMethod.Put, "db/" + path, tokenA, "{\"taken\":1}")).status);
            // Here the path travels as a JSON key in the body, so URL handling on the way cannot
            // tidy it up as it could in the PUT above.
            Assert.NotEqual(HttpStatusCode.OK, (await raw.Send(HttpMethod.Post, "db", tokenA, new JsonObject { [path] = 1 }.ToJsonString())).status);
            if (!path.StartsWith("leaderboards/top/", StringComparison.Ordinal) && path != "leaderboards")   // scores are public to read
            {
                // A path that names nothing may answer OK with the body "null", as the lower-case
                // uid could, so a read fails the case only if it returns data.
                var (status, body) = await raw.Send(HttpMethod.Get, "db/" + path, tokenA);
                Assert.True(status != HttpStatusCode.OK || body == "null", $"{path} read by another user: {body}");
            }
        }
        // a uid in the body or the query is not who the caller is
        Assert.Equal(HttpStatusCode.Forbidden, (await raw.Send(HttpMethod.Post, "db?uid=" + b, tokenA, new JsonObject { [$"players/{b}"] = 1, ["uid"] = b }.ToJsonString())).status);

        // the game's own client refuses just the same
        using var client = server.Client();
        await client.auth.SignInAnonymouslyAsync();
        // The client turns the refusal into an exception. GetAsync does not pass it off as an
        // empty snapshot, which a caller could take for a player without a save.
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => client.database.GetAsync($"players/{b}"));
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => client.database.SetRawJsonAsync($"players/{b}", "{}"));
        // The batch pairs a permitted path with a forbidden one. The forbidden one has to sink
        // both, so the caller's own record must still be missing afterwards.
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => client.database.UpdateChildrenAsync(new Dictionary<string, object?> { [$"players/{client.session.Uid}"] = 1, [$"players/{b}"] = 2 }));
        Assert.False((await client.database.GetAsync($"players/{client.session.Uid}")).Exists);   // the update landed nowhere

        // Read with b's own token: the values seeded at the start must have outlived every attempt
        // above, whatever status those got.
        foreach (var node in userNodes)
            Assert.Equal("{\"mine\":1}", (await raw.Send(HttpMethod.Get, $"db/{node}/{b}", tokenB)).body);
        Assert.Equal("5", (await raw.Send(HttpMethod.Get, $"db/leaderboards/top/{b}", tokenB)).body);
    }

    /// <summary>
    /// One good token is shown to work, then variants that each spoil one thing about it are tried
    /// on a read, a write and a refresh.
    /// </summary>
    [Fact]
    public async Task Expired_forged_and_missing_tokens_are_refused()
    {
        await using var server = await ServerHost.StartAsync("sqlite");
        using var raw = new Raw(server.url);
        var (uid, token) = await raw.Anonymous();
        var path = $"db/players/{uid}";
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Get, path, token)).status);

        // The token has four parts joined by dots: uid, expiry in Unix milliseconds, session and
        // signature. The forged ones below are put together from these pieces.
        var parts = token.Split('.');
        // With the clock two hours back and a lifetime of one hour, the token issued below ran out
        // an hour ago, though its key, uid and session are right.
        var past = new FixedTime(DateTimeOffset.UtcNow.AddHours(-2));
        // the token's own session, so only the expiry or the key is wrong
        var (expired, _) = new SessionTokens(server.settings.tokenKey, TimeSpan.FromHours(1), past).Issue(uid, parts[2], long.MaxValue);
        // Same uid, same session and the real clock, but a random key, so the signature alone is
        // wrong.
        var (otherKey, _) = new SessionTokens(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32), TimeSpan.FromHours(1)).Issue(uid, parts[2], long.MaxValue);
        var otherUid = LocalAuthService.NewUid();
        // Besides the two wrongly issued tokens: an empty one, plain text, a good one made a
        // character longer or shorter, and two whose signed fields were changed. 3_600_000 ms
        // moves the expiry one hour on.
        string[] refused =
        [
            expired, otherKey, "", "garbage", token + "x", token[..^1],
            string.Join('.', otherUid, parts[1], parts[2], parts[3]),                               // someone else's uid under this signature
            string.Join('.', parts[0], (long.Parse(parts[1]) + 3_600_000).ToString(), parts[2], parts[3]),   // a later expiry
        ];
        foreach (var bad in refused)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await raw.Send(HttpMethod.Get, path, bad)).status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await raw.Send(HttpMethod.Put, path, bad, "{\"x\":1}")).status);
            // Refresh is tried as well, since a bad token accepted there could be exchanged for a
            // good one.
            Assert.Equal(HttpStatusCode.Unauthorized, (await raw.Send(HttpMethod.Post, "auth/refresh", bad, "{}")).status);
        }
        // No token at all is a case of its own, apart from the empty string in the list.
        Assert.Equal(HttpStatusCode.Unauthorized, (await raw.Send(HttpMethod.Get, path, null)).status);
        // The untouched token still works after all the refusals, and "null" shows that none of
        // the refused PUTs stored its {"x":1}.
        Assert.Equal("null", (await raw.Send(HttpMethod.Get, path, token)).body);
    }

    /// <summary>
    /// A clock that stands still at the given moment. SessionTokens takes its time from it, which
    /// lets the case issue an expired token without waiting.
    /// </summary>
    sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The body limit is lowered to 64 KiB so that a small text is already too large. Broken JSON
    /// must answer 400 and an oversized body 413.
    /// </summary>
    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Malformed_and_oversized_writes_are_refused_and_store_nothing(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage, s => s.maxBodyBytes = 64 * 1024);
        using var raw = new Raw(server.url);
        var (uid, token) = await raw.Anonymous();
        var path = $"players/{uid}";
        // 70 * 1024 characters and 8 for the JSON around them make 71,688 bytes, over the limit of
        // 65,536. The text is valid JSON, so only its size can be the reason for the refusal.
        var big = "{\"a\":\"" + new string('x', 70 * 1024) + "\"}";
        // 200 arrays inside each other, with every bracket closed: the syntax is right and only
        // the depth is left to refuse.
        var deep = string.Concat(Enumerable.Repeat("[", 200)) + string.Concat(Enumerable.Repeat("]", 200));
        (HttpMethod method, string target, string body, HttpStatusCode status)[] cases =
        [
            (HttpMethod.Put, "db/" + path, "{\"level\":", HttpStatusCode.BadRequest),
            (HttpMethod.Put, "db/" + path, "{level: 3}", HttpStatusCode.BadRequest),
            (HttpMethod.Put, "db/" + path, "", HttpStatusCode.BadRequest),
            (HttpMethod.Put, "db/" + path, "null", HttpStatusCode.BadRequest),
            (HttpMethod.Put, "db/" + path, "{\"a\":1} {\"b\":2}", HttpStatusCode.BadRequest),
            (HttpMethod.Put, "db/" + path, deep, HttpStatusCode.BadRequest),
            (HttpMethod.Put, "db/" + path, big, HttpStatusCode.RequestEntityTooLarge),
            (HttpMethod.Post, "db", "{\"" + path + "\":", HttpStatusCode.BadRequest),
            (HttpMethod.Post, "db", "[1,2]", HttpStatusCode.BadRequest),
            (HttpMethod.Post, "db", "{\"" + path + "\":" + big + "}", HttpStatusCode.RequestEntityTooLarge),
            (HttpMethod.Post, "auth/email/create", "{\"email\":", HttpStatusCode.BadRequest),
        ];
        foreach (var (method, target, body, status) in cases)
        {
            var (got, answer) = await raw.Send(method, target, token, body);
            Assert.Equal(status, got);
            Assert.Contains("error", answer);
            // Read after each case and not once at the end, so a write that slipped through is
            // pinned to the body that caused it.
            Assert.Equal("null", (await raw.Send(HttpMethod.Get, "db/" + path, token)).body);
        }

        using var client = server.Client();
        await client.auth.SignInAnonymouslyAsync();
        var own = $"players/{client.session.Uid}";
        // ThrowsAnyAsync also accepts subclasses, which is needed because the System.Text.Json
        // reader throws a type derived from JsonException. The next check wants exactly
        // ServerFullException.
        await Assert.ThrowsAnyAsync<JsonException>(() => client.database.SetRawJsonAsync(own, "{\"level\":"));
        await Assert.ThrowsAsync<ServerFullException>(() => client.database.SetRawJsonAsync(own, big));
        Assert.False((await client.database.GetAsync(own)).Exists);
    }

    /// <summary>
    /// Each row is a label for the failure message and a JSON text. A doubled backslash before u
    /// leaves a JSON escape, so those bytes are plain ASCII and the flaw appears only once the
    /// string is unescaped. The \x rows are wrong in the bytes themselves.
    /// </summary>
    public static TheoryData<string, string> BrokenTexts => new()
    {
        // what the JSON says, and its bytes (\x.. for a raw byte)
        { "a lone high surrogate", "{\"name\":\"\\ud800\"}" },
        { "a lone low surrogate", "{\"name\":\"\\udc00x\"}" },
        { "a pair the wrong way round", "{\"name\":\"\\udc00\\ud800\"}" },
        { "NUL in a string", "{\"name\":\"a\\u0000b\"}" },
        { "NUL in a key", "{\"a\\u0000\":1}" },
        { "a lone surrogate in a key", "{\"\\ud83d\":1}" },
        { "deep in a list", "{\"list\":[\"ok\",{\"x\":\"\\ud800\"}]}" },
        { "bytes that are not UTF-8", "{\"name\":\"\\xff\\xfe\"}" },
        { "a surrogate written as UTF-8", "{\"name\":\"\\xed\\xa0\\x80\"}" },
    };

    /// <summary>
    /// Turns a row into bytes. The capture group makes Split keep the \x.. marks as parts of their
    /// own, so a\xffb gives "a", "\xff", "b" and then 61 FF 62. Only lower-case hex digits are
    /// matched.
    /// </summary>
    static byte[] Bytes(string text) =>
        [.. System.Text.RegularExpressions.Regex.Split(text, @"(\\x[0-9a-f]{2})").SelectMany(part =>
            part.StartsWith("\\x", StringComparison.Ordinal) ? [Convert.ToByte(part[2..], 16)] : Encoding.UTF8.GetBytes(part))];

    [Theory, MemberData(nameof(BrokenTexts))]
    public async Task Text_that_is_not_well_formed_unicode_is_refused_on_both_backends(string what, string json)
    {
        // The rows supply only the text, so the storages are looped over here. PostgreSQL takes
        // part only when ServerHost.Postgres is set.
        foreach (var storage in ServerHost.Postgres == null ? new[] { "sqlite" } : ["sqlite", "postgres"])
        {
            await using var server = await ServerHost.StartAsync(storage);
            using var raw = new Raw(server.url);
            var (uid, token) = await raw.Anonymous();
            var path = $"players/{uid}";
            var body = Bytes(json);
            // The same JSON as the value of one path in an update, so the text is also checked
            // when it sits a level deeper.
            var update = Bytes("{\"" + path + "\":" + json + "}");
            foreach (var (method, target, bytes) in new[] { (HttpMethod.Put, "db/" + path, body), (HttpMethod.Post, "db", update), (HttpMethod.Post, "auth/email/create", body) })
            {
                var (status, answer, _) = await raw.SendFull(method, target, token, bytes);
                // Assert.True with a message, because a bare status mismatch would not say which
                // storage, text and target failed.
                Assert.True(status == HttpStatusCode.BadRequest, $"{storage}, {what}, {target}: {(int)status} {answer}");
            }
            Assert.Equal("null", (await raw.Send(HttpMethod.Get, "db/" + path, token)).body);

            // whole characters outside the basic plane are text like any other
            var fine = "{\"name\":\"\\ud83d\\ude80 j\u00fcrgen\"}";
            // The escaped pair d83d de80 is the single character U+1F680, and the u with dots is
            // sent as plain UTF-8. This guards against a check that refuses surrogates even when
            // they are paired.
            Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Put, "db/" + path, token, fine)).status);
            // Both sides are parsed and written again, so a server that returns the character
            // itself where an escape was sent still counts as equal.
            Assert.Equal(JsonNode.Parse(fine)!.ToJsonString(), JsonNode.Parse((await raw.Send(HttpMethod.Get, "db/" + path, token)).body)!.ToJsonString());
        }
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Reads_and_writes_follow_the_node_rules(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage);
        using var client = server.Client();
        await client.auth.SignInAnonymouslyAsync();
        var db = client.database;
        var uid = client.session.Uid!;
        var colonies = $"player-colonies/{uid}";

        // One update writes four paths together. Key 10 is given before key 2 so that the order
        // read back cannot simply be the order of writing.
        await db.UpdateChildrenAsync(new Dictionary<string, object?>
        {
            [colonies + "/10"] = new Dictionary<string, object?> { ["index"] = 10 },
            [colonies + "/2"] = new Dictionary<string, object?> { ["index"] = 2 },
            [colonies + "/b"] = "text",
            [$"users/{uid}"] = new Dictionary<string, object?> { ["uid"] = uid, ["lastLogin"] = ServerValue.Timestamp },
        });
        var snap = await db.GetAsync(colonies);
        // Whole-number keys come first, by value, then text keys. Plain text order would put "10"
        // before "2".
        Assert.Equal(["2", "10", "b"], snap.children.Select(c => c.key));
        Assert.Equal("{\"index\":2}", (await db.GetAsync(colonies + "/2")).rawJson);
        long stamp = (long)JsonNode.Parse((await db.GetAsync($"users/{uid}/lastLogin")).rawJson!)!;
        // The timestamp placeholder must have become a number of Unix milliseconds. A minute
        // either way allows for the time the calls take.
        Assert.InRange(stamp, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.AddMinutes(1).ToUnixTimeMilliseconds());

        // Writing null deletes the child, while a write to a deeper path changes that value inside
        // the stored record: index goes from 2 to 3 and key 2 stays.
        await db.SetValueAsync(colonies + "/b", null);
        await db.SetRawJsonAsync(colonies + "/2/index", "3");
        Assert.Equal(["2", "10"], (await db.GetAsync(colonies)).children.Select(c => c.key));
        Assert.Equal("{\"index\":3}", (await db.GetAsync(colonies + "/2")).rawJson);
        // Reading below a child that was never written gives an empty snapshot, not an exception.
        Assert.False((await db.GetAsync(colonies + "/7/deeper")).Exists);

        // scores of all players come together under their board (a new board: the test database outlives runs)
        var top = "top" + Guid.NewGuid().ToString("N");
        await db.SetValueAsync($"leaderboards/{top}/{uid}", 42);
        using var other = server.Client();
        await other.auth.SignInAnonymouslyAsync();
        await other.database.SetValueAsync($"leaderboards/{top}/{other.session.Uid}", 7);
        var board = await other.database.GetAsync("leaderboards/" + top);
        // Each player wrote only their own score, yet the second one reads both. Uids are text
        // keys and come back in ordinal order, whoever wrote first.
        Assert.Equal(new[] { uid, other.session.Uid! }.Order(StringComparer.Ordinal), board.children.Select(c => c.key));

        // Null on the parent removes the children with it, so no empty node is left to read.
        await db.SetValueAsync(colonies, null);
        Assert.False((await db.GetAsync(colonies)).Exists);
    }
}
