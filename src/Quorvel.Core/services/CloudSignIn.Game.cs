using System.Globalization;
using System.Text.Json.Nodes;

namespace Quorvel.Core;

public static partial class CloudSignIn
{
    /// <summary>Anonymous players are saved only after this much play, so a quick look leaves nothing behind.</summary>
    public const float ANONYMOUS_SAVE_AFTER = 180f;
    public const int MAX_COLONIES = 3;
    /// <summary>The player node's key for the version of the game that wrote the save.</summary>
    public const string VERSION_KEY = "gameVersion";

    /// <summary>Whether writes issued by a save have not yet finished.</summary>
    public static bool HasPendingWrites => S.HasPendingWrites;

    static Task Track(Task write) => S.Track(write);

    /// <summary>Completes when every write issued so far (the statistics' too) has finished, or when the time is up (false then).</summary>
    public static async Task<bool> WhenWritesComplete(TimeSpan timeout)
    {
        var pending = S.writesInFlight.Keys.Concat(S.statsInFlight.Keys).ToArray();
        if (pending.Length == 0) return true;
        var all = Task.WhenAll(pending);
        var done = await Task.WhenAny(all, Task.Delay(timeout)).ConfigureAwait(false);
        return done == all;
    }

    /// <summary>Save-and-exit: saves, then waits at most the given time for the writes to land.</summary>
    public static Task<bool> SaveGameAndWait(TimeSpan timeout)
    {
        SaveGame();
        return WhenWritesComplete(timeout);
    }

    /// <summary>
    /// Writes the live player, its objective, spaceship and trade statistics and each colony, and the copies the save
    /// history keeps of them. All nodes of one save go in one transaction, so a failure or a crash never leaves half
    /// of one save beside half of another. Returns at once; the fault flag follows the outcome.
    /// </summary>
    public static void SaveGame()
    {
        var player = Player.instance;
        if (IsReadOnly(player, "SaveGame")) return;
        if (player.elapsed < ANONYMOUS_SAVE_AFTER && User.instance.provider == (int)ProviderId.Anonymous) return;
        var uid = User.instance.uid;
        if (!DatabasePaths.IsValidUid(uid))
        {
            Log.Write("CloudSignIn.SaveGame: no signed-in user, nothing saved");
            return;
        }

        Dictionary<string, object?> nodes;
        try
        {
            // Serialised here, on the main loop, so the save is one moment of the game.
            var game = GameNodes(player);
            nodes = LiveWrites(uid, game);
            var c = S;
            c.history.AddSave(nodes, uid, game, player, GameSession.Current.clock);
        }
        catch (Exception e)
        {
            S.faulted = true;
            Log.Write("CloudSignIn.SaveGame: the game could not be serialised: " + e.Message);
            return;
        }

        SaveStats(Track(WriteSave(nodes)), uid, player);
    }

    /// <summary>The nodes of a save keyed by node name, the colonies under their keys: the form the history keeps.</summary>
    static JsonObject GameNodes(Player player)
    {
        var playerNode = JsonNode.Parse(GameJson.Serialize(player))!.AsObject();
        // the version that wrote the save goes last, after the record's own fields
        playerNode[VERSION_KEY] = GameVersion.Current;
        var game = new JsonObject { [DatabasePaths.PLAYERS] = playerNode };
        void Add(string node, object? record)
        {
            if (record == null) return;
            var json = GameJson.Serialize(record, record.GetType());
            if (json.Length > 0) game[node] = JsonNode.Parse(json);
        }
        Add(DatabasePaths.OBJECTIVES, player.objective);
        Add(DatabasePaths.SPACESHIPS, player.spaceship);
        Add(DatabasePaths.RESOURCESTATS, player.resourceStat);
        var rows = new JsonObject();
        var colonies = player.colonies ?? [];
        // a colony's row is its place: the first three places have keys, and only they are saved
        for (int i = 0; i < colonies.Count && i < MAX_COLONIES; i++)
            rows[SavedGame.ColonyKeys[i]] = JsonNode.Parse(GameJson.Serialize(colonies[i]));
        game[DatabasePaths.COLONIES] = rows;
        return game;
    }

    /// <summary>The writes that make these nodes the live save (a kept save's colony row that is missing clears the live one).</summary>
    static Dictionary<string, object?> LiveWrites(string uid, JsonObject game, bool clearMissing = false)
    {
        var writes = new Dictionary<string, object?>();
        foreach (var node in new[] { DatabasePaths.PLAYERS, DatabasePaths.OBJECTIVES, DatabasePaths.SPACESHIPS, DatabasePaths.RESOURCESTATS })
        {
            if (game[node] is JsonNode n) writes["/" + DatabasePaths.ForUser(node, uid)] = n.DeepClone();
            else if (clearMissing) writes["/" + DatabasePaths.ForUser(node, uid)] = null;
        }
        var rows = game[DatabasePaths.COLONIES] as JsonObject;
        foreach (var key in SavedGame.ColonyKeys)
        {
            if (rows?[key] is JsonNode row) writes["/" + DatabasePaths.ForUser(DatabasePaths.COLONIES, uid, key)] = row.DeepClone();
            else if (clearMissing) writes["/" + DatabasePaths.ForUser(DatabasePaths.COLONIES, uid, key)] = null;
        }
        return writes;
    }

