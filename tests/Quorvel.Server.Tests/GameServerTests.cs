/*
 * Plays through the static game objects (CloudSignIn, Player.instance, User.instance) against a
 * real server and compares what loads with what was saved. A case signs in with SignIn, changes
 * the live player with PlayedGame, keeps its Forms as text, then calls Save and Load. Because that
 * state is static, each case makes its own GameSession current and disposes it at the end. The
 * longer cases take the server away or go past its limit, and follow the fault flag until a later
 * save clears it.
 */
using Quorvel.Core;

namespace Quorvel.Server.Tests;

/// <summary>The game itself (CloudSignIn, the live player) saving and loading through a server.</summary>
public sealed class GameServerTests : IDisposable
{
    /// <summary>
    /// Each id is loaded as its own text, so a case can compare FaultMessage and FaultReason with
    /// an id and not with a translation.
    /// </summary>
    static readonly string[] messages = ["ERROR_SIGNIN_CANCELLED", "ERROR_SIGNIN_NO_INTERNET", "ERROR_LOAD", "ERROR_LOGIN", "ERROR_REGISTER", "ERROR_NO_CONNECTION", "ERROR_SAVE_TOO_LARGE", "FAULT_SERVER", "FAULT_SERVER_FULL"];

    // a game session of the case's own; its folder is made only if something writes there
    readonly GameSession session = new GameSession(Path.Combine(Path.GetTempPath(), "quorvel-server-game-" + Guid.NewGuid().ToString("N"))).MakeCurrent();

    public GameServerTests() => Labels.LoadFromDictionary(messages.Select(id => new KeyValuePair<string, string>(id, id)));

    /// <summary>
    /// The session is let go before its folder is deleted. A file still in use leaves the folder
    /// behind but does not fail the case.
    /// </summary>
    public void Dispose()
    {
        session.Dispose();
        try { if (Directory.Exists(session.dataDirectory)) Directory.Delete(session.dataDirectory, true); }
        catch (IOException) { }
    }

    /// <summary>A game played a little: fields of every stored record differ from a new game's.</summary>
    internal static Player PlayedGame(float elapsed)
    {
        // Changes the live player in place and returns that same object. SetDefault first clears
        // what an earlier call left, so two results differ only in elapsed, which is how the cases
        // tell their saves apart.
        var p = Player.instance;
        p.SetDefault();
        p.level = 9;
        p.elapsed = elapsed;
        p.credits = 4321.5f;
        p.completedUpgrades = [1, 4];
        p.objective.set = 3;
        p.spaceship.fuel = 77.25f;
        p.resourceStat.AddToSold(ResourceId.CONCRETE, 40f);
        p.colonies[0].happiness = 0.625f;
        p.colonies[1].buildings.Add(new Building(210, BuildingId.SOLARARRAY) { state = BuildingState.Started, level = 1 });
        return p;
    }

    /// <summary>
    /// One JSON text for each separately stored record: the player, three parts of it and each
    /// colony. As text it is a snapshot that later changes to the live player cannot touch.
    /// </summary>
    internal static List<string> Forms(Player p) =>
        [GameJson.Serialize(p), GameJson.Serialize(p.objective), GameJson.Serialize(p.spaceship), GameJson.Serialize(p.resourceStat), .. p.colonies.Select(c => GameJson.Serialize(c))];

    /// <summary>
    /// Use has to come first, so that the sign-in goes to this server. The callback reports null
    /// for success, and the "not called" start value also catches a callback that never ran.
    /// </summary>
    static async Task SignIn(HttpServices client)
    {
        CloudSignIn.Use(client.auth, client.database);
        CloudSignIn.InitConnectionEvent();
        string? result = "not called";
        await CloudSignIn.Anonymous(r => result = r);
        Assert.Null(result);
    }

