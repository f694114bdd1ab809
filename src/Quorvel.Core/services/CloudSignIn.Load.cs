using System.Text.Json.Nodes;

namespace Quorvel.Core;

public enum LoadOutcome
{
    /// <summary>The saved game is live, perhaps with repairs.</summary>
    Loaded = 0,
    /// <summary>The player has no saved game: a new one starts.</summary>
    NewGame = 1,
    /// <summary>A read failed: nothing is known yet, nothing changed; trying again may work.</summary>
    Failed = 2,
    /// <summary>The stored game is damaged: nothing changed, the player chooses what to do.</summary>
    Damaged = 3,
}

/// <summary>
/// What a load found: its outcome, the text for the player (null when the game goes on), the damage, the newest
/// earlier save that can be restored, the repairs made to a loaded game and what a check of the local file found.
/// </summary>
public sealed record LoadReport(LoadOutcome outcome, string? error, SaveDamage? damage, SaveEntry? restore,
    IReadOnlyList<string> repairs, StoreHealth? store)
{
    public static LoadReport Fail(string error) => new(LoadOutcome.Failed, error, null, null, [], null);
}

public static partial class CloudSignIn
{
    /// <summary>What the last load found (null before any).</summary>
    public static LoadReport? lastLoad => S.lastLoad;