    static async Task WriteSave(Dictionary<string, object?> nodes)
    {
        var c = S;
        try
        {
            await c.Database.UpdateChildrenAsync(nodes).ConfigureAwait(false);
            c.faulted = false;
            c.saveFault = c.saveFaultReason = null;
            // only now: the write has committed
            Log.Write("Game saved to database.");
        }
        catch (Exception e)
        {
            Fault(c, "CloudSignIn.SaveGame: write failed: ", e);
        }
    }

    static void Fault(CloudState c, string what, Exception e)
    {
        c.faulted = true;
        if (e.GetBaseException() is ServerFullException)
        {
            // the server answered: no connection is lost, and the next save tries again as usual
            c.saveFaultReason = Text("FAULT_SERVER_FULL");
            c.saveFault = Text("ERROR_SAVE_TOO_LARGE");
        }
        else
        {
            c.saveFaultReason = c.IsLocal ? FaultText(e) : Text("FAULT_SERVER");
            c.saveFault = c.IsLocal ? Labels.Get("ERROR_SAVE_LOCAL", FileOf(c, e), c.saveFaultReason, true) : null;
        }
        Log.Write(what + e.GetBaseException().Message);
    }

    /// <summary>What the player is told while the game's writes fail: where and why on this computer, or that the server is out of reach.</summary>
    public static string FaultMessage => S.saveFault ?? Labels.Get(S.IsLocal ? "ERROR_SAVE_LOCAL_UNKNOWN" : "ERROR_NO_CONNECTION", true);

    /// <summary>Why the last write failed, in a few words (for a question that names it).</summary>
    public static string FaultReason => S.saveFaultReason ?? Labels.Get(S.IsLocal ? "FAULT_UNKNOWN" : "FAULT_SERVER", true);

    /// <summary>The local file a failure concerns: the one it names, else the database's, else the data directory.</summary>
    static string FileOf(CloudState c, Exception e) =>
        LocalStoreException.In(e) is { file.Length: > 0 } l ? l.file
        : (c.DatabaseIfOpen as ILocalDatabase)?.file ?? GameSession.Current.dataDirectory;

    /// <summary>Why a local operation failed, in the player's words: read-only, disk full, damaged, or the system's message.</summary>
    public static string FaultText(Exception e)
    {
        var local = LocalStoreException.In(e) ?? LocalStoreException.From(e.GetBaseException(), "");
        return local?.fault switch
        {
            StoreFault.ReadOnly => Labels.Get("FAULT_READONLY", true),
            StoreFault.Full => Labels.Get("FAULT_FULL", true),
            StoreFault.Damaged => Labels.Get("FAULT_DAMAGED", true),
            _ => Labels.Get("FAULT_OTHER", (local?.InnerException ?? e.GetBaseException()).Message, true),
        };
    }

    /// <summary>A game saved by a newer version is not written over; says so in the log.</summary>
    static bool IsReadOnly(Player player, string caller)
    {
        if (!player.savedByNewerVersion) return false;
        Log.Write($"CloudSignIn.{caller}: the game was saved by Quorvel {player.savedBy}, newer than this {GameVersion.Current}: read-only, nothing written");
        return true;
    }

    /// <summary>Writes one record's JSON at id/uid and records the outcome in the fault flag.</summary>
    public static Task SetRawValueAsync(object? obj, string id)
    {
        if (IsReadOnly(Player.instance, "SetRawValueAsync")) return Task.CompletedTask;
        var json = obj == null ? "" : GameJson.Serialize(obj, obj.GetType());
        if (json.Length == 0) return Task.CompletedTask;
        string path;
        try { path = DatabasePaths.ForUser(id, User.instance.uid); }
        catch (ArgumentException e)
        {
            Log.Write("CloudSignIn.SetRawValueAsync: " + e.Message);
            return Task.CompletedTask;
        }
        return Track(WriteRaw(path, json));
    }

    static async Task WriteRaw(string path, string json)
    {
        var c = S;
        try
        {
            await c.Database.SetRawJsonAsync(path, json).ConfigureAwait(false);
            c.faulted = false;
            c.saveFault = c.saveFaultReason = null;
        }
        catch (Exception e)
        {
            Fault(c, "CloudSignIn.SetRawValueAsync: write of " + path + " failed: ", e);
        }
    }

    /// <summary>The raw JSON of child/uid, or null when it is missing or the read failed.</summary>
    public static async Task<string?> SelectJson(string child, string uid)
    {
        if (!DatabasePaths.IsValidUid(uid)) return null;
        var read = await ReadNode(DatabasePaths.ForUser(child, uid)).ConfigureAwait(false);
        return read.ok ? read.json : null;
    }

}
