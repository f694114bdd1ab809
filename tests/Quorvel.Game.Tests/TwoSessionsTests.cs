using System.Text.Json.Nodes;
using Quorvel.Core;

namespace Quorvel.Game.Tests;

/// <summary>Two games in one process, each on its own host, folder, account and database, stepping on two threads at once.</summary>
public class TwoSessionsTests
{
    sealed class Game : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly string uid;

        public Game(string language)
        {
            host = new HeadlessHost(setUp: s =>
            {
                s.Player.SetDefault();
                // past the introduction, and long enough played for a guest's game to be saved
                s.Player.objective.msg = 8;
                s.Player.objective.set = 19;
                s.Player.elapsed = 1000;
            });
            using (host.session.Enter())
            {
                string? error = "no answer";
                CloudSignIn.Anonymous(e => error = e).GetAwaiter().GetResult();
                Assert.Null(error);
                uid = User.instance.uid;
                LocalSettings.Values.language = language;
                LocalSettings.Save();
            }
            host.Start(2);
        }

        public GameSession Session => host.session;

        public void Dispose() => host.Dispose();
    }

    // builds, plays half a game minute and saves, all in the game's own session
    static void Play(Game g, BuildingId id, int cell, float credits)
    {
        using (g.Session.Enter())
        {
            Player.instance.credits = credits;
            // the colony's ledger is filled by its first tick
            g.host.Step(3 * 30);
            Player.instance.currentColony.ConstructBuilding(cell, id);
            g.host.Step(30 * 30);
            Assert.True(CloudSignIn.SaveGameAndWait(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult());
        }
    }

    static JsonObject SavedPlayer(Game g)
    {
        using (g.Session.Enter())
        {
            var json = CloudSignIn.db.GetAsync("players/" + g.uid).GetAwaiter().GetResult().rawJson;
            return (JsonObject)JsonNode.Parse(json!)!;
        }
    }

    [Fact]
    public async Task Two_games_side_by_side_keep_their_own_credits_buildings_settings_and_saves()
    {
        using var a = new Game("DEU");
        using var b = new Game("FRA");
        Assert.NotEqual(a.uid, b.uid);

        await Task.WhenAll(
            Task.Run(() => Play(a, BuildingId.SOLARARRAY, 100, 1_000_000)),
            Task.Run(() => Play(b, BuildingId.BATTERY, 120, 5_000_000)));

        var (pa, pb) = (a.Session.Player, b.Session.Player);
        Assert.NotSame(pa, pb);
        Assert.Contains(pa.colonies[0].buildings, x => x.cell == 100 && x.id == BuildingId.SOLARARRAY);
        Assert.DoesNotContain(pa.colonies[0].buildings, x => x.cell == 120);
        Assert.Contains(pb.colonies[0].buildings, x => x.cell == 120 && x.id == BuildingId.BATTERY);
        Assert.DoesNotContain(pb.colonies[0].buildings, x => x.cell == 100);
        // each paid for its own building out of its own credits, and gained its own taxes
        Assert.InRange(pa.credits, 990_000, 1_000_000);
        Assert.InRange(pb.credits, 4_990_000, 5_000_000);

        Assert.Equal(pa.credits, (float)SavedPlayer(a)["credits"]!);
        Assert.Equal(pb.credits, (float)SavedPlayer(b)["credits"]!);
        // each database holds its own account only
        using (a.Session.Enter()) await Assert.ThrowsAnyAsync<Exception>(() => CloudSignIn.db.GetAsync("players/" + b.uid));
        using (b.Session.Enter()) await Assert.ThrowsAnyAsync<Exception>(() => CloudSignIn.db.GetAsync("players/" + a.uid));

        Assert.NotEqual(a.host.dataDir, b.host.dataDir);
        Assert.Contains("\"DEU\"", File.ReadAllText(Path.Combine(a.host.dataDir, LocalSettings.FILE_NAME)));
        Assert.Contains("\"FRA\"", File.ReadAllText(Path.Combine(b.host.dataDir, LocalSettings.FILE_NAME)));
        Assert.Equal("DEU", a.Session.settings.Values.language);
        Assert.Equal("FRA", b.Session.settings.Values.language);
    }
}
