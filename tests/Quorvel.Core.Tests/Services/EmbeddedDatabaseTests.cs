using System.Text.Json.Nodes;

namespace Quorvel.Core.Tests;

public class EmbeddedDatabaseTests : IDisposable
{
    readonly ServicesFixture f = new();
    readonly string uid;

    public EmbeddedDatabaseTests()
    {
        uid = f.services.auth.SignInAnonymouslyAsync().Result.uid;
    }

    public void Dispose() => f.Dispose();

    IRealtimeDatabase Db => f.services.database;

    [Fact]
    public async Task Raw_json_reads_back_as_written_and_a_missing_node_is_not_an_error()
    {
        const string json = "{\"elapsed\":12,\"credits\":1.5E-05,\"name\":\"ü\",\"list\":[1,2.25]}";
        await Db.SetRawJsonAsync("players/" + uid, json);

        Assert.Equal(json, (await Db.GetAsync("players/" + uid)).rawJson);
        var missing = await Db.GetAsync("player-objectives/" + uid);
        Assert.False(missing.Exists);
        Assert.Empty(missing.children);
    }

    [Fact]
    public async Task Writes_below_and_above_a_stored_node_keep_one_consistent_tree()
    {
        await Db.SetRawJsonAsync("users/" + uid, "{\"uid\":\"x\",\"email\":\"\",\"provider\":1}");
        await Db.SetValueAsync("users/" + uid + "/email", "a@b.co");
        await Db.SetValueAsync("users/" + uid + "/provider", 3);

        Assert.Equal("{\"uid\":\"x\",\"email\":\"a@b.co\",\"provider\":3}", (await Db.GetAsync("users/" + uid)).rawJson);
        Assert.Equal("\"a@b.co\"", (await Db.GetAsync("users/" + uid + "/email")).rawJson);

        await Db.SetRawJsonAsync("player-colonies/" + uid + "/0", "{\"index\":0}");
        await Db.SetRawJsonAsync("player-colonies/" + uid, "{\"5\":{\"index\":5}}");
        Assert.False((await Db.GetAsync("player-colonies/" + uid + "/0")).Exists);
        Assert.Equal("{\"index\":5}", (await Db.GetAsync("player-colonies/" + uid + "/5")).rawJson);
    }

    [Fact]
    public async Task Children_come_in_key_order_numbers_first_by_value()
    {
        foreach (var k in new[] { "10", "2", "0", "b", "1", "a" })
            await Db.SetRawJsonAsync("player-colonies/" + uid + "/" + k, "{\"k\":\"" + k + "\"}");

        var snap = await Db.GetAsync("player-colonies/" + uid);

        Assert.Equal(["0", "1", "2", "10", "a", "b"], snap.children.Select(c => c.key));
        Assert.Equal("{\"k\":\"10\"}", snap.children[3].rawJson);
    }

    [Fact]
    public async Task An_update_writes_all_paths_or_none()
    {
        var other = LocalAuthService.NewUid();
        await Db.UpdateChildrenAsync(new Dictionary<string, object?> { ["/players/" + uid] = new Dictionary<string, object?> { ["a"] = 1 } });

        await Assert.ThrowsAnyAsync<Exception>(() => Db.UpdateChildrenAsync(new Dictionary<string, object?>
        {
            ["/players/" + uid] = new Dictionary<string, object?> { ["a"] = 2 },
            ["/players/" + other] = new Dictionary<string, object?> { ["a"] = 3 },
        }));

        Assert.Equal("{\"a\":1}", (await Db.GetAsync("players/" + uid)).rawJson);
    }

    [Fact]
    public async Task Values_drop_missing_keys_and_take_the_server_time()
    {
        await Db.UpdateChildrenAsync(new Dictionary<string, object?>
        {
            ["/users/" + uid] = new Dictionary<string, object?> { ["uid"] = uid, ["name"] = null, ["provider"] = 1, ["timestamp"] = ServerValue.Timestamp },
        });

        var node = JsonNode.Parse((await Db.GetAsync("users/" + uid)).rawJson!)!.AsObject();
        Assert.Equal(["uid", "provider", "timestamp"], node.Select(kv => kv.Key));
        Assert.Equal(f.time.GetUtcNow().ToUnixTimeMilliseconds(), node["timestamp"]!.GetValue<long>());
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("not json")]
    [InlineData("")]
    public async Task Malformed_json_faults_the_write_and_keeps_the_node(string bad)
    {
        await Db.SetRawJsonAsync("players/" + uid, "{\"a\":1}");
        await Assert.ThrowsAnyAsync<Exception>(() => Db.SetRawJsonAsync("players/" + uid, bad));
        Assert.Equal("{\"a\":1}", (await Db.GetAsync("players/" + uid)).rawJson);
    }

    public static TheoryData<string> ForeignOrMalformedPaths(string self, string other) => new()
    {
        "players/" + other,
        "users/" + other + "/email",
        "players",
        "players/" + self + "/../" + other,
        "players/" + self + "/a b",
        "players/" + self + "/x'; DROP TABLE nodes; --",
        "settings/" + self,
        "leaderboards/board/" + other,
        "",
        "/",
    };

    [Fact]
    public async Task A_user_reaches_only_its_own_nodes()
    {
        var other = LocalAuthService.NewUid();
        foreach (var path in ForeignOrMalformedPaths(uid, other))
        {
            await Assert.ThrowsAsync<UnauthorizedAccessException>(() => Db.SetValueAsync(path, 1));
            if (!path.StartsWith("leaderboards", StringComparison.Ordinal))
                await Assert.ThrowsAsync<UnauthorizedAccessException>(() => Db.GetAsync(path));
        }
        await Db.SetValueAsync("leaderboards/board/" + uid, new Dictionary<string, object?> { ["score"] = 5L });
        Assert.Single((await Db.GetAsync("leaderboards/board")).children);
        Assert.Equal(1L, Count("SELECT COUNT(*) FROM sqlite_master WHERE name = 'nodes'"));
    }

    [Fact]
    public async Task Nothing_is_reachable_before_a_sign_in()
    {
        using var fresh = EmbeddedServices.Open(Path.Combine(f.dir.path, "other"), f.time, iterations: 1_000);
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => fresh.database.GetAsync("players/" + uid));
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => fresh.database.SetRawJsonAsync("players/" + uid, "{}"));
    }

    [Fact]
    public async Task The_file_keeps_its_nodes_across_a_reopen_and_uses_a_wal_journal()
    {
        await Db.SetRawJsonAsync("players/" + uid, "{\"level\":4}");
        f.Reopen();
        var again = await f.services.auth.SignInAnonymouslyAsync();

        Assert.Equal(uid, again.uid);
        Assert.Equal("{\"level\":4}", (await f.services.database.GetAsync("players/" + uid)).rawJson);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f.services.store.path));
            DeviceSecret.LoadOrCreate(f.dir.path);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(f.dir.path, DeviceSecret.FILE_NAME)));
        }
        Assert.Equal("wal", f.services.store.Use(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode;";
            return (string)cmd.ExecuteScalar()!;
        }));
    }

    long Count(string sql) => f.services.store.Use(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    });
}