    /// <summary>
    /// True from WhenWritesComplete means only that no write is pending, not that it succeeded: the
    /// cases below call this with the server gone and then find isFaulted set.
    /// </summary>
    static async Task Save()
    {
        CloudSignIn.SaveGame();
        Assert.True(await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// A blank player replaces the live one before loading, so a field the load misses shows as a
    /// difference and is not covered by the old value.
    /// </summary>
    static async Task<Player> Load()
    {
        Player.SetInstance(new Player());
        string? error = "not called";
        await CloudSignIn.LoadGame(e => error = e);
        Assert.Null(error);
        return Player.instance;
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_played_game_saves_and_loads_back_equal_through_the_server(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage);
        using var client = server.Client();
        await SignIn(client);
        var expected = Forms(PlayedGame(4000f));

        await Save();
        Assert.False(CloudSignIn.isFaulted);

        var loaded = await Load();
        Assert.Equal(expected, Forms(loaded));
        var colonies = await client.database.GetAsync("player-colonies/" + User.instance.uid);
        // Each colony is stored under its index, so the three colonies read back as the keys 0 to
        // 2.
        Assert.Equal(["0", "1", "2"], colonies.children.Select(c => c.key));
    }

    /// <summary>
    /// Three saves, told apart by elapsed: 1000 lands, 2000 meets a stopped server, 3000 lands
    /// after the restart.
    /// </summary>
    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_server_stopped_and_restarted_under_the_game_loses_no_completed_save(string storage)
    {
        var server = await ServerHost.StartAsync(storage);
        await using var _ = server;
        using var client = server.Client();
        await SignIn(client);
        await ServerHost.Until(() => client.database.IsConnected, "the connection");
        var completed = Forms(PlayedGame(1000f));
        await Save();

        await server.StopAsync();
        // Two waits, because the client notices the loss first and the game's own flag follows
        // later.
        await ServerHost.Until(() => !client.database.IsConnected, "the loss to show");
        // the game shows the no-connection panel once the grace queries are used up
        await ServerHost.Until(() => !CloudSignIn.isConnected, "the game to see the loss");
        Assert.True(client.ShowNoConnection());
        // This state exists only in memory, as its save has no server to go to.
        PlayedGame(2000f);
        await Save();
        Assert.True(CloudSignIn.isFaulted);
        Assert.True(client.ShowNoConnection());

        await server.StartAsync();
        await ServerHost.Until(() => client.database.IsConnected, "the connection to come back");
        Assert.True(CloudSignIn.isConnected);
        Assert.False(client.ShowNoConnection());   // the panel goes though the fault waits for the next save
        Assert.True(CloudSignIn.isFaulted);
        // Loading gives the 1000 game, so the failed 2000 save neither damaged the stored one nor
        // was sent once the connection was back.
        Assert.Equal(completed, Forms(await Load()));

        // the next regular save writes the game and clears the fault
        var latest = Forms(PlayedGame(3000f));
        await Save();
        Assert.False(CloudSignIn.isFaulted);
        Assert.Equal(latest, Forms(await Load()));

        // a save the server refuses while it is there shows the panel too
        var stranger = LocalAuthService.NewUid();
        // The uid is well formed, but the client is still signed in as the first player, so the
        // server refuses the write while the connection stays up.
        User.instance.uid = stranger;
        await Save();
        Assert.True(CloudSignIn.isFaulted);
        Assert.True(client.ShowNoConnection());
    }
    /// <summary>
    /// The limit of 60,000 bytes holds a small game but not the big one. The fault has to name the
    /// size as the reason, since the server is there all the time.
    /// </summary>
    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_game_past_the_servers_limit_says_so_not_that_the_server_is_gone_and_saves_once_it_fits(string storage)
    {
        await using var server = await ServerHost.StartAsync(storage, s => s.maxUserBytes = 60_000);
        using var client = server.Client();
        await SignIn(client);
        await ServerHost.Until(() => client.database.IsConnected, "the connection");
        var fitting = Forms(PlayedGame(1000f));
        await Save();
        Assert.False(CloudSignIn.isFaulted);

        // a colony of many buildings takes the stored game past the limit
        var big = PlayedGame(2000f);
        // With 1500 buildings, about 40 bytes each are enough to pass the limit. i % 484 keeps the
        // cell between 0 and 483 and starts over, so cells repeat; only the amount matters here.
        for (int i = 0; i < 1500; i++) big.colonies[2].buildings.Add(new Building(i % 484, BuildingId.SOLARARRAY) { level = 1 });
        await Save();
        Assert.True(CloudSignIn.isFaulted);
        // The connection must still count as up, as otherwise the message could come from a lost
        // server.
        Assert.True(client.database.IsConnected);
        Assert.Equal("ERROR_SAVE_TOO_LARGE", CloudSignIn.FaultMessage);
        Assert.Equal("FAULT_SERVER_FULL", CloudSignIn.FaultReason);
        // The refused save left the earlier one whole: every record of the fitting game loads
        // back, with none of the big one mixed in.
        Assert.Equal(fitting, Forms(await Load()));

        // the next save tries again, and one that fits clears the fault
        var latest = Forms(PlayedGame(3000f));
        await Save();
        Assert.False(CloudSignIn.isFaulted);
        Assert.Equal(latest, Forms(await Load()));
    }
}
