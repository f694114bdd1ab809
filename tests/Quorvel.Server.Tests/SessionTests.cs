using Microsoft.Extensions.Configuration;
namespace Quorvel.Server.Tests;

public sealed class SessionTests
{
    [Fact]
    public async Task A_long_session_renews_its_token_and_signs_in_again_after_it_ran_out()
    {
        await using var server = await ServerHost.StartAsync("sqlite", s => s.tokenLifetime = TimeSpan.FromSeconds(2));
        using var client = server.Client();
        var uid = (await client.auth.SignInAnonymouslyAsync()).uid;
        var path = $"players/{uid}";
        await client.database.SetValueAsync(path, 1);

        await Task.Delay(1200);   // past half its life: renewed on the next call
        await client.database.SetValueAsync(path, 2);
        await Task.Delay(1200);   // the first token has run out by now
        Assert.Equal("2", (await client.database.GetAsync(path)).rawJson);

        await Task.Delay(2500);   // and the renewed one too: the anonymous account signs in again
        Assert.Equal("2", (await client.database.GetAsync(path)).rawJson);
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
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => client.database.GetAsync(path));
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => client.database.SetValueAsync(path, 2));

        Assert.Equal(uid, (await client.auth.SignInAnonymouslyAsync()).uid);
        Assert.Equal("1", (await client.database.GetAsync(path)).rawJson);
    }
}

public sealed class ServerSettingsTests
{
    static readonly string goodKey = new('a', 64);

    [Theory]
    [InlineData(null, null, null, "QUORVEL_TOKEN_KEY")]          // no built-in key to fall back on
    [InlineData("abcd", null, null, "QUORVEL_TOKEN_KEY")]        // too short to sign with
    [InlineData("not hex, not base64!", null, null, "QUORVEL_TOKEN_KEY")]
    [InlineData("KEY", "postgres", null, "QUORVEL_PG")]
    [InlineData("KEY", "mysql", null, "sqlite or postgres")]
    public void A_server_without_what_it_needs_refuses_to_start(string? key, string? storage, string? pg, string reason)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Quorvel:TokenKey"] = key == "KEY" ? goodKey : key ?? "",
            ["Quorvel:Storage"] = storage,
            ["Quorvel:Postgres"] = pg,
        }).Build();
        var e = Assert.Throws<InvalidOperationException>(() => ServerSettings.From(config));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Settings_are_read_from_the_configuration()
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Quorvel:TokenKey"] = goodKey, ["Quorvel:Storage"] = "Postgres", ["Quorvel:Postgres"] = "Host=127.0.0.1",
            ["Quorvel:TokenMinutes"] = "5", ["Quorvel:MaxBodyBytes"] = "1000", ["Quorvel:PasswordIterations"] = "10",
        }).Build();
        var s = ServerSettings.From(config);
        Assert.Equal(32, s.tokenKey.Length);
        Assert.Equal("postgres", s.storage);
        Assert.Equal(TimeSpan.FromMinutes(5), s.tokenLifetime);
        Assert.Equal(1000, s.maxBodyBytes);
        Assert.Equal(Core.LocalAuthService.MIN_ITERATIONS, s.passwordIterations);   // never weaker than the game's own
    }
}
