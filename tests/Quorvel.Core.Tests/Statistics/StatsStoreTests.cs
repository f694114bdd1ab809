/*
 * Saves a game with 135 recorded minutes through CloudSignIn into the fixture's database, loads it
 * into a fresh Player and checks what became of the record. The constructor signs a user in, and
 * that user's uid gives the path under which the record is stored. A test usually runs
 * RecordedGame, Saved and Loaded in that order, and sets a database hook or changes the stored
 * text in between. The rule behind the failure cases is that a missing, damaged or unwritable
 * record costs only the statistics, while the game itself still saves and loads.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class StatsStoreTests : ModelTest, IDisposable
{
    readonly ServicesFixture f;
    readonly string uid;

    public StatsStoreTests()
    {
        f = new ServicesFixture(session);
        Labels.LoadFromDictionary(TestLabels.Concat(ServicesFixture.MessageIds.Select(id => new KeyValuePair<string, string>(id, id))));
        Assert.Null(ServicesFixture.Register("stats@example.org", "secret1"));
        Assert.Null(ServicesFixture.Login("stats@example.org", "secret1"));
        // Read only after the login, because it is the signed-in user who supplies the uid.
        uid = User.instance.uid;
    }

    /// <summary>
    /// Hides the base method, and because the class lists IDisposable again, a call through the
    /// interface lands here; the base must therefore be called by hand. The fixture goes first, as
    /// it was built on the base's session.
    /// </summary>
    public new void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    string StatsPath => "player-stats/" + uid;

    /// <summary>A game of 135 recorded minutes whose colonies earn and hold something different each minute, with flows counted since the last.</summary>
    static Player RecordedGame()
    {
        var p = NewGame(level: 12);
        for (long m = 1; m <= 135; m++)
        {
            for (int i = 0; i < 3; i++)
            {
                // Each colony gets its own multiple, so mixed-up tracks would show: minute 135
                // brings 135, 270 and 405.
                p.colonies[i].flows.Money(MoneyKind.Taxes, m * (i + 1));
                p.colonies[i].resources.Get(ResourceId.WATER)!.stored = 10 * m + i;
                p.colonies[i].happiness = m % 7 + 0.25f;
            }
            p.credits = 1000 + m;
            p.stats.Sample(p, m);
        }
        // 8,125 seconds is 25 seconds into the next minute, so the last whole minute agrees with
        // the record's 135 and the iron below belongs to a minute not yet sampled.
        p.elapsed = 135 * 60 + 25;
        p.colonies[1].flows.Good(ResourceId.IRON, GoodFigure.Produced, 21);
        return p;
    }

    /// <summary>
    /// SaveGame only starts the writes; waiting for them here keeps a test from reading the
    /// database too early, and a timeout fails the test.
    /// </summary>
    static async Task Saved()
    {
        CloudSignIn.SaveGame();
        Assert.True(await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// An empty player replaces the old one before loading, so whatever a test finds afterwards
    /// came from the database and not from memory.
    /// </summary>
    static async Task<Player> Loaded()
    {
        Player.SetInstance(new Player());
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));
        return Player.instance;
    }

    /// <summary>
    /// Flattens the record by track and then by tier, so two records can be compared value by value
    /// in a fixed order.
    /// </summary>
    static List<float[]> Rows(GameStats s) => s.Tracks.SelectMany(t => t.tiers.Select(k => k.Rows())).ToList();

    [Fact]
    public async Task The_record_saves_beside_the_game_and_loads_back_as_it_was()
    {
        var before = RecordedGame();
        var rows = Rows(before.stats);
        await Saved();

        var after = await Loaded();
        Assert.NotSame(before.stats, after.stats);
        Assert.Equal((1L, 135L), (after.stats.firstMinute, after.stats.lastMinute));
        Assert.Equal(rows, Rows(after.stats));
        // the flows counted since minute 135 come back and go into minute 136
        Assert.Equal(21.0, after.colonies[1].flows[StatColumns.Good(ResourceId.IRON, GoodFigure.Produced)]);
        after.stats.Sample(after, 136);
        // Rows count from 0 and the record begins at minute 1, so minute 136 is row 135.
        Assert.Equal(21f, after.stats.colonies[1].tiers[0][135, StatColumns.Good(ResourceId.IRON, GoodFigure.Produced)]);
        // the open ten-minute row (131 to 135) was filled again from the minutes: it completes with minute 140
        for (long m = 137; m <= 140; m++) after.stats.Sample(after, m);
        // 140 minutes make 14 rows of ten; the last covers 131 to 140, and its taxes stop at 135
        // because the later minutes earned none.
        var tens = after.stats.colonies[0].tiers[1];
        Assert.Equal(14, tens.count);
        Assert.Equal((131 + 132 + 133 + 134 + 135f, 10f), (tens[13, StatColumns.Money(MoneyKind.Taxes)], tens.Minutes(13)));
    }

    [Fact]
    public async Task The_record_is_a_write_of_its_own_after_the_game_and_not_part_of_the_game_transaction()
    {
        RecordedGame();
        await Saved();
        var writes = f.db.writes.ToList();
        // The record's path must be the very last write, which also proves that the game was
        // written before it.
        Assert.Equal("player-stats/" + uid, writes[^1]);
        Assert.DoesNotContain(writes.Take(writes.Count - 1), w => w.Contains("player-stats", StringComparison.Ordinal));
        var stored = (await f.services.database.GetAsync(StatsPath)).rawJson!;
        // columns of packed numbers, not an object per sample
        Assert.StartsWith("{\"format\":1,\"first\":1,\"last\":135,\"colony\":[\"taxes\"", stored);
    }

    [Fact]
    public async Task A_record_that_cannot_be_written_leaves_the_game_saved_and_the_fault_flag_clear()
    {
        var p = RecordedGame();
        // Only the record's path fails; Saved still expects the wait to succeed, so a failed
        // record counts as a finished write.
        f.db.failWrite = path => path.StartsWith("player-stats", StringComparison.Ordinal);
        await Saved();
        Assert.False(CloudSignIn.isFaulted);
        Assert.True(f.dir.Logged("statistics not written"));
        var after = await Loaded();
        Assert.Equal(p.credits, after.credits);
        Assert.True(after.stats.IsEmpty);
    }

    [Fact]
    public async Task A_slow_record_leaves_the_game_saved_and_the_end_of_a_session_waits_for_it()
    {
        RecordedGame();
        var release = new TaskCompletionSource();
        // The hook returns a task that the write has to wait for, or null to let it through at
        // once.
        f.db.holdWrite = path => path.StartsWith("player-stats", StringComparison.Ordinal) ? release.Task : null;
        CloudSignIn.SaveGame();
        // the game's own write lands: nothing asks the player whether to quit unsaved
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (CloudSignIn.HasPendingWrites && DateTime.UtcNow < deadline) await Task.Delay(5);
        Assert.False(CloudSignIn.HasPendingWrites);
        // The record is still held, so this longer wait runs out, although HasPendingWrites
        // already reports false: the two differ on whether the record counts.
        Assert.False(await CloudSignIn.WhenWritesComplete(TimeSpan.FromMilliseconds(100)));
        release.SetResult();
        Assert.True(await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(20)));
        // The tuple is evaluated from left to right, so the load has already replaced
        // Player.instance when the second value is read.
        Assert.Equal((1L, 135L), ((await Loaded()).stats.firstMinute, Player.instance.stats.lastMinute));
    }

    [Fact]
    public async Task A_save_without_a_record_loads_and_starts_recording_at_its_next_minute()
    {
        var p = RecordedGame();
        var credits = p.credits;
        await Saved();
        await f.services.database.SetValueAsync(StatsPath, null);

        var after = await Loaded();
        Assert.Equal(credits, after.credits);
        Assert.True(after.stats.IsEmpty);
        Assert.True(f.dir.Logged("no statistics saved"));
        after.stats.Sample(after, 136);
        // The first minute is the one sampled, 136, and not 1: the unrecorded past is not filled
        // in.
        Assert.Equal((136L, 136L), (after.stats.firstMinute, after.stats.lastMinute));
    }

    /// <summary>
    /// Pairs a label, shown when an assertion fails, with a function that spoils the stored text.
    /// Most cases keep the JSON valid, so that the damage must be found in its content: the case
    /// without tracks, for instance, moves the old array under another key.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "not an object", _ => "{\"format\":1,\"first\":" },
        { "an unknown format", s => s.Replace("\"format\":1", "\"format\":7") },
        { "a span longer than its rows", s => s.Replace("\"last\":135", "\"last\":136") },
        { "a span that is none", s => s.Replace("\"first\":1,", "\"first\":0,") },
        { "a block cut short", s => CutBlock(s, keep: 20) },
        { "a block that is no base64", s => ReplaceBlock(s, "@@@@") },
        { "a block whose bytes were changed", s => ReplaceBlock(s, FlipByte(FirstBlock(s))) },
        { "no tracks", s => s.Replace("\"tracks\":[", "\"tracks\":[],\"lost\":[") },
        { "a column twice", s => s.Replace("[\"taxes\",\"trade\"", "[\"taxes\",\"taxes\"") },
    };

    static string FirstBlock(string s)
    {
        // The searched text is 10 characters long, so the index lands on the first character of
        // the block, which runs up to the next quote.
        int at = s.IndexOf("\"tiers\":[\"", StringComparison.Ordinal) + 10;
        return s[at..s.IndexOf('"', at)];
    }

    /// <summary>
    /// Replace swaps each occurrence of the quoted block, so an identical block elsewhere in the
    /// text changes too.
    /// </summary>
    static string ReplaceBlock(string s, string with) => s.Replace("\"" + FirstBlock(s) + "\"", "\"" + with + "\"");
    /// <summary>
    /// The block must decode to at least as many bytes as are kept, or the range throws.
    /// </summary>
    static string CutBlock(string s, int keep) => ReplaceBlock(s, Convert.ToBase64String(Convert.FromBase64String(FirstBlock(s))[..keep]));

    static string FlipByte(string block)
    {
        var bytes = Convert.FromBase64String(block);
        // XOR with a nonzero mask is sure to change the byte, while the block stays valid base64
        // of the same length.
        bytes[bytes.Length / 2] ^= 0x5A;
        return Convert.ToBase64String(bytes);
    }

    [Theory, MemberData(nameof(Damage))]
    public async Task A_damaged_record_is_reported_and_dropped_and_the_game_plays_on(string damage, Func<string, string> spoil)
    {
        var p = RecordedGame();
        var credits = p.credits;
        await Saved();
        var stored = (await f.services.database.GetAsync(StatsPath)).rawJson!;
        var spoilt = spoil(stored);
        // Guards the test itself: if the stored form changed and a Replace found nothing, an
        // intact record would be tested.
        Assert.NotEqual(stored, spoilt);
        // what the database takes must be JSON: text that is not is stored as a JSON string
        bool json = true;
        try { System.Text.Json.JsonDocument.Parse(spoilt).Dispose(); }
        catch (System.Text.Json.JsonException) { json = false; }
        // The cut-off object, for example, goes in as a quoted string, so loading meets a string
        // where it expects an object.
        await f.services.database.SetRawJsonAsync(StatsPath, json ? spoilt : System.Text.Json.JsonSerializer.Serialize(spoilt));

        var after = await Loaded();
        Assert.Equal(credits, after.credits);
        Assert.True(after.stats.IsEmpty, damage);
        Assert.True(f.dir.Logged("statistics are damaged"), damage);
        // recording starts anew, and the next save writes a whole record over the damaged one
        after.elapsed = 136 * 60;
        // The played time had to reach minute 136 first, because loading cuts a record back to the
        // minute of its save.
        after.stats.Sample(after, 136);
        await Saved();
        Assert.Equal((136L, 136L), ((await Loaded()).stats.firstMinute, Player.instance.stats.lastMinute));
    }

    [Fact]
    public async Task A_record_newer_than_its_save_keeps_only_the_minutes_up_to_the_save()
    {
        // a save restored from before the record's last write: the game is at minute 100, its record at 135
        RecordedGame().elapsed = 100 * 60 + 10;
        await Saved();

        var after = await Loaded();
        Assert.Equal((1L, 100L), (after.stats.firstMinute, after.stats.lastMinute));
        // The cut reaches the coarser tiers as well: 100 minutes leave 10 rows of ten minutes and
        // one row in the third tier.
        Assert.Equal((100, 10, 1), (after.stats.colonies[0].tiers[0].count, after.stats.colonies[0].tiers[1].count, after.stats.colonies[0].tiers[2].count));
        // flows counted after minute 135 are not this game's
        Assert.Equal(0.0, after.colonies[1].flows[StatColumns.Good(ResourceId.IRON, GoodFigure.Produced)]);
    }
}
