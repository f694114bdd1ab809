using System.Text;
using Microsoft.Data.Sqlite;

namespace Quorvel.Core.Tests;

/// <summary>
/// The local file itself in trouble: an index broken on disk, a database restored beside a stale journal, a file or
/// folder that cannot be written, a full disk. The engine's own errors, from a real file.
/// </summary>
public class StoreFileTests : ModelTest, IDisposable
{
    readonly ServicesFixture f;
    string uid = "";

    public StoreFileTests()
    {
        f = new ServicesFixture(session);
        session.labels.LoadFromDictionary(new Dictionary<string, string>
        {
            ["ERROR_SAVE_LOCAL"] = "not saved to XX0: XX1",
            ["ERROR_LOAD_LOCAL"] = "not read from XX0: XX1",
            ["ERROR_STORE_LOCAL"] = "cannot use XX0: XX1",
            ["NOTE_SAVE_DAMAGED"] = "damaged: XX0",
            ["NOTE_FILE_COPY"] = "copy at XX0",
            ["DAMAGE_UNREADABLE"] = "XX0 unreadable",
            ["DAMAGE_MISSING"] = "XX0 missing",
            ["PART_FILE"] = "the file",
            ["PART_PLAYER"] = "the player",
            ["FAULT_READONLY"] = "read-only",
            ["FAULT_FULL"] = "disk full",
            ["FAULT_DAMAGED"] = "damaged",
            ["FAULT_OTHER"] = "says XX0",
            ["MSG_STORE_MENDED"] = "mended, copy at XX0",
        });
        SignIn();
    }

