using System.Text.Json.Nodes;

namespace Quorvel.Core.Tests;

/// <summary>
/// A saved game broken one way at a time in the local file, then loaded as a start does: each case ends with the
/// stored rows exactly as they were (nothing is written by a load) and either the damage told or a sane game.
/// </summary>
public class DamagedSaveTests : SignedInTest
{
    /// <summary>A level-12 game whose three colonies each have buildings of their own, saved once.</summary>
    async Task<Player> SavedGame()
    {
        var p = NewGame(level: 12);
        p.elapsed = 20_000f;
        p.credits = 71_995f;
        p.objective.set = 5;
        p.objective.msg = 8;
        p.objective.states = [1, 0, 1, 0];
        for (int i = 0; i < 10; i++) Place(p.colonies[0], 200 + i * 22, BuildingId.SOLARARRAY);
        for (int i = 0; i < 11; i++) Place(p.colonies[1], 120 + i, BuildingId.BATTERY, stored: 100);
        Place(p.colonies[2], 300, BuildingId.HABITAT, stored: 5);
        p.colonies[0].transportCount = 6;
        await Saved();
        lock (f.db.writes) f.db.writes.Clear();
        return p;
    }

    static async Task Saved()
    {
        CloudSignIn.SaveGame();
        Assert.True(await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(10)));
        Assert.False(CloudSignIn.isFaulted);
    }

    void Sql(string sql, params (string name, object? value)[] args) =>
        f.services.store.Use(c =>
        {
            using var cmd = SqliteStore.Command(c, null, sql, [("$uid", uid), .. args]);
            return cmd.ExecuteNonQuery();
        });

    /// <summary>Every stored row of the file, with the kind of its value and its bytes.</summary>
    List<string> Rows() => f.services.store.Use(c =>
    {
        using var cmd = SqliteStore.Command(c, null, "SELECT path, typeof(json), hex(json) FROM nodes ORDER BY path");
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add(r.GetString(0) + " " + r.GetString(1) + " " + r.GetString(2));
        return rows;
    });

    void SetNode(string node, string json) => Sql("UPDATE nodes SET json = $j WHERE path = $p", ("$j", json), ("$p", node + "/" + uid));

    static JsonObject Building(JsonObject colony, int i) => colony["buildings"]![i]!.AsObject();

    // what a case does to the stored game, and what the load must then find: damage of a part, or a sane game
    public static TheoryData<string, string> Damage => new()
    {
        { "players row deleted", "players missing" },
        { "players null", "players missing" },
        { "players a blob", "players unreadable" },
        { "players cut short", "players unreadable" },
        { "players an array", "players unreadable" },
        { "players a string", "players unreadable" },
        { "players without any of its fields", "players missing" },
        { "objectives a blob", "player-objectives unreadable" },
        { "spaceship a number", "player-spaceships unreadable" },
        { "colony 1 not JSON", "player-colonies/1 unreadable" },
        { "every colony row deleted", "player-colonies missing" },
        { "every live node deleted, earlier saves kept", "players missing" },
    };

    void Break(string how)
    {
        switch (how)
        {
            case "players row deleted": Sql("DELETE FROM nodes WHERE path = 'players/' || $uid"); break;
            case "players null": SetNode("players", "null"); break;
            case "players a blob": Sql("UPDATE nodes SET json = CAST(json AS BLOB) WHERE path = 'players/' || $uid"); break;
            case "players cut short": Sql("UPDATE nodes SET json = substr(json, 1, 40) WHERE path = 'players/' || $uid"); break;
            case "players an array": SetNode("players", "[12, 71995]"); break;
            case "players a string": SetNode("players", "\"level 12\""); break;
            case "players without any of its fields": SetNode("players", "{\"gameVersion\":\"0.1.0\"}"); break;
            case "objectives a blob": Sql("UPDATE nodes SET json = CAST(json AS BLOB) WHERE path = 'player-objectives/' || $uid"); break;
            case "spaceship a number": SetNode("player-spaceships", "7"); break;
            case "colony 1 not JSON": Sql("UPDATE nodes SET json = '{\"index\":1,' WHERE path = 'player-colonies/' || $uid || '/1'"); break;
            case "every colony row deleted": Sql("DELETE FROM nodes WHERE path LIKE 'player-colonies/' || $uid || '/%'"); break;
            case "every live node deleted, earlier saves kept": Sql("DELETE FROM nodes WHERE path NOT LIKE 'player-saves/%' AND path NOT LIKE 'users/%'"); break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory, MemberData(nameof(Damage))]
    public async Task A_damaged_save_is_told_and_the_stored_game_stays_as_it_was(string how, string expected)
    {
        await SavedGame();
        Break(how);
        var stored = Rows();
        var live = new Player();
        Player.SetInstance(live);

        var error = await ServicesFixture.Call(CloudSignIn.LoadGame);

        var report = CloudSignIn.lastLoad!;
        Assert.Equal(LoadOutcome.Damaged, report.outcome);
        Assert.Equal("NOTE_SAVE_DAMAGED", error);
        Assert.Equal(expected, report.damage!.part + (report.damage.missing ? " missing" : " unreadable"));
        // the live game is not replaced and nothing reached the file
        Assert.Same(live, Player.instance);
        Assert.Empty(f.db.writes);
        Assert.Equal(stored, Rows());
        // the save's own copy in the history is whole, and offered
        Assert.NotNull(report.restore);
        Assert.Equal((12, 71_995f, 3), (report.restore!.level, report.restore.credits, report.restore.colonies));
    }

    public static TheoryData<string> Repairs => new()
    {
        "a building stored at -1,000,000",
        "objective states null",
        "objective states empty",
        "objective states of one",
        "objective states of three",
        "transportCount 100,000",
        "transportCount 2^31-1",
        "credits NaN",
        "credits -1e30",
        "a building off the map",
        "a building of no kind",
        "two buildings on one cell",
        "spaceship level 99 and fuel 1e9",
        "upgrades out of range and twice",
        "trade totals of other lengths",
        "colony health 1e9",
        "colony played NaN",
        "players level past an int",
        "a building's cell as text",
        "a building in the list that is no record",
    };

    void Bend(string how)
    {
        switch (how)
        {
            case "a building stored at -1,000,000": EditNode("player-colonies", o => Building(o["1"]!.AsObject(), 3)["stored"] = -1_000_000); break;
            case "objective states null": EditNode("player-objectives", o => o["states"] = null); break;
            case "objective states empty": EditNode("player-objectives", o => o["states"] = new JsonArray()); break;
            case "objective states of one": EditNode("player-objectives", o => o["states"] = new JsonArray(1)); break;
            case "objective states of three": EditNode("player-objectives", o => o["states"] = new JsonArray(1, 0, 1)); break;
            case "transportCount 100,000": EditNode("player-colonies", o => o["0"]!["transportCount"] = 100_000); break;
            case "transportCount 2^31-1": EditNode("player-colonies", o => o["2"]!["transportCount"] = int.MaxValue); break;
            case "credits NaN": EditNode("players", o => o["credits"] = "NaN"); break;
            case "credits -1e30": EditNode("players", o => o["credits"] = -1e30); break;
            case "a building off the map": EditNode("player-colonies", o => Building(o["0"]!.AsObject(), 4)["cell"] = 999); break;
            case "a building of no kind": EditNode("player-colonies", o => Building(o["0"]!.AsObject(), 4)["id"] = 77); break;
            case "two buildings on one cell": EditNode("player-colonies", o => Building(o["0"]!.AsObject(), 4)["cell"] = 250); break;
            case "spaceship level 99 and fuel 1e9": EditNode("player-spaceships", o => { o["level"] = 99; o["fuel"] = 1e9; }); break;
            case "upgrades out of range and twice": EditNode("players", o => o["completedUpgrades"] = new JsonArray(3, 3, -1, 400)); break;
            case "trade totals of other lengths": EditNode("player-resourcestats", o => { o["sellIds"] = new JsonArray(13, 15); o["sellValues"] = new JsonArray(5, 6, 7); }); break;
            case "colony health 1e9": EditNode("player-colonies", o => o["2"]!["health"] = 1e9); break;
            case "colony played NaN": EditNode("player-colonies", o => o["1"]!["played"] = "NaN"); break;
            case "players level past an int": EditNode("players", o => o["level"] = 1e20); break;
            case "a building's cell as text": EditNode("player-colonies", o => Building(o["0"]!.AsObject(), 4)["cell"] = "two hundred"); break;
            case "a building in the list that is no record": EditNode("player-colonies", o => o["0"]!["buildings"]!.AsArray().Insert(4, 12)); break;
            default: throw new ArgumentException(how);
        }
    }

    // the colonies are kept in one row per colony; a case that edits "player-colonies" edits those rows
    void EditNode(string node, Action<JsonObject> edit)
    {
        if (node != "player-colonies")
        {
            EditNodeRow(node, edit);
            return;
        }
        var rows = new JsonObject();
        foreach (var key in new[] { "0", "1", "2" }) rows[key] = JsonNode.Parse(RowJson("player-colonies/" + uid + "/" + key));
        edit(rows);
        foreach (var key in new[] { "0", "1", "2" })
            Sql("UPDATE nodes SET json = $j WHERE path = $p", ("$j", rows[key]!.ToJsonString()), ("$p", "player-colonies/" + uid + "/" + key));
    }

    void EditNodeRow(string node, Action<JsonObject> edit)
    {
        var o = JsonNode.Parse(RowJson(node + "/" + uid))!.AsObject();
        edit(o);
        SetNode(node, o.ToJsonString());
    }

    string RowJson(string path) => f.services.store.Use(c =>
    {
        using var cmd = SqliteStore.Command(c, null, "SELECT json FROM nodes WHERE path = $p", ("$p", path));
        return (string)cmd.ExecuteScalar()!;
    });

    [Theory, MemberData(nameof(Repairs))]
    public async Task An_out_of_range_value_is_repaired_on_load_and_spreads_nowhere(string how)
    {
        var saved = await SavedGame();
        float credits = saved.credits;
        Bend(how);
        var stored = Rows();

        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));

        var p = Player.instance;
        Assert.Equal(LoadOutcome.Loaded, CloudSignIn.lastLoad!.outcome);
        Assert.NotEmpty(CloudSignIn.lastLoad.repairs);
        Assert.Contains(log, l => l.StartsWith("SaveBounds: repaired ", StringComparison.Ordinal) || l.StartsWith("StoredFields: repaired ", StringComparison.Ordinal));
        Assert.Empty(SaveBounds.Check(p));
        Assert.Equal(4, p.objective.states.Length);
        Assert.All(p.colonies, c => Assert.Equal(c.transportCount, c.transports.Count));
        Assert.True(p.colonies.Sum(c => c.transportCount) <= 3 * SaveBounds.MaxVehicles(p.elapsed));
        // the load wrote nothing; the colonies stay in their places
        Assert.Empty(f.db.writes);
        Assert.Equal(stored, Rows());
        Assert.Equal(how == "a building off the map" || how == "a building of no kind" || how == "two buildings on one cell" ? 12 : 13,
            p.colonies[0].buildings.Count);
        Assert.Equal(14, p.colonies[1].buildings.Count);
        Assert.Equal(4, p.colonies[2].buildings.Count);

        // a minute of colony ticks: the repaired value moves no other figure out of its range
        for (int i = 0; i < 30; i++) foreach (var c in p.colonies) c.Tick();
        Assert.Empty(SaveBounds.Check(p));
        if (how != "credits NaN" && how != "credits -1e30") Assert.InRange(p.credits, credits - 10_000, credits + 10_000);
    }

    [Fact]
    public async Task The_kept_values_of_short_objective_lists_stay_and_the_missing_ones_are_not_done()
    {
        await SavedGame();
        Bend("objective states of three");
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        Assert.Equal([1, 0, 1, 0], P.objective.states);
    }

    [Fact]
    public async Task A_missing_colony_row_loads_anew_in_its_own_place_and_the_save_keeps_every_row_its_own()
    {
        await SavedGame();
        Sql("DELETE FROM nodes WHERE path = 'player-colonies/' || $uid || '/0'");

        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        var p = Player.instance;
        Assert.Equal(3, p.colonies[0].buildings.Count);          // the start buildings of a new colony
        Assert.Equal(14, p.colonies[1].buildings.Count);         // the others stay where they are
        Assert.Equal(4, p.colonies[2].buildings.Count);
        Assert.Equal([0, 1, 2], p.colonies.Select(c => c.index));
        Assert.Contains(CloudSignIn.lastLoad!.repairs, r => r.Contains("player-colonies/0 missing", StringComparison.Ordinal));

        await Saved();
        Assert.Equal(14, JsonNode.Parse(RowJson("player-colonies/" + uid + "/1"))!["buildings"]!.AsArray().Count);
        Assert.Equal(4, JsonNode.Parse(RowJson("player-colonies/" + uid + "/2"))!["buildings"]!.AsArray().Count);
    }

    [Fact]
    public async Task A_row_under_another_key_is_ignored_on_load_and_never_written()
    {
        await SavedGame();
        var third = RowJson("player-colonies/" + uid + "/2");
        Sql("INSERT INTO nodes (path, json) VALUES ('player-colonies/' || $uid || '/00', $j)", ("$j", RowJson("player-colonies/" + uid + "/1")));

        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        var p = Player.instance;
        Assert.Equal([13, 14, 4], p.colonies.Select(c => c.buildings.Count));

        await Saved();
        Assert.Equal(third, RowJson("player-colonies/" + uid + "/2"));
        Assert.Equal(14, JsonNode.Parse(RowJson("player-colonies/" + uid + "/00"))!["buildings"]!.AsArray().Count);
    }

    [Fact]
    public async Task No_node_at_all_is_a_new_game_and_nothing_is_written()
    {
        var stored = Rows();
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        Assert.Equal(LoadOutcome.NewGame, CloudSignIn.lastLoad!.outcome);
        Assert.Equal(stored, Rows());
    }
}
