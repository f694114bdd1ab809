/*
 * Exercises the save history: which copies are kept, how their slots rotate, and how a copy or a
 * fresh game replaces the live one. Most cases build a history with SaveOver, which saves through
 * Saved and moves the manual clock, then compare the levels in the index, since each save's level
 * is its serial number. The damage cases spoil the live rows below CloudSignIn, load to get the
 * damage report, and only then restore or start anew.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Core.Tests;

public class SaveHistoryTests : SignedInTest
{
    /// <summary>
    /// Level 3 is the base of the arithmetic below: the first save SaveOver makes is level 4.
    /// </summary>
    public SaveHistoryTests() => NewGame(level: 3);

    static async Task Saved()
    {
        CloudSignIn.SaveGame();
        // True says only that the writes have ended, not that they succeeded: a refused save
        // passes here too, so failure is asserted through isFaulted.
        Assert.True(await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(10)));
    }

    async Task<List<SaveEntry>> Index() => await SaveHistory.ReadIndex(uid);

    /// <summary>Saves every five minutes of the clock, the level counting the saves, over the given days.</summary>
    async Task SaveOver(int days, int perDay)
    {
        int n = P.level;
        for (int d = 0; d < days; d++)
        {
            for (int i = 0; i < perDay; i++)
            {
                P.level = ++n;
                await Saved();
                clock.Advance(TimeSpan.FromMinutes(5));
            }
            // The saves have already moved the clock by 5 × perDay minutes, so this adds the rest
            // of exactly one day: with 4 saves, 20 minutes and then 23 h 40 min. More than 288
            // saves a day would turn the clock back.
            clock.Advance(TimeSpan.FromDays(1) - TimeSpan.FromMinutes(5 * perDay));
        }
    }

    [Fact]
    public async Task The_last_ten_saves_and_the_last_save_of_each_of_the_last_seven_days_are_kept()
    {
        await SaveOver(days: 9, perDay: 4);   // levels 4 to 39

        var index = await Index();
        var last = index.Where(e => e.slot.StartsWith('s')).Select(e => e.level).Order().ToList();
        // 9 × 4 = 36 saves after level 3 end at 39, so the last ten are 30 to 39.
        Assert.Equal(Enumerable.Range(30, 10), last);
        // the last save of each day (levels 7, 11, …, 39), the seven newest days
        var days = index.Where(e => e.slot.StartsWith('d')).OrderBy(e => e.day).ToList();
        Assert.Equal([15, 19, 23, 27, 31, 35, 39], days.Select(e => e.level));
        Assert.Equal(7, days.Select(e => e.day).Distinct().Count());
        Assert.All(index, e => Assert.False(e.kept));
        // each entry holds the whole game it names
        foreach (var e in index)
        {
            var game = await SaveHistory.ReadEntry(uid, e);
            var built = game!.Build();
            Assert.Null(built.damage);
            Assert.Equal(e.level, built.player!.level);
            Assert.Equal(3, built.player.colonies.Count);
        }
    }

    [Fact]
    public async Task A_later_start_goes_on_with_the_slots_where_the_last_one_stopped()
    {
        await SaveOver(days: 1, perDay: 12);   // levels 4 to 15, slots s1 … s9, s0, s1, s2
        f.Reopen();
        Assert.Null(ServicesFixture.Login("pilot@example.org", "secret1"));
        // An empty player makes sure that the level read below comes from the file and not from
        // memory.
        Player.SetInstance(new Player());
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        Assert.Equal(15, P.level);

        P.level = 16;
        await Saved();
        var last = (await Index()).Where(e => e.slot.StartsWith('s')).Select(e => e.level).Order();
        // Level 6 sits in s3, the slot after the last one used. Save 16 must take that slot,
        // leaving 7 to 16; counting from s1 again would overwrite level 14 and leave 6 behind.
        Assert.Equal(Enumerable.Range(7, 10), last);
    }

    [Fact]
    public async Task A_save_that_fails_keeps_no_copy_of_itself()
    {
        await SaveOver(days: 1, perDay: 2);
        var before = await Index();

        // FaultyDatabase refuses a multi-path update whole when one of its keys matches, before
        // anything reaches the real database.
        f.db.failWrite = p => p.StartsWith("player-colonies", StringComparison.Ordinal);
        P.level = 40;
        await Saved();

        Assert.True(CloudSignIn.isFaulted);
        // Comparing slot and level together also catches a failed save that overwrote an old slot
        // without changing the number of entries.
        Assert.Equal(before.Select(e => (e.slot, e.level)).Order(), (await Index()).Select(e => (e.slot, e.level)).Order());
    }

    [Fact]
    public async Task A_kept_save_restored_becomes_the_live_game_and_the_one_left_stays_in_the_history()
    {
        await SaveOver(days: 1, perDay: 3);   // levels 4, 5, 6
        var five = (await Index()).Single(e => e.slot.StartsWith('s') && e.level == 5);

        // the settings' way: the current game is saved first, then the kept one comes back
        P.level = 7;
        await Saved();
        // Nothing needs setting aside here, as level 7 was saved just before; the last assertion
        // finds it in the index.
        Assert.Null(await ServicesFixture.Call(cb => CloudSignIn.RestoreSave(five, keepLive: false, cb)));

        Assert.Equal(5, P.level);
        Assert.Equal(LoadOutcome.Loaded, CloudSignIn.lastLoad!.outcome);
        // Read from the database rather than from Player, to show that the restore also rewrote
        // the live row.
        var live = JsonNode.Parse((await f.services.database.GetAsync("players/" + uid)).rawJson!)!;
        Assert.Equal(5, (int)live["level"]!);
        Assert.Contains(await Index(), e => e.level == 7);
    }

    [Fact]
    public async Task Restoring_over_a_damaged_game_keeps_the_damaged_nodes_and_a_copy_of_the_file_aside()
    {
        await SaveOver(days: 1, perDay: 2);
        // Valid JSON of the wrong shape: the row can be read but is no player, while the colony
        // rows stay good.
        await f.services.database.SetRawJsonAsync("players/" + uid, "[\"not a player\"]");
        var damagedColony = (await f.services.database.GetAsync("player-colonies/" + uid + "/1")).rawJson;

        Assert.Equal("NOTE_SAVE_DAMAGED", await ServicesFixture.Call(CloudSignIn.LoadGame));
        var offer = CloudSignIn.lastLoad!.restore!;
        Assert.Equal(5, offer.level);

        // With keepLive the live rows, bad ones included, are copied to an entry marked kept
        // before the restored save replaces them.
        Assert.Null(await ServicesFixture.Call(cb => CloudSignIn.RestoreSave(offer, keepLive: true, cb)));

        Assert.Equal(5, P.level);
        var kept = (await Index()).Single(e => e.kept);
        var aside = JsonNode.Parse((await f.services.database.GetAsync("player-saves/" + uid + "/data/" + kept.slot)).rawJson!)!;
        Assert.Equal("[\"not a player\"]", aside["players"]!.ToJsonString());
        Assert.Equal(damagedColony, aside["player-colonies"]!["1"]!.ToJsonString(GameJson.Options));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(f.dir.path, SqliteStore.DAMAGED_FOLDER), "*.db"));
    }

    [Fact]
    public async Task A_new_game_over_a_damaged_one_keeps_it_aside_and_writes_nothing_live_until_its_first_save()
    {
        await SaveOver(days: 1, perDay: 2);
        // Deleting the row by SQL leaves the colonies and the history in place, so the load meets
        // a game without its player rather than an empty account.
        f.services.store.Use(c =>
        {
            using var cmd = SqliteStore.Command(c, null, "DELETE FROM nodes WHERE path = $p", ("$p", "players/" + uid));
            return cmd.ExecuteNonQuery();
        });
        Assert.Equal("NOTE_SAVE_DAMAGED", await ServicesFixture.Call(CloudSignIn.LoadGame));
        var colonyRow = (await f.services.database.GetAsync("player-colonies/" + uid + "/0")).rawJson;

        Assert.Null(await ServicesFixture.Call(CloudSignIn.StartNewKeepingDamaged));

        Assert.Equal(1, P.level);
        // The old colony row is still live although the player in memory is already the new one at
        // level 1.
        Assert.Equal(colonyRow, (await f.services.database.GetAsync("player-colonies/" + uid + "/0")).rawJson);
        var index = await Index();
        Assert.Single(index, e => e.kept);
        Assert.Contains(index, e => e.level == 5);   // the earlier saves stay restorable
        P.elapsed = 200;
        await Saved();
        Assert.Equal(1, (int)JsonNode.Parse((await f.services.database.GetAsync("players/" + uid)).rawJson!)!["level"]!);
    }

    [Fact]
    public async Task A_full_game_saved_over_many_days_keeps_its_history_within_the_size_bound()
    {
        // every cell of every colony built on, the largest game there can be
        for (int c = 0; c < 3; c++)
        {
            P.colonies[c].buildings.Clear();
            for (int cell = 0; cell < MapDatas.size; cell++)
                P.colonies[c].buildings.Add(new Building(cell, BuildingId.CONCRETESTORAGE)
                    { state = BuildingState.Started, level = 1, count = cell + 1, stored = 123.456789f, consumptionStored = 12.345678f, productionStored = 98.765432f });
        }
        await SaveOver(days: 10, perDay: 3);

        long total = 0, one = 0;
        int rows = 0;
        f.services.store.Use(c =>
        {
            // The cast to BLOB makes length count bytes instead of characters, and the LIKE takes
            // in the rows with the user's id anywhere in their path, live and history alike.
            using var cmd = SqliteStore.Command(c, null, "SELECT path, length(CAST(json AS BLOB)) FROM nodes WHERE path LIKE '%' || $u || '%'", ("$u", uid));
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                rows++;
                total += r.GetInt64(1);
                // The largest row in a save slot stands for one full save, the unit of the bounds
                // below.
                if (r.GetString(0).Contains("/data/s", StringComparison.Ordinal)) one = Math.Max(one, r.GetInt64(1));
            }
            return 0;
        });
        var index = await Index();
        // 30 saves over 10 days are enough to fill both the last-saves slots and the day slots.
        Assert.Equal(SaveHistory.LAST + SaveHistory.DAYS, index.Count);
        // the live save and its copies: (1 + 10 + 7 + 3 kept aside) of the largest save, well under the server's 8 MiB a user
        Assert.True(one < 300_000, "one full save is " + one + " bytes");
        // The 64 KiB leaves room for rows that are not full copies, such as the index.
        Assert.True(total < (1 + SaveHistory.LAST + SaveHistory.DAYS) * one + 64 * 1024, "stored " + total + " bytes in " + rows + " rows");
        // At the 300,000 byte limit, 21 copies come to 6,300,000 bytes, below the 8,388,608
        // allowed.
        Assert.True((1 + SaveHistory.LAST + SaveHistory.DAYS + SaveHistory.KEPT) * one < 8 * 1024 * 1024);
    }
}
