/*
 * Checks how a game goes through CloudSignIn into the database and back, and what happens when a
 * read, a write or the stored text is bad. The constructor signs a user in and keeps the uid that
 * ends the node paths. A case then builds a player with PlayedGame or plants raw JSON with Store,
 * runs Saved or CloudSignIn.LoadGame, and looks at the nodes or at Player.instance. CloudSignIn
 * works through f.db, which records writes and can be told to fail; the helpers use
 * f.services.database, so they neither meet those failures nor add to f.db.writes.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Core.Tests;

/// <summary>
/// IDisposable is named again so that a call through the interface lands on the Dispose declared
/// here. Without it the fixture would stay open.
/// </summary>
public class CloudSaveTests : ModelTest, IDisposable
{
    readonly ServicesFixture f;
    string uid = "";

    /// <summary>
    /// The order matters: the account must exist before the login, and the uid can be read only
    /// after the login, since registering leaves User.instance alone.
    /// </summary>
    public CloudSaveTests()
    {
        // the services go into the model's session, so the game saved is the one the cases build
        f = new ServicesFixture(session);
        // Each message id gets itself as its text, so a case can compare an error with an id such
        // as ERROR_LOAD_LOCAL instead of with wording.
        Labels.LoadFromDictionary(TestLabels.Concat(ServicesFixture.MessageIds.Select(id => new KeyValuePair<string, string>(id, id))));
        Assert.Null(ServicesFixture.Register("pilot@example.org", "secret1"));
        Assert.Null(ServicesFixture.Login("pilot@example.org", "secret1"));
        uid = User.instance.uid;
    }

    public new void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    // Written by hand from the save layout, not from the records.
    static readonly string[] PlayerKeys =
    [
        "elapsed", "level", "score", "credits", "completedObjectives", "constructedBuildings", "tradeIncome", "colonistsMoved",
        "reactorRemain", "reactorStage", "transportCapacity", "transportSpeed", "storageConcrete", "storageTool", "storageSteel",
        "storageGlass", "storageWater", "storageFood", "storageCrystal", "productionConcrete", "productionTool", "productionSteel",
        "productionGlass", "productionWater", "productionFood", "completedUpgrades", "isThirdColonyAdded", "gameVersion",
    ];
    static readonly string[] ObjectiveKeys = ["msg", "set", "states"];
    static readonly string[] SpaceshipKeys = ["level", "state", "total", "remain", "fuel", "source", "dest", "slotsResourceId", "slotsStored"];
    static readonly string[] ResourceStatKeys = ["sellIds", "sellValues", "buyIds", "buyValues"];
    static readonly string[] ColonyKeys = ["index", "buildings", "transportCount", "happiness", "water", "oxygen", "food", "carbonDioxide", "education", "health", "played"];
    static readonly string[] BuildingKeys = ["id", "cell", "count", "colonist", "level", "state", "isBusy", "remain", "consumptionStored", "productionStored", "stored"];

    /// <summary>A game that has been played for a while: buildings in several states, upgrades, reactor, trade, a ship in flight.</summary>
    static Player PlayedGame()
    {
        var p = NewGame(level: 12);
        p.elapsed = 4321f;
        p.score = 98765.5f;
        p.credits = 123456.25f;
        p.completedObjectives = 17;
        p.constructedBuildings = 9;
        p.tradeIncome = 5000.5f;
        p.colonistsMoved = 300f;
        p.reactorStage = 2;
        p.reactorRemain = 77;
        p.transportCapacity = 55f;
        p.transportSpeed = 1.5f;
        p.storageWater = 800f;
        p.productionFood = 1.8f;
        p.completedUpgrades = [0, 3, 7];
        p.objective.set = 4;
        p.objective.msg = 2;
        p.objective.states = [1, 0, 1, 0];
        p.spaceship.state = SpaceshipState.ONROUTE;
        p.spaceship.remain = 12;
        p.spaceship.fuel = 123.5f;
        p.spaceship.dest = 1;
        p.spaceship.SetCargo(2, ResourceId.STEEL, 55.5f);
        p.resourceStat.AddToSold(ResourceId.CONCRETE, 100f);
        p.resourceStat.AddToBought(ResourceId.WATER, 20.5f);

        var c0 = p.colonies[0];
        var building = Place(c0, 200, BuildingId.SOLARARRAY);
        building.state = BuildingState.Constructing;
        building.remain = 4;
        var paused = Place(c0, 205, BuildingId.CONCRETEFACTORY);
        paused.state = BuildingState.Paused;
        paused.consumptionStored = 12.5f;
        // 0.1 has no exact float form, so this also tests that the JSON carries enough digits to
        // give the same float back.
        paused.productionStored = 0.1f;
        paused.isBusy = 1;
        c0.transportCount = 3;
        c0.happiness = 0.75f;
        c0.water = 0.5f;
        c0.played = 93_784.5;
        p.colonies[1].carbonDioxide = 0.33f;
        p.colonies[2].health = 1f;
        // The ticks run after the fields are set, so what gets saved is what they leave, not the
        // literals above. Take expected colony values from the returned player, as the round trip
        // does with Forms.
        for (int i = 0; i < 4; i++) foreach (var c in p.colonies) c.Tick();
        return p;
    }

    /// <summary>
    /// Gives the node as parsed JSON with its keys in stored order, which the layout case relies
    /// on. A missing node has null rawJson, so Parse throws; use GetAsync and Exists where absence
    /// is a valid answer.
    /// </summary>
    async Task<JsonObject> Stored(string path) =>
        JsonNode.Parse((await f.services.database.GetAsync(path)).rawJson!)!.AsObject();

    /// <summary>
    /// SaveGame does not wait for its writes, so a case must do so before it looks at the store.
    /// True from WhenWritesComplete means that nothing is pending, not that the writes worked: it
    /// is also true after a failed write, which isFaulted tells.
    /// </summary>
    static async Task Saved()
    {
        CloudSignIn.SaveGame();
        Assert.True(await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task Stored_nodes_have_exactly_the_keys_of_the_save_layout_in_order()
    {
        PlayedGame();
        await Saved();

        Assert.Equal(PlayerKeys, (await Stored("players/" + uid)).Select(kv => kv.Key));
        Assert.Equal(ObjectiveKeys, (await Stored("player-objectives/" + uid)).Select(kv => kv.Key));
        Assert.Equal(SpaceshipKeys, (await Stored("player-spaceships/" + uid)).Select(kv => kv.Key));
        Assert.Equal(ResourceStatKeys, (await Stored("player-resourcestats/" + uid)).Select(kv => kv.Key));
        var colonies = await f.services.database.GetAsync("player-colonies/" + uid);
        Assert.Equal(["0", "1", "2"], colonies.children.Select(c => c.key));
        foreach (var child in colonies.children)
        {
            var colony = JsonNode.Parse(child.rawJson!)!.AsObject();
            Assert.Equal(ColonyKeys, colony.Select(kv => kv.Key));
            foreach (var b in colony["buildings"]!.AsArray()) Assert.Equal(BuildingKeys, b!.AsObject().Select(kv => kv.Key));
        }
        // Enums are stored as numbers: the cast to int would throw on a name. PlayedGame put the
        // steel in slot 2.
        var spaceship = await Stored("player-spaceships/" + uid);
        Assert.Equal((int)SpaceshipState.ONROUTE, (int)spaceship["state"]!);
        Assert.Equal((int)ResourceId.STEEL, (int)spaceship["slotsResourceId"]![2]!);
    }

    [Fact]
    public async Task A_played_game_loads_back_equal_field_by_field()
    {
        var before = PlayedGame();
        var expected = Forms(before);
        await Saved();

        Player.SetInstance(new Player());
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));

        var after = Player.instance;
        Assert.NotSame(before, after);
        Assert.Equal(expected, Forms(after));
        Assert.Equal(3, after.colonies[0].transports.Count);   // rebuilt from transportCount
        Assert.All(after.colonies.SelectMany(c => c.buildings), b => Assert.Equal(b.id, b.data.id));
        Assert.Equal([0, 3, 7], after.completedUpgrades);
        Assert.Equal(SpaceshipState.ONROUTE, after.spaceship.state);
        Assert.Equal(20.5f, after.resourceStat.TotalBought(ResourceId.WATER));
    }

    // Every stored record's JSON: equal forms mean equal stored fields.
    static List<string> Forms(Player p) =>
        [GameJson.Serialize(p), GameJson.Serialize(p.objective), GameJson.Serialize(p.spaceship), GameJson.Serialize(p.resourceStat), .. p.colonies.Select(c => GameJson.Serialize(c))];

    [Fact]
    public void The_player_json_leaves_its_companions_out()
    {
        var json = JsonNode.Parse(GameJson.Serialize(PlayedGame()))!.AsObject();
        foreach (var key in new[] { "objective", "spaceship", "resourceStat", "thirdColony", "colonies" }) Assert.False(json.ContainsKey(key), key);
    }

    /// <summary>
    /// The limit concerns anonymous players and is inclusive: 179 is not saved and 180 is. With the
    /// other two providers a game is saved even at 0 or 10.
    /// </summary>
    [Theory]
    [InlineData(ProviderId.Anonymous, 179f, false)]
    [InlineData(ProviderId.Anonymous, 180f, true)]
    [InlineData(ProviderId.Email, 0f, true)]
    [InlineData(ProviderId.GameServices, 10f, true)]
    public async Task Short_anonymous_games_are_not_saved(ProviderId provider, float elapsed, bool saved)
    {
        NewGame().elapsed = elapsed;
        User.instance.provider = (int)provider;
        var before = f.dir.log.Count;

        await Saved();

        Assert.Equal(saved, (await f.services.database.GetAsync("players/" + uid)).Exists);
        Assert.Equal(saved, f.dir.log.Skip(before).Contains("Game saved to database."));
    }

    /// <summary>
    /// Level 9 is set first so that level 1 afterwards proves a new game took over. Having no save
    /// is not an error, hence the null, and loading does not write the new game.
    /// </summary>
    [Fact]
    public async Task No_saved_game_starts_a_new_one_and_writes_nothing()
    {
        P.level = 9;
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        Assert.Equal(1, P.level);
        Assert.Equal(3, P.colonies.Count);
        Assert.Empty(f.db.writes);
    }

    /// <summary>
    /// Plants raw JSON under the signed-in user's id, so a case can store missing keys, unknown
    /// keys or wrong kinds. Going around f.db keeps f.db.writes empty for later checks.
    /// </summary>
    async Task Store(string node, string json) => await f.services.database.SetRawJsonAsync(node + "/" + uid, json);

    /// <summary>
    /// Writes rows 0 to count - 1, each with its index, one transport and one building; count 2
    /// gives the keys "0" and "1". The single building lets Colony_count_after_load tell a saved
    /// third colony from a fresh one, which has three.
    /// </summary>
    async Task StoreColonies(int count)
    {
        var all = new JsonObject();
        for (int i = 0; i < count; i++)
            all[i.ToString()] = JsonNode.Parse("{\"index\":" + i + ",\"buildings\":[{\"id\":" + (int)BuildingId.SERVER + ",\"cell\":250,\"state\":2}],\"transportCount\":1}");
        await Store("player-colonies", all.ToJsonString());
    }

    /// <summary>
    /// The loaded game plays in each case; what differs is whether it may be saved. A missing,
    /// older or equal version may, a higher one may not, and a suffix such as -rc1 does not hide
    /// that 999.0.0 is higher.
    /// </summary>
    [Theory]
    [InlineData(null, false)]              // saved before the version was kept
    [InlineData("0.0.1", false)]
    [InlineData("this", false)]
    [InlineData("999.0.0", true)]
    [InlineData("999.0.0-rc1", true)]
    public async Task A_game_saved_by_a_newer_version_loads_read_only_and_is_never_written_over(string? savedBy, bool readOnly)
    {
        if (savedBy == "this") savedBy = GameVersion.Current;
        await Store("players", "{\"level\":7,\"credits\":1234" + (savedBy == null ? "" : ",\"gameVersion\":\"" + savedBy + "\"") + "}");
        await StoreColonies(3);

        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));   // it plays either way
        Assert.Equal(7, P.level);
        Assert.Equal(readOnly, P.savedByNewerVersion);

        // The change gives an unwanted write something to show: stored credits stay 1234 when
        // read-only and become 99 otherwise. The SetRawValueAsync call checks that writing a
        // single node is held back too.
        P.credits = 99;
        await Saved();
        await CloudSignIn.SetRawValueAsync(P.objective, DatabasePaths.OBJECTIVES);

        var stored = await Stored("players/" + uid);
        if (readOnly)
        {
            Assert.Empty(f.db.writes);
            Assert.Equal(savedBy, (string?)stored["gameVersion"]);
            Assert.Equal(1234f, (float)stored["credits"]!);
            Assert.Contains(f.dir.log, l => l.Contains("newer than this " + GameVersion.Current + ": read-only, nothing written"));
        }
        else
        {
            // an older save goes on as before and is stamped with this version, the node's last key
            Assert.Equal(99f, (float)stored["credits"]!);
            Assert.Equal(("gameVersion", GameVersion.Current), (stored.Last().Key, (string?)stored.Last().Value));
        }
    }

    /// <summary>
    /// A game at level 7 ends with three colonies in these cases: two rows get a fresh third and
    /// the flag turns true, three rows stay with the flag untouched, and a fourth row is dropped.
    /// </summary>
    [Theory]
    [InlineData(2, false, 3, true)]
    [InlineData(2, true, 3, true)]     // the third colony's row is missing: a new one stands in its place
    [InlineData(3, false, 3, false)]
    [InlineData(4, false, 3, false)]
    public async Task Colony_count_after_load(int saved, bool flag, int loaded, bool flagAfter)
    {
        await Store("players", "{\"level\":7,\"isThirdColonyAdded\":" + (flag ? "true" : "false") + "}");
        await StoreColonies(saved);

        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));

        Assert.Equal(loaded, P.colonies.Count);
        Assert.Equal(flagAfter, P.isThirdColonyAdded);
        Assert.Equal(Enumerable.Range(0, loaded), P.colonies.Select(c => c.index));
        if (saved == 2) Assert.Equal(3, P.colonies[2].buildings.Count);   // the fresh third colony
        if (saved >= 3) Assert.Single(P.colonies[2].buildings);                        // the saved one
    }

    [Fact]
    public async Task Missing_companion_nodes_load_as_a_new_game_would_have_them()
    {
        await Store("players", "{\"level\":7}");
        await StoreColonies(3);

        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));

        Assert.Equal(7, P.level);
        Assert.Equal((0, 0), (P.objective.set, P.objective.msg));
        Assert.Equal([0, 0, 0, 0], P.objective.states);
        var fresh = new Spaceship();
        fresh.SetDefault();
        Assert.Equal(GameJson.Serialize(fresh), GameJson.Serialize(P.spaceship));
        Assert.Equal("{\"sellIds\":[],\"sellValues\":[],\"buyIds\":[],\"buyValues\":[]}", GameJson.Serialize(P.resourceStat));
    }

    /// <summary>
    /// Number spelling must not matter: 5.0 loads into an int as 5, 1e3 as 1000, and [1.0,2] as 1
    /// and 2. Unknown keys are skipped in the player, the ship and a building. Colony 1 has nothing
    /// but an index.
    /// </summary>
    [Fact]
    public async Task A_document_with_whole_and_fractional_numbers_and_unknown_keys_loads()
    {
        await Store("players", "{\"elapsed\":200,\"level\":5.0,\"credits\":1e3,\"futureField\":{\"x\":[1,2]},\"completedUpgrades\":[1.0,2]}");
        await Store("player-spaceships", "{\"level\":2,\"fuel\":100,\"slotsStored\":[1,2.5,0,0,0,0],\"unknown\":true}");
        await Store("player-colonies", "{\"0\":{\"index\":0,\"buildings\":[{\"id\":" + (int)BuildingId.SERVER + ",\"cell\":250,\"state\":2,\"stored\":3,\"glow\":1}],\"happiness\":1},\"1\":{\"index\":1.0}}");

        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));

        Assert.Equal((200f, 5, 1000f), (P.elapsed, P.level, P.credits));
        Assert.Equal([1, 2], P.completedUpgrades);
        Assert.Equal((2, 100f, 2.5f), (P.spaceship.level, P.spaceship.fuel, P.spaceship.slotsStored[1]));
        Assert.Equal(3f, P.colonies[0].buildings[0].stored);
        Assert.Equal(3, P.colonies.Count);
        // a save from before the colony clock: its colonies have been played for no time yet
        Assert.All(P.colonies, c => Assert.Equal(0, c.played));
    }

    /// <summary>
    /// These names are both the test data and the list Snapshot walks, so a node left out here is
    /// covered by neither.
    /// </summary>
    public static TheoryData<string> LoadSteps => new() { "players", "player-objectives", "player-spaceships", "player-resourcestats", "player-colonies" };

    /// <summary>
    /// An absent node gives null, so comparing two snapshots also shows a node that appeared or
    /// vanished. It still works while f.db.failRead is set.
    /// </summary>
    async Task<Dictionary<string, string?>> Snapshot()
    {
        var all = new Dictionary<string, string?>();
        foreach (var node in LoadSteps) all[node] = (await f.services.database.GetAsync(node + "/" + uid)).rawJson;
        return all;
    }

    /// <summary>
    /// Fails one node's read while the others are good, to show that a load is not applied in part:
    /// the live player must be the same object, still without colonies.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadSteps))]
    public async Task A_failed_read_at_any_step_ends_in_an_error_and_changes_nothing(string failing)
    {
        PlayedGame();
        await Saved();
        var stored = await Snapshot();
        var live = new Player();
        Player.SetInstance(live);
        f.db.failRead = p => p.StartsWith(failing + "/", StringComparison.Ordinal);
        f.db.writes.Clear();

        // on this computer the failure names the file and why, never a connection
        Assert.Equal("ERROR_LOAD_LOCAL", await ServicesFixture.Call(CloudSignIn.LoadGame));

        Assert.Same(live, Player.instance);
        Assert.Null(live.colonies);
        Assert.Empty(f.db.writes);
        Assert.Equal(stored, await Snapshot());
    }

    [Theory]
    [MemberData(nameof(LoadSteps))]
    public async Task Corrupt_json_in_any_node_is_an_error_not_a_crash(string node)
    {
        PlayedGame();
        await Saved();
        // The companions' text is a valid object with one known field of the wrong kind for each:
        // states for the objective, slotsStored for the ship, sellIds for the trade record. The
        // players text is an array, and the colony rows are an array and a string.
        var bad = node == "player-colonies" ? "{\"0\":[1,2],\"1\":\"x\"}" : node == "players" ? "[\"not\",\"a\",\"player\"]" : "{\"states\":\"x\",\"slotsStored\":{},\"sellIds\":5}";
        await Store(node, bad);
        var live = new Player();
        Player.SetInstance(live);

        var error = await ServicesFixture.Call(CloudSignIn.LoadGame);
        if (node is "players" or "player-colonies")
        {
            // no record at all where the player or a colony belongs: the damage is told
            Assert.Equal("NOTE_SAVE_DAMAGED", error);
            Assert.Same(live, Player.instance);
            Assert.Equal(LoadOutcome.Damaged, CloudSignIn.lastLoad!.outcome);
            return;
        }
        // a companion's fields of the wrong kind keep a new record's values, and the rest of the game loads
        Assert.Null(error);
        Assert.Contains(CloudSignIn.lastLoad!.repairs, r => r.Contains("of the wrong kind", StringComparison.Ordinal));
        Assert.Empty(SaveBounds.Check(Player.instance));
    }

    /// <summary>
    /// Saved passes here although the write fails, since a failed write is also a finished one; the
    /// flag, the log and the absent node show the failure.
    /// </summary>
    [Fact]
    public async Task A_failed_write_sets_the_fault_flag_and_a_later_good_one_clears_it()
    {
        PlayedGame();
        f.db.failWrite = _ => true;
        await Saved();
        Assert.True(CloudSignIn.isFaulted);
        Assert.True(f.dir.Logged("write failed"));
        Assert.False((await f.services.database.GetAsync("players/" + uid)).Exists);

        f.db.failWrite = _ => false;
        await Saved();
        Assert.False(CloudSignIn.isFaulted);

        // The flag reflects the latest write, whichever node it was for: a failed spaceship write
        // sets it and a good objective write clears it. A null value leaves it clear.
        f.db.failWrite = p => p.StartsWith("player-spaceships", StringComparison.Ordinal);
        await CloudSignIn.SetRawValueAsync(P.spaceship, DatabasePaths.SPACESHIPS);
        Assert.True(CloudSignIn.isFaulted);
        await CloudSignIn.SetRawValueAsync(P.objective, DatabasePaths.OBJECTIVES);
        Assert.False(CloudSignIn.isFaulted);
        await CloudSignIn.SetRawValueAsync(null, DatabasePaths.OBJECTIVES);
        Assert.False(CloudSignIn.isFaulted);
    }

    /// <summary>
    /// Player and colony both change, but the failure is set for colony paths alone. Since the
    /// whole snapshot must stay equal, level 40 must not be stored either: the nodes go in together
    /// or not at all.
    /// </summary>
    [Fact]
    public async Task A_save_that_fails_midway_leaves_the_previous_save_whole()
    {
        PlayedGame();
        await Saved();
        var first = await Snapshot();

        P.level = 40;
        P.colonies[2].health = 0.01f;
        f.db.failWrite = p => p.StartsWith("player-colonies", StringComparison.Ordinal);
        await Saved();

        Assert.True(CloudSignIn.isFaulted);
        Assert.Equal(first, await Snapshot());
    }

    /// <summary>A database that holds every write until released.</summary>
    sealed class GatedDatabase(IRealtimeDatabase inner) : IRealtimeDatabase
    {
        /// <summary>
        /// Once completed it also lets later writes pass at once. The option keeps SetResult from
        /// running the waiting writes inside the test's own call.
        /// </summary>
        public readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool IsConnected => true;
        public event Action<bool>? ConnectedChanged { add { } remove { } }
        public Task<DataSnapshot> GetAsync(string path) => inner.GetAsync(path);
        public async Task SetRawJsonAsync(string path, string json) { await gate.Task; await inner.SetRawJsonAsync(path, json); }
        public async Task SetValueAsync(string path, object? value) { await gate.Task; await inner.SetValueAsync(path, value); }
        public async Task UpdateChildrenAsync(IReadOnlyDictionary<string, object?> updates) { await gate.Task; await inner.UpdateChildrenAsync(updates); }
    }

    [Fact]
    public async Task Save_and_exit_waits_for_the_writes_but_not_forever()
    {
        PlayedGame();
        var gated = new GatedDatabase(f.services.database);
        CloudSignIn.Use(f.services.auth, gated);

        // The gate is shut, so the 100 ms run out and the result is false. The writes are not
        // given up: they stay pending.
        Assert.False(await CloudSignIn.SaveGameAndWait(TimeSpan.FromMilliseconds(100)));
        Assert.True(CloudSignIn.HasPendingWrites);

        // Started without await, since the gate it waits for is opened on the next line. That
        // frees the writes of both saves.
        var waiting = CloudSignIn.SaveGameAndWait(TimeSpan.FromSeconds(10));
        gated.gate.SetResult();
        Assert.True(await waiting);
        Assert.False(CloudSignIn.HasPendingWrites);
        Assert.True((await f.services.database.GetAsync("players/" + uid)).Exists);
    }

    [Fact]
    public async Task Another_users_save_is_out_of_reach()
    {
        PlayedGame();
        await Saved();
        var mine = uid;

        Assert.Null(ServicesFixture.Register("other@example.org", "secret2"));
        Assert.Null(ServicesFixture.Login("other@example.org", "secret2"));
        Assert.NotEqual(mine, User.instance.uid);

        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => CloudSignIn.db.GetAsync("players/" + mine));
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => CloudSignIn.db.SetRawJsonAsync("players/" + mine, "{}"));
        Assert.Null(await CloudSignIn.SelectJson(DatabasePaths.PLAYERS, mine));

        // The other user's own load starts a new game; the first user's save is untouched.
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        Assert.Equal(1, P.level);
        // The first user signs in again before the node is read, because under the other account a
        // read of it was refused. Level 12 comes from PlayedGame.
        Assert.Null(ServicesFixture.Login("pilot@example.org", "secret1"));
        Assert.Equal(12, (int)(await Stored("players/" + mine))["level"]!);
    }
}
