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

    /// <summary>Completes when every write issued so far has finished, or when the time is up (false then).</summary>
    public static async Task<bool> WhenWritesComplete(TimeSpan timeout)
    {
        var pending = S.writesInFlight.Keys.ToArray();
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
    /// Writes the live player, its objective, spaceship and trade statistics and each colony.
    /// All nodes of one save go in one transaction, so a failure or a crash never leaves half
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
            var playerNode = JsonNode.Parse(GameJson.Serialize(player))!.AsObject();
            // the version that wrote the save goes last, after the record's own fields
            playerNode[VERSION_KEY] = GameVersion.Current;
            nodes = new Dictionary<string, object?>
            {
                ["/" + DatabasePaths.ForUser(DatabasePaths.PLAYERS, uid)] = playerNode,
            };
            AddRecord(nodes, player.objective, DatabasePaths.OBJECTIVES, uid);
            AddRecord(nodes, player.spaceship, DatabasePaths.SPACESHIPS, uid);
            AddRecord(nodes, player.resourceStat, DatabasePaths.RESOURCESTATS, uid);
            var colonies = player.colonies ?? [];
            for (int i = 0; i < colonies.Count; i++)
                nodes["/" + DatabasePaths.ForUser(DatabasePaths.COLONIES, uid, i.ToString(CultureInfo.InvariantCulture))] = JsonNode.Parse(GameJson.Serialize(colonies[i]));
        }
        catch (Exception e)
        {
            S.faulted = true;
            Log.Write("CloudSignIn.SaveGame: the game could not be serialised: " + e.Message);
            return;
        }

        Track(WriteSave(nodes));
        Log.Write("Game saved to database.");
    }

    /// <summary>A game saved by a newer version is not written over; says so in the log.</summary>
    static bool IsReadOnly(Player player, string caller)
    {
        if (!player.savedByNewerVersion) return false;
        Log.Write($"CloudSignIn.{caller}: the game was saved by Quorvel {player.savedBy}, newer than this {GameVersion.Current}: read-only, nothing written");
        return true;
    }

    static void AddRecord(Dictionary<string, object?> nodes, object? record, string node, string uid)
    {
        if (record == null) return;
        var json = GameJson.Serialize(record, record.GetType());
        if (json.Length > 0) nodes["/" + DatabasePaths.ForUser(node, uid)] = JsonNode.Parse(json);
    }

    static async Task WriteSave(Dictionary<string, object?> nodes)
    {
        var c = S;
        try
        {
            await c.Database.UpdateChildrenAsync(nodes).ConfigureAwait(false);
            c.faulted = false;
        }
        catch (Exception e)
        {
            c.faulted = true;
            Log.Write("CloudSignIn.SaveGame: write failed: " + e.GetBaseException().Message);
        }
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
        }
        catch (Exception e)
        {
            c.faulted = true;
            Log.Write("CloudSignIn.SetRawValueAsync: write of " + path + " failed: " + e.GetBaseException().Message);
        }
    }

    /// <summary>The raw JSON of child/uid, or null when it is missing or the read failed.</summary>
    public static async Task<string?> SelectJson(string child, string uid)
    {
        if (!DatabasePaths.IsValidUid(uid)) return null;
        var read = await ReadNode(DatabasePaths.ForUser(child, uid)).ConfigureAwait(false);
        return read.ok ? read.json : null;
    }

    /// <summary>Reads and rebuilds the colonies of uid into the live player; false when the read failed.</summary>
    public static async Task<bool> SelectColonies(string uid)
    {
        var read = await ReadColonies(uid).ConfigureAwait(false);
        if (read == null) return false;
        InstallColonies(Player.instance, read);
        return true;
    }

    /// <summary>
    /// Reads the saved game and installs it as the live player, or starts a new game when
    /// there is none. Any failed or unreadable read ends with an error text and leaves the live
    /// player as it was; nothing is written either way.
    /// </summary>
    public static async Task LoadGame(Action<string?> loadGameCallback)
    {
        Log.Write("Load player...");
        var uid = User.instance.uid;
        string? error = null;
        try
        {
            error = await Load(uid).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Write("CloudSignIn.LoadGame: " + e);
            error = Text("ERROR_LOAD");
        }
        loadGameCallback(error);
    }

    static async Task<string?> Load(string uid)
    {
        string Fail(string why)
        {
            Log.Write("CloudSignIn.LoadGame: " + why);
            return Text("ERROR_LOAD");
        }

        if (!DatabasePaths.IsValidUid(uid)) return Fail("malformed user id");

        var players = await ReadNode(DatabasePaths.ForUser(DatabasePaths.PLAYERS, uid)).ConfigureAwait(false);
        if (!players.ok) return Fail("player read failed");
        if (string.IsNullOrEmpty(players.json))
        {
            Player.instance.SetDefault();
            Log.Write("CloudSignIn.LoadGame: no saved game, a new game starts");
            return null;
        }

        Player loaded;
        Objective? objective;
        Spaceship? spaceship;
        ResourceStat? resourceStat;
        List<Colony>? colonies;
        try
        {
            loaded = GameJson.Deserialize<Player>(players.json) ?? throw new FormatException("empty player");
            loaded.savedBy = SavedBy(players.json);
            objective = await ReadRecord<Objective>(DatabasePaths.OBJECTIVES, uid).ConfigureAwait(false);
            spaceship = await ReadRecord<Spaceship>(DatabasePaths.SPACESHIPS, uid).ConfigureAwait(false);
            resourceStat = await ReadRecord<ResourceStat>(DatabasePaths.RESOURCESTATS, uid).ConfigureAwait(false);
            colonies = await ReadColonies(uid).ConfigureAwait(false) ?? throw new IOException("colony read failed");
        }
        catch (Exception e)
        {
            return Fail(e.Message);
        }

        // Everything is read: only now does the saved game replace the live one.
        var previous = Player.instance;
        try
        {
            Player.SetInstance(loaded);
            loaded.completedUpgrades ??= [];
            if (objective == null)
            {
                objective = new Objective();
                objective.SetDefault();
                Log.Write("CloudSignIn.LoadGame: no objective node, starting objectives anew");
            }
            if (spaceship == null)
            {
                spaceship = new Spaceship();
                spaceship.SetDefault();
                Log.Write("CloudSignIn.LoadGame: no spaceship node, a new spaceship is given");
            }
            loaded.objective = objective;
            loaded.spaceship = spaceship;
            loaded.resourceStat = resourceStat ?? new ResourceStat();
            InstallColonies(loaded, colonies);
        }
        catch (Exception e)
        {
            Player.SetInstance(previous);
            return Fail("the saved game could not be set up: " + e.Message);
        }
        if (Buffer.currentColonyIndex >= loaded.colonies.Count) Buffer.currentColonyIndex = 0;
        if (loaded.savedByNewerVersion)
            Log.Write($"CloudSignIn.LoadGame: saved by Quorvel {loaded.savedBy}, newer than this {GameVersion.Current}: the game opens read-only");
        return null;
    }

    /// <summary>The version a player node names as its writer; null when it names none (or not as text).</summary>
    static string? SavedBy(string playerJson) =>
        JsonNode.Parse(playerJson) is JsonObject o && o[VERSION_KEY] is JsonValue v && v.TryGetValue<string>(out var version) ? version : null;

    /// <summary>A record node: null when missing; throws when the read fails or the JSON is unreadable.</summary>
    static async Task<T?> ReadRecord<T>(string node, string uid) where T : class
    {
        var read = await ReadNode(DatabasePaths.ForUser(node, uid)).ConfigureAwait(false);
        if (!read.ok) throw new IOException(node + " read failed");
        if (string.IsNullOrEmpty(read.json)) return null;
        return GameJson.Deserialize<T>(read.json) ?? throw new FormatException(node + " is empty");
    }

    /// <summary>The saved colonies in key order, at most three, not yet set up; null when the read failed.</summary>
    static async Task<List<Colony>?> ReadColonies(string uid)
    {
        if (!DatabasePaths.IsValidUid(uid)) return null;
        var read = await ReadNode(DatabasePaths.ForUser(DatabasePaths.COLONIES, uid)).ConfigureAwait(false);
        if (!read.ok) return null;
        Log.Write("CloudSignIn: colonies read");
        var list = new List<Colony>();
        foreach (var child in read.snapshot!.children)
        {
            if (list.Count >= MAX_COLONIES) break;
            list.Add(GameJson.Deserialize<Colony>(child.rawJson!) ?? throw new FormatException("empty colony " + child.key));
        }
        return list;
    }

    static void InstallColonies(Player player, List<Colony> colonies)
    {
        if (colonies.Count == 0)
        {
            // A game cannot run without its colonies: give the start ones rather than fail every start.
            var fresh = new Player();
            fresh.SetDefault();
            player.colonies = fresh.colonies;
            Log.Write("CloudSignIn: no saved colonies, the start colonies are given");
            return;
        }
        foreach (var colony in colonies) colony.Init();
        if (colonies.Count == 2 && !player.isThirdColonyAdded)
        {
            var third = player.GetThirdColony();
            third.Init();
            colonies.Add(third);
            player.isThirdColonyAdded = true;
        }
        player.colonies = colonies;
        Log.Write("CloudSignIn: colonies loaded: " + colonies.Count);
    }
}
