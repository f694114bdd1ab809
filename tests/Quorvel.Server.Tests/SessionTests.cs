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
}
