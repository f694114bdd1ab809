/*
 * Checks that the statistics of a long game come back unchanged after a save to a running server
 * and a load from it. The constructor collects the session's log, LongGame fills a player with
 * 6,000 minutes of samples, and the test compares the rows of each tier of each track from before
 * the save with those after the load. Between the two the current player is replaced by an empty
 * one, so equal rows have to come from the load.
 */
using Quorvel.Core;

namespace Quorvel.Server.Tests;

/// <summary>The statistics over time saved beside the game through a server and loaded back.</summary>
public sealed class StatsServerTests : IDisposable
{
    static readonly string[] messages = ["ERROR_SIGNIN_CANCELLED", "ERROR_SIGNIN_NO_INTERNET", "ERROR_LOAD"];

    readonly GameSession session = new GameSession(Path.Combine(Path.GetTempPath(), "quorvel-server-stats-" + Guid.NewGuid().ToString("N"))).MakeCurrent();
    readonly List<string> log = [];

    public StatsServerTests()
    {
        Labels.LoadFromDictionary(messages.Select(id => new KeyValuePair<string, string>(id, id)));
        session.log.AddSink(line => { lock (log) log.Add(line); });
    }

    public void Dispose()
    {
        session.Dispose();
        try { if (Directory.Exists(session.dataDirectory)) Directory.Delete(session.dataDirectory, true); }
        catch (IOException) { }
    }

    /// <summary>A hundred game hours recorded: each colony's taxes and water change every minute.</summary>
    static Player LongGame()
    {
        var p = GameServerTests.PlayedGame(elapsed: 100 * 3600 + 30);
        for (long m = 1; m <= 100 * 60; m++)
        {
            for (int i = 0; i < 3; i++)
            {
                // Taxes and water repeat at different periods and differ by colony, so swapped or
                // shifted samples would show: at minute 100 colony 1 gets taxes of 3 * 0.5 + 1 =
                // 2.5 and holds (3700 + 1) % 1000 = 701 water.
                p.colonies[i].flows.Money(MoneyKind.Taxes, (m % 97) * 0.5f + i);
                p.colonies[i].resources.Get(ResourceId.WATER)!.stored = (m * 37 + i) % 1000;
            }
            p.credits = 5000 + m % 4000;
            p.stats.Sample(p, m);
        }
        return p;
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task The_record_of_a_long_game_saves_and_loads_back_equal_through_the_server(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage);
        using var client = server.Client();
        CloudSignIn.Use(client.auth, client.database);
        CloudSignIn.InitConnectionEvent();
        Assert.Null(await ServicesCall(CloudSignIn.Anonymous));
        var before = LongGame();
        var rows = before.stats.Tracks.SelectMany(t => t.tiers.Select(k => k.Rows())).ToList();

        CloudSignIn.SaveGame();
        Assert.True(await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(30)));
        Assert.False(CloudSignIn.isFaulted);
        lock (log) Assert.DoesNotContain(log, l => l.Contains("statistics not written", StringComparison.Ordinal));

        Player.SetInstance(new Player());
        Assert.Null(await ServicesCall(CloudSignIn.LoadGame));
        var after = Player.instance.stats;
        Assert.Equal((1L, 6000L), (after.firstMinute, after.lastMinute));
        Assert.Equal(rows, after.Tracks.SelectMany(t => t.tiers.Select(k => k.Rows())));
    }

    static async Task<string?> ServicesCall(Func<Action<string?>, Task> op)
    {
        // Starts as a text, so a null result proves that the callback ran and reported no error.
        string? result = "not called";
        await op(r => result = r);
        return result;
    }
}