    /// <summary>
    /// What the player should hear of the last load once the game is on screen, each only once: that values were out of
    /// range and set right, or that the file's index was broken and has been rebuilt.
    /// </summary>
    public static IReadOnlyList<string> TakeLoadNotes()
    {
        var c = S;
        var report = c.lastLoad;
        if (report == null || c.loadTold) return [];
        c.loadTold = true;
        var notes = new List<string>();
        if (report.store?.state == StoreState.Mended) notes.Add(Labels.Get("MSG_STORE_MENDED", report.store.copy ?? "", true));
        if (report.repairs.Count > 0) notes.Add(Labels.Get("MSG_SAVE_REPAIRED", report.repairs.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), true));
        return notes;
    }

    /// <summary>The signed-in player's earlier saves, newest first.</summary>
    public static IReadOnlyList<SaveEntry> SavedEntries => S.history.Entries;

    /// <summary>Reads and rebuilds the colonies of uid into the live player, each in its own place; false when the read failed.</summary>
    public static async Task<bool> SelectColonies(string uid)
    {
        if (!DatabasePaths.IsValidUid(uid)) return false;
        var (snap, error) = await TryRead(DatabasePaths.ForUser(DatabasePaths.COLONIES, uid)).ConfigureAwait(false);
        if (error != null) return false;
        var live = Player.instance;
        var game = new SavedGame { players = GameJson.Serialize(live), colonies = Rows(snap!) };
        var built = game.Build();
        if (built.player == null) return false;
        foreach (var colony in built.player.colonies) colony.Init();
        live.colonies = built.player.colonies;
        live.isThirdColonyAdded = built.player.isThirdColonyAdded;
        Log.Write("CloudSignIn: colonies loaded: " + live.colonies.Count);
        return true;
    }

    static List<(string key, string? json)> Rows(DataSnapshot colonies) => [.. colonies.children.Select(c => (c.key, c.rawJson))];

    /// <summary>
    /// Reads the saved game and installs it as the live player, or starts a new game when the player has none at all.
    /// A failed read ends with an error text; stored nodes that make no game end with the damage told and the newest
    /// earlier save that can be restored found (<see cref="lastLoad"/>). Either way the live player stays as it was
    /// and nothing is written.
    /// </summary>
    public static Task LoadGame(Action<string?> loadGameCallback) => LoadGame(loadGameCallback, null);

    /// <summary>The load, with the set-up of a loaded game handed to onMainLoop (a game in play swaps its player there).</summary>
    static async Task LoadGame(Action<string?> loadGameCallback, Action<Action>? onMainLoop)
    {
        Log.Write("Load player...");
        var uid = User.instance.uid;
        LoadReport report;
        Func<string?>? install = null;
        try
        {
            (report, install) = await Load(uid).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Write("CloudSignIn.LoadGame: " + e);
            report = LoadReport.Fail(LoadFailureText(e));
        }
        void Finish()
        {
            var error = install?.Invoke();
            S.lastLoad = error == null ? report : LoadReport.Fail(error);
            S.loadTold = false;
            loadGameCallback(error ?? report.error);
        }
        if (onMainLoop != null) onMainLoop(Finish);
        else Finish();
    }

    /// <summary>What the stored nodes make, and for a game that loads, the set-up that makes it live (an error text when it fails).</summary>
    static async Task<(LoadReport report, Func<string?>? install)> Load(string uid)
    {
        var c = S;
        if (!DatabasePaths.IsValidUid(uid))
        {
            Log.Write("CloudSignIn.LoadGame: malformed user id");
            return (LoadReport.Fail(ReadErrorText(null)), null);
        }

        // the file first: a broken index hides rows, and the nodes read through it would lie
        StoreHealth? health = null;
        if (c.Database is ILocalDatabase local)
        {
            health = await local.CheckAsync().ConfigureAwait(false);
            if (health.state != StoreState.Sound)
                Log.Write("CloudSignIn.LoadGame: the file " + local.file + " was " + health.state + " (" + health.problems + "), a copy is at " + health.copy);
        }

        var history = await SaveHistory.ReadIndex(uid).ConfigureAwait(false);
        var (game, failure, unreadable) = await ReadGame(uid).ConfigureAwait(false);
        if (failure != null)
        {
            Log.Write("CloudSignIn.LoadGame: a read failed: " + failure.GetBaseException().Message);
            return (LoadReport.Fail(LoadFailureText(failure)), null);
        }
        c.lastRead = game;

        if (health?.state == StoreState.Damaged)
            return (await Damaged(uid, new SaveDamage(SaveDamage.FILE, false, "the file is damaged: " + health.problems), history, health).ConfigureAwait(false), null);
        if (unreadable != null) return (await Damaged(uid, unreadable, history, health).ConfigureAwait(false), null);
        if (game.IsEmpty)
        {
            if (history.Count == 0)
            {
                Log.Write("CloudSignIn.LoadGame: no saved game, a new game starts");
                return (new LoadReport(LoadOutcome.NewGame, null, null, null, [], health), () =>
                {
                    Player.instance.SetDefault();
                    c.history.Reset([]);
                    return null;
                });
            }
            // earlier saves are kept, so there was a game: its live nodes are gone, which is damage
            return (await Damaged(uid, new SaveDamage(SaveDamage.PLAYER, true, "no live nodes beside " + history.Count + " kept saves"), history, health).ConfigureAwait(false), null);
        }

        var built = game.Build();
        if (built.damage != null) return (await Damaged(uid, built.damage, history, health).ConfigureAwait(false), null);

        var loaded = built.player!;
        var stats = await ReadStats(uid).ConfigureAwait(false);
        if (built.repairs.Count > 0) Log.Write("CloudSignIn.LoadGame: loaded with " + built.repairs.Count + " repairs");
        return (new LoadReport(LoadOutcome.Loaded, null, null, null, built.repairs, health), () =>
        {
            var previous = Player.instance;
            try
            {
                Player.SetInstance(loaded);
                foreach (var colony in loaded.colonies) colony.Init();
            }
            catch (Exception e)
            {
                Player.SetInstance(previous);
                Log.Write("CloudSignIn.LoadGame: the saved game could not be set up: " + e);
                return ReadErrorText(null);
            }
            c.history.Reset(history);
            InstallStats(loaded, stats);
            if (Buffer.currentColonyIndex >= loaded.colonies.Count) Buffer.currentColonyIndex = 0;
            Log.Write("CloudSignIn: colonies loaded: " + loaded.colonies.Count);
            if (loaded.savedByNewerVersion)
                Log.Write($"CloudSignIn.LoadGame: saved by Quorvel {loaded.savedBy}, newer than this {GameVersion.Current}: the game opens read-only");
            return null;
        });
    }

    /// <summary>The damage, told; the history read for the newest earlier save that makes a whole game.</summary>
    static async Task<LoadReport> Damaged(string uid, SaveDamage damage, List<SaveEntry> history, StoreHealth? health)
    {
        Log.Write("CloudSignIn.LoadGame: the saved game is damaged (" + damage.detail + "); nothing is written");
        S.history.Reset(history);
        var restore = await SaveHistory.NewestReadable(uid, history).ConfigureAwait(false);
        var text = Labels.Get("NOTE_SAVE_DAMAGED", damage.Text(), true);
        if (health?.copy != null) text += " " + Labels.Get("NOTE_FILE_COPY", health.copy, true);
        return new LoadReport(LoadOutcome.Damaged, text, damage, restore?.entry, [], health);
    }

    static string LoadFailureText(Exception e) => ReadErrorText(e);

    static async Task<(DataSnapshot? snap, Exception? error)> TryRead(string path)
    {
        try { return (await db.GetAsync(path).ConfigureAwait(false), null); }
        catch (Exception e) { return (null, e); }
    }

    /// <summary>
    /// The live nodes, one read each in the load's order. A read that fails is a failure; one of a node that the local
    /// file holds but cannot give back (not text, not JSON) is damage of that node.
    /// </summary>
    static async Task<(SavedGame game, Exception? failure, SaveDamage? damage)> ReadGame(string uid)
    {
        var game = new SavedGame();
        SaveDamage? damage = null;
        foreach (var node in new[] { DatabasePaths.PLAYERS, DatabasePaths.OBJECTIVES, DatabasePaths.SPACESHIPS, DatabasePaths.RESOURCESTATS, DatabasePaths.COLONIES })
        {
            var (snap, error) = await TryRead(DatabasePaths.ForUser(node, uid)).ConfigureAwait(false);
            if (error != null)
            {
                if (LocalStoreException.In(error) is not { fault: StoreFault.Damaged } broken) return (game, error, null);
                if (node == DatabasePaths.COLONIES)
                {
                    // which colony it is, and the rows that can still be read, kept for a copy aside
                    var (rows, row) = await ReadColonyRows(uid).ConfigureAwait(false);
                    game.colonies = rows;
                    damage ??= row ?? new SaveDamage(node, false, broken.Message);
                }
                else damage ??= new SaveDamage(node, false, broken.Message);
                continue;
            }
            switch (node)
            {
                case DatabasePaths.PLAYERS: game.players = snap!.rawJson; break;
                case DatabasePaths.OBJECTIVES: game.objectives = snap!.rawJson; break;
                case DatabasePaths.SPACESHIPS: game.spaceships = snap!.rawJson; break;
                case DatabasePaths.RESOURCESTATS: game.resourceStats = snap!.rawJson; break;
                default:
                    // a colonies node that is a value, not rows, holds no colony
                    if (snap!.rawJson != null && snap.children.Count == 0) damage ??= new SaveDamage(node, false, "the colonies node is no set of rows");
                    game.colonies = Rows(snap);
                    break;
            }
        }
        return (game, null, damage);
    }

    /// <summary>The colony rows one by one: those that read, and the damage of the first that does not.</summary>
    static async Task<(List<(string key, string? json)> rows, SaveDamage? damage)> ReadColonyRows(string uid)
    {
        var rows = new List<(string key, string? json)>();
        SaveDamage? damage = null;
        for (int i = 0; i < SavedGame.ColonyKeys.Count; i++)
        {
            var key = SavedGame.ColonyKeys[i];
            var (snap, error) = await TryRead(DatabasePaths.ForUser(DatabasePaths.COLONIES, uid, key)).ConfigureAwait(false);
            if (error != null) damage ??= new SaveDamage(SaveDamage.ColonyPart(i), false, error.Message);
            else if (snap!.rawJson != null) rows.Add((key, snap.rawJson));
        }
        return (rows, damage);
    }

    /// <summary>
    /// Makes a kept save the live one: its nodes are written over the live ones (rows it lacks are cleared) in one
    /// transaction, after the live nodes as the last load read them are kept aside when asked (the damaged game the
    /// player turns from); then the game is loaded as a start does. The callback gets the load's text.
    /// </summary>
    public static async Task RestoreSave(SaveEntry entry, bool keepLive, Action<string?> callback, Action<Action>? onMainLoop = null)
    {
        var c = S;
        var uid = User.instance.uid;
        try
        {
            var game = await SaveHistory.ReadEntry(uid, entry).ConfigureAwait(false) ?? throw new InvalidDataException("the kept save " + entry.slot + " cannot be read");
            if (game.Build().damage is { } damage) throw new InvalidDataException("the kept save " + entry.slot + " is damaged: " + damage.detail);
            var writes = LiveWrites(uid, game.ToObject(), clearMissing: true);
            if (keepLive) await KeepLiveAside(uid, writes).ConfigureAwait(false);
            await Track(c.Database.UpdateChildrenAsync(writes)).ConfigureAwait(false);
            Log.Write("CloudSignIn: the save of " + DateTimeOffset.FromUnixTimeMilliseconds(entry.time).ToString("O", System.Globalization.CultureInfo.InvariantCulture) + " (" + entry.slot + ") is live again");
        }
        catch (Exception e)
        {
            Log.Write("CloudSignIn.RestoreSave: " + e.GetBaseException().Message);
            var why = c.IsLocal ? FaultText(e) : Text("ERROR_NO_CONNECTION");
            var text = Labels.Get("MSG_RESTORE_FAILED", why, true);
            c.lastLoad = LoadReport.Fail(text);
            if (onMainLoop != null) onMainLoop(() => callback(text));
            else callback(text);
            return;
        }
        await LoadGame(callback, onMainLoop).ConfigureAwait(false);
    }

    /// <summary>
    /// Turns from a damaged game to a new one: the live nodes as the last load read them are kept aside in the history
    /// (and, on this computer, a copy of the whole file), and a new game starts. The new game's first save writes over
    /// the damaged nodes; until then they stay as they are. The callback gets null, or why nothing could be kept.
    /// </summary>
    public static async Task StartNewKeepingDamaged(Action<string?> callback)
    {
        var c = S;
        var uid = User.instance.uid;
        try
        {
            var writes = new Dictionary<string, object?>();
            await KeepLiveAside(uid, writes).ConfigureAwait(false);
            if (writes.Count > 0) await Track(c.Database.UpdateChildrenAsync(writes)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Write("CloudSignIn.StartNewKeepingDamaged: " + e.GetBaseException().Message);
            var why = c.IsLocal ? FaultText(e) : Text("ERROR_NO_CONNECTION");
            var text = Labels.Get("NOTE_KEEP_FAILED", why, true);
            c.lastLoad = LoadReport.Fail(text);
            callback(text);
            return;
        }
        Player.instance.SetDefault();
        c.lastLoad = new LoadReport(LoadOutcome.NewGame, null, null, null, [], null);
        Log.Write("CloudSignIn: the damaged game is kept aside, a new game starts");
        callback(null);
    }

    /// <summary>Adds the live nodes as last read to an update as a kept-aside entry; on this computer the file is copied first.</summary>
    static async Task KeepLiveAside(string uid, Dictionary<string, object?> writes)
    {
        var c = S;
        if (c.Database is ILocalDatabase local)
        {
            var copy = await local.KeepCopyAsync().ConfigureAwait(false);
            Log.Write("CloudSignIn: a copy of " + local.file + " as it was is kept at " + copy);
        }
        var read = c.lastRead;
        if (read == null || read.IsEmpty) return;
        JsonObject nodes;
        try { nodes = read.ToObject(); }
        catch (System.Text.Json.JsonException) { return; }   // nothing readable to keep beyond the file's copy
        c.history.AddKept(writes, uid, nodes, GameSession.Current.clock);
    }
}
