/*
 * Tests the store through HTTP requests, through the game's client and, for tables of an older
 * layout, directly. The first half checks the size limit for each user: writes past the total are
 * refused whole, while deleting and shrinking pass even when the user is already over. The second
 * half sends many writes at once into nodes that do not exist yet, through one server and then
 * through two on one database, and looks for each acknowledged write afterwards. WriteAtOnce and
 * AllThere belong together: the first names the children by tag and index, and the second expects
 * those same names and values.
 */
using System.Net;
using System.Text.Json.Nodes;
using Quorvel.Core;

namespace Quorvel.Server.Tests;

/// <summary>What the store holds for a user: within a size limit, and every acknowledged write, however many come at once and through however many servers.</summary>
public sealed class StorageTests
{
    /// <summary>
    /// The JSON around the filler adds 11 characters, so Blob(15_000) is 15,011 bytes long.
    /// </summary>
    static string Blob(int bytes) => "{\"blob\":\"" + new string('x', bytes) + "\"}";

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_user_stores_no_more_than_the_limit_but_may_always_shrink(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage, s =>
        {
            s.maxUserBytes = 40_000;
            // Stays above the largest body sent here, 30,011 bytes, so a refusal comes from the
            // stored total and not from the size of one request.
            s.maxBodyBytes = 64 * 1024;
        });
        using var raw = new Raw(server.url);
        var (uid, token) = await raw.Anonymous();
        var (other, otherToken) = await raw.Anonymous();
        // Leaving who empty addresses the first user's own node; passing a uid addresses that
        // user's.
        string Db(string node, string who = "") => $"db/{node}/{(who == "" ? uid : who)}";

        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Put, Db("players"), token, Blob(15_000))).status);
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Put, Db("player-colonies"), token, Blob(15_000))).status);
        // The steps run in order, each on what the earlier ones left. Two nodes of 15,011 bytes
        // make 30,022, so a third would reach 45,033 of 40,000. In the update of two paths either
        // would fit alone, but together they come to 41,044. After players shrinks to 14,011,
        // objectives of 9,011 bring the total to 38,033, which fits only if nothing of the refused
        // writes was kept; growing them to 12,011 would make 41,033.
        var board = "leaderboards/top" + Guid.NewGuid().ToString("N");
        (HttpMethod method, string path, string body, HttpStatusCode status)[] steps =
        [
            (HttpMethod.Put, Db("player-objectives"), Blob(15_000), HttpStatusCode.RequestEntityTooLarge),        // a new node past the total
            (HttpMethod.Put, Db("players") + "/more", Blob(15_000), HttpStatusCode.RequestEntityTooLarge),        // growing a node past it
            (HttpMethod.Post, "db", new JsonObject { [$"users/{uid}"] = JsonNode.Parse(Blob(5_000)), [$"player-spaceships/{uid}"] = JsonNode.Parse(Blob(6_000)) }.ToJsonString(), HttpStatusCode.RequestEntityTooLarge),
            (HttpMethod.Put, $"db/{board}/{uid}", Blob(15_000), HttpStatusCode.RequestEntityTooLarge),             // scores count too
            (HttpMethod.Put, Db("players"), Blob(14_000), HttpStatusCode.OK),                                      // smaller is always fine
            (HttpMethod.Put, Db("player-objectives"), Blob(9_000), HttpStatusCode.OK),                             // up to the limit
            (HttpMethod.Put, Db("player-objectives"), Blob(12_000), HttpStatusCode.RequestEntityTooLarge),
            (HttpMethod.Put, Db("player-objectives", other), Blob(15_000), HttpStatusCode.Forbidden),             // (someone else's node)
        ];
        foreach (var (method, path, body, status) in steps)
        {
            // Both nodes are read before each step, because a refused write must leave them
            // exactly as they were, and not half written or emptied.
            var before = (await raw.Send(HttpMethod.Get, Db("players"), token)).body + (await raw.Send(HttpMethod.Get, Db("player-objectives"), token)).body;
            var (got, answer) = await raw.Send(method, path, token, body);
            Assert.True(status == got, $"{method} {path}: {(int)got} {answer}");
            if (got != HttpStatusCode.OK)
                Assert.Equal(before, (await raw.Send(HttpMethod.Get, Db("players"), token)).body + (await raw.Send(HttpMethod.Get, Db("player-objectives"), token)).body);
        }

        // another user has a limit of their own
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Put, Db("players", other), otherToken, Blob(30_000))).status);

        // once over a lower limit (set after the fact), deleting and shrinking still work, growing does not
        await server.StopAsync();
        // About 38,033 bytes are stored by now, far over the new limit, so even a node of 21 bytes
        // is refused. Deleting the colonies leaves 23,022, still over, and has to pass because the
        // total falls. The token and the address in raw stay in use, so both must outlive the
        // restart.
        server.settings.maxUserBytes = 10_000;
        await server.StartAsync();
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await raw.Send(HttpMethod.Put, Db("users"), token, Blob(10))).status);
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Post, "db", token, new JsonObject { [$"player-colonies/{uid}"] = null }.ToJsonString())).status);
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Put, Db("players"), token, Blob(100))).status);

        // the game's client hears the refusal as a full store, not as a lost server
        using var client = server.Client();
        // This signs in a new account with nothing stored, so the 20,011 bytes alone exceed the
        // limit of 10,000.
        await client.auth.SignInAnonymouslyAsync();
        await Assert.ThrowsAsync<ServerFullException>(() => client.database.SetRawJsonAsync($"players/{client.session.Uid}", Blob(20_000)));
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_store_from_before_sizes_were_kept_counts_what_it_already_holds(string storage)
    {
        // the tables as they were: a user's node with no owner or size beside it
        var uid = Core.LocalAuthService.NewUid();
        var old = Blob(30_000);
        // The host is never started: it only supplies settings, and the test opens the store from
        // them itself, after the old table has been made.
        await using var host = new ServerHost(storage, s => s.maxUserBytes = 40_000);
        var settings = host.settings;
        // The old table gets a schema of its own under a random name, so it cannot collide with
        // the nodes table the other tests use in the same database.
        var schema = "old_" + Guid.NewGuid().ToString("N")[..12];
        if (storage == "sqlite")
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + settings.sqlitePath);
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE nodes (path TEXT PRIMARY KEY NOT NULL, json TEXT NOT NULL); INSERT INTO nodes VALUES ($p, $j)";
            cmd.Parameters.AddWithValue("$p", "players/" + uid);
            cmd.Parameters.AddWithValue("$j", old);
            cmd.ExecuteNonQuery();
        }
        else
        {
            await using var c = new Npgsql.NpgsqlConnection(settings.postgres);
            await c.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand(
                $"CREATE SCHEMA {schema}; CREATE TABLE {schema}.nodes (path TEXT COLLATE \"C\" PRIMARY KEY, json JSONB NOT NULL); INSERT INTO {schema}.nodes VALUES (@p, @j::jsonb)", c);
            cmd.Parameters.AddWithValue("p", "players/" + uid);
            cmd.Parameters.AddWithValue("j", old);
            await cmd.ExecuteNonQueryAsync();
            // Set only after the table is filled, which names its schema explicitly. From here on
            // the store finds the old table by its plain name through the search path.
            settings.postgres = new Npgsql.NpgsqlConnectionStringBuilder(settings.postgres) { SearchPath = schema }.ConnectionString;
        }
        try
        {
            using var store = await settings.OpenStoreAsync();
            // The old node counts 30,011 bytes, so 15,011 more make 45,022 and are refused, while
            // the 5,011 of the next write make 35,022 and fit. If the old node were counted as
            // nothing, the first write would pass and fail the test.
            await Assert.ThrowsAsync<StorageQuotaException>(() => store.WriteAsync([(["player-colonies", uid], JsonNode.Parse(Blob(15_000)))], settings.maxUserBytes));
            await store.WriteAsync([(["player-colonies", uid], JsonNode.Parse(Blob(5_000)))], settings.maxUserBytes);
            // Both sides are written out from parsed JSON, so spacing that JSONB changes does not
            // matter.
            Assert.Equal(JsonNode.Parse(old)!.ToJsonString(), (await store.ReadAsync(["players", uid]))!.ToJsonString());
        }
        finally
        {
            if (storage == "postgres")
            {
                // The store is disposed on leaving the try block, so it is closed before its
                // schema is dropped.
                await using var c = new Npgsql.NpgsqlConnection(ServerHost.Postgres);
                await c.OpenAsync();
                await using var drop = new Npgsql.NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
                await drop.ExecuteNonQueryAsync();
            }
        }
    }

    /// <summary>Writes of one user at once into children of a node that does not exist yet.</summary>
    static async Task WriteAtOnce(Raw raw, string token, string uid, string tag, int count) =>
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            // half as single writes, half as updates of several paths, as the game sends both
            var (status, body) = i % 2 == 0
                ? await raw.Send(HttpMethod.Put, $"db/player-colonies/{uid}/{tag}{i}", token, "{\"n\":" + i + "}")
                : await raw.Send(HttpMethod.Post, "db", token, new JsonObject { [$"player-colonies/{uid}/{tag}{i}/n"] = i, [$"player-objectives/{uid}/{tag}{i}"] = i }.ToJsonString());
            // A write counts as acknowledged only with this status, and AllThere relies on all
            // count writes having got it.
            Assert.True(status == HttpStatusCode.OK, $"write {i}: {(int)status} {body}");
        }));

    static void AllThere(string colonies, string objectives, string tag, int count)
    {
        var c = JsonNode.Parse(colonies)!.AsObject();
        var o = JsonNode.Parse(objectives)!.AsObject();
        // An even index wrote only a colony child, an odd one also an objective: c4 needs n = 4 in
        // the colonies, c5 needs n = 5 there and 5 in the objectives. A missing child reads as
        // null, which differs from the index and so counts as lost.
        var lost = Enumerable.Range(0, count).Where(i => c[tag + i]?["n"]?.GetValue<int>() != i || (i % 2 == 1 && o[tag + i]?.GetValue<int>() != i)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {count} acknowledged writes lost: {string.Join(", ", lost.Take(20))}");
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Acknowledged_writes_into_a_new_node_at_once_are_all_kept(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage);
        using var raw = new Raw(server.url);
        var (uid, token) = await raw.Anonymous();
        // All 400 writes may find the parent missing. If two of them each created it from what
        // they had read, the later would wipe out the earlier one's child, and AllThere would
        // report it.
        await WriteAtOnce(raw, token, uid, "c", 400);
        AllThere((await raw.Send(HttpMethod.Get, $"db/player-colonies/{uid}", token)).body, (await raw.Send(HttpMethod.Get, $"db/player-objectives/{uid}", token)).body, "c", 400);
    }

    [Theory, PostgresData]
    public async Task Two_servers_on_one_database_lose_nothing_and_read_each_others_writes(string storage)
    {
        // Both servers share the key, so a token issued by one is accepted by the other.
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        await using var a = await ServerHost.StartAsync(storage, s => s.tokenKey = key);
        await using var b = await ServerHost.StartAsync(storage, s => s.tokenKey = key);
        using var rawA = new Raw(a.url);
        using var rawB = new Raw(b.url);

        // players split over both servers, each writing through one while the other writes too
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(async i => (i, who: await (i % 2 == 0 ? rawA : rawB).Anonymous())));
        // Each player's 60 writes go half through either server into the same parent node. The
        // tags a and b keep the children apart, so no write has a reason to replace another.
        await Task.WhenAll(players.Select(p => Task.WhenAll(
            WriteAtOnce(rawA, p.who.token, p.who.uid, "a", 30),
            WriteAtOnce(rawB, p.who.token, p.who.uid, "b", 30))));
        foreach (var (i, (uid, token)) in players)
        {
            // Reads go through the server the player did not sign in on: even players signed in
            // through A and are read through B.
            var other = i % 2 == 0 ? rawB : rawA;
            var colonies = (await other.Send(HttpMethod.Get, $"db/player-colonies/{uid}", token)).body;
            var objectives = (await other.Send(HttpMethod.Get, $"db/player-objectives/{uid}", token)).body;
            AllThere(colonies, objectives, "a", 30);
            AllThere(colonies, objectives, "b", 30);
        }

        // a sign-out through one server ends the session on the other as well
        var (_, ended) = players[0].who;
        Assert.Equal(HttpStatusCode.OK, (await rawA.Send(HttpMethod.Post, "auth/signout", ended, "{}")).status);
        // The other server may accept the token until it next rechecks the session, so the refusal
        // is awaited for that interval and five seconds more.
        await ServerHost.Until(async () => (await rawB.Send(HttpMethod.Get, $"db/players/{players[0].who.uid}", ended)).status == HttpStatusCode.Unauthorized,
            "the other server to refuse the ended session", seconds: (int)b.settings.sessionRecheck.TotalSeconds + 5);
    }
}