    void SignIn()
    {
        Assert.Null(ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb)).GetAwaiter().GetResult());
        uid = User.instance.uid;
    }

    public new void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    string DbFile => f.dir.File(SqliteStore.FILE_NAME);

    async Task SaveAt(int level)
    {
        P.level = level;
        P.elapsed = 1000;
        CloudSignIn.SaveGame();
        Assert.True(await CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(10)));
        clock.Advance(TimeSpan.FromMinutes(5));
    }

    int Pragma(string sql) => f.services.store.Use(c =>
    {
        using var cmd = SqliteStore.Command(c, null, sql);
        return Convert.ToInt32(cmd.ExecuteScalar() ?? 0, System.Globalization.CultureInfo.InvariantCulture);
    });

    /// <summary>The file's bytes and its journal's, as a start finds them.</summary>
    byte[] FileBytes() => [.. File.ReadAllBytes(DbFile), .. File.Exists(DbFile + "-wal") ? File.ReadAllBytes(DbFile + "-wal") : []];

    [Fact]
    public async Task An_index_broken_on_disk_is_rebuilt_from_its_table_and_the_game_loads_whole()
    {
        NewGame(level: 12);
        await SaveAt(12);
        Pragma("PRAGMA wal_checkpoint(TRUNCATE)");
        f.services.Dispose();

        // the players row stays in its table; its entry in the path index no longer matches it
        BreakIndexEntry("players/" + uid);
        var broken = File.ReadAllBytes(DbFile);
        f.Reopen();
        SignIn();
        Player.SetInstance(new Player());

        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));

        var report = CloudSignIn.lastLoad!;
        Assert.Equal(LoadOutcome.Loaded, report.outcome);
        Assert.Equal(StoreState.Mended, report.store!.state);
        Assert.Contains("missing from index", report.store.problems);
        Assert.Equal(12, P.level);
        // the damaged file as it was is kept, and the player hears of the repair
        Assert.Equal(broken, File.ReadAllBytes(report.store.copy!));
        Assert.Equal(["mended, copy at " + report.store.copy], CloudSignIn.TakeLoadNotes());
    }

    /// <summary>Changes one letter of a key in the leaf page of the unique path index that holds it.</summary>
    void BreakIndexEntry(string key)
    {
        var bytes = File.ReadAllBytes(DbFile);
        int pageSize = (bytes[16] << 8) | bytes[17];
        var needle = Encoding.UTF8.GetBytes(key);
        for (int at = 0; at <= bytes.Length - needle.Length; at++)
        {
            if (!bytes.AsSpan(at, needle.Length).SequenceEqual(needle)) continue;
            int page = at / pageSize;
            int header = page == 0 ? 100 : page * pageSize;
            if (bytes[header] != 0x0A) continue;   // 0x0A: a leaf page of an index
            bytes[at + 2] ^= 0x01;                 // "players" becomes "plcyers"
            File.WriteAllBytes(DbFile, bytes);
            return;
        }
        throw new InvalidOperationException("no index entry for " + key);
    }

    [Fact]
    public async Task A_database_restored_beside_a_stale_journal_is_damage_and_the_files_stay_as_they_were()
    {
        NewGame(level: 4);
        for (int c = 0; c < 3; c++)
            for (int cell = 0; cell < 120; cell++)
                P.colonies[c].buildings.Add(new Building(cell, BuildingId.BATTERY) { state = BuildingState.Started, level = 1, stored = cell });
        await SaveAt(4);
        Pragma("PRAGMA wal_checkpoint(TRUNCATE)");
        var backup = File.ReadAllBytes(DbFile);
        // later play: one save checkpointed into the file, the next still in the journal
        await SaveAt(5);
        Pragma("PRAGMA wal_checkpoint(TRUNCATE)");
        foreach (var colony in P.colonies) colony.buildings.RemoveRange(3, 60);
        await SaveAt(6);
        var journal = File.ReadAllBytes(DbFile + "-wal");
        Assert.NotEmpty(journal);
        f.services.Dispose();

        // the player puts back yesterday's file; the journal of today stays beside it
        File.WriteAllBytes(DbFile, backup);
        File.WriteAllBytes(DbFile + "-wal", journal);
        File.Delete(DbFile + "-shm");
        var restored = FileBytes();
        f.Reopen();
        SignIn();
        Player.SetInstance(new Player());

        var error = await ServicesFixture.Call(CloudSignIn.LoadGame);

        var report = CloudSignIn.lastLoad!;
        Assert.Equal(LoadOutcome.Damaged, report.outcome);
        Assert.Equal(SaveDamage.FILE, report.damage!.part);
        Assert.Equal(StoreState.Damaged, report.store!.state);
        Assert.StartsWith("damaged: the file unreadable copy at ", error);
        // nothing written: the files as they were are kept aside, and the file itself is left as it is, closed too
        byte[] copied = [.. File.ReadAllBytes(report.store.copy!), .. File.ReadAllBytes(report.store.copy + "-wal")];
        Assert.Equal(restored, copied);
        Assert.Empty(f.db.writes);
        f.services.Dispose();
        Assert.Equal(restored, FileBytes());
    }

    [Fact]
    public async Task A_file_that_cannot_be_written_says_so_keeps_saying_it_and_the_next_save_that_lands_clears_it()
    {
        NewGame(level: 3);
        await SaveAt(3);
        // the engine refuses every write as it does for a read-only file
        Pragma("PRAGMA query_only = 1");
        var before = f.dir.log.Count;

        await SaveAt(4);

        Assert.True(CloudSignIn.isFaulted);
        Assert.Equal("not saved to " + DbFile + ": read-only", CloudSignIn.FaultMessage);
        Assert.Equal("read-only", CloudSignIn.FaultReason);
        Assert.DoesNotContain("Game saved to database.", f.dir.log.Skip(before));
        await SaveAt(5);
        Assert.True(CloudSignIn.isFaulted);

        Pragma("PRAGMA query_only = 0");
        await SaveAt(6);
        Assert.False(CloudSignIn.isFaulted);
        Assert.Contains("Game saved to database.", f.dir.log.Skip(before));
    }

    [Fact]
    public async Task A_full_disk_says_so_and_the_last_save_stays_whole()
    {
        NewGame(level: 3);
        await SaveAt(3);
        var first = (await f.services.database.GetAsync("players/" + uid)).rawJson;
        // no page more may be added to the file: the engine answers a write that needs one as a full disk
        Pragma("PRAGMA max_page_count = " + Pragma("PRAGMA page_count"));
        for (int c = 0; c < 3; c++)
            for (int cell = 0; cell < MapDatas.size; cell++)
                P.colonies[c].buildings.Add(new Building(cell, BuildingId.BATTERY) { state = BuildingState.Started, level = 1 });

        await SaveAt(4);

        Assert.True(CloudSignIn.isFaulted);
        Assert.Equal("not saved to " + DbFile + ": disk full", CloudSignIn.FaultMessage);
        Assert.Equal(first, (await f.services.database.GetAsync("players/" + uid)).rawJson);
    }

    [Fact]
    public async Task A_data_folder_whose_file_cannot_be_opened_says_which_file_and_why_at_sign_in()
    {
        var dir = Path.Combine(f.dir.path, "blocked");
        // the file's place is taken by a folder: the engine cannot open it, for any user
        Directory.CreateDirectory(Path.Combine(dir, SqliteStore.FILE_NAME));
        using var other = new GameSession(dir, clock: clock);
        using var _ = other.Enter();
        other.labels.LoadFromDictionary(new Dictionary<string, string> { ["ERROR_STORE_LOCAL"] = "cannot use XX0: XX1", ["FAULT_OTHER"] = "says XX0" });

        var error = await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb));

        Assert.StartsWith("cannot use " + Path.Combine(other.dataDirectory, SqliteStore.FILE_NAME) + ": says ", error);
        Assert.DoesNotContain("connection", error!, StringComparison.OrdinalIgnoreCase);
    }
}
