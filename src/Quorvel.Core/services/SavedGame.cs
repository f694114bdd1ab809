using System.Collections.Frozen;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>
/// The stored nodes of one game as they were read (the live save, or an earlier one kept in the history): the raw JSON
/// of the player node and its companions, and the colony rows by key. <see cref="Build"/> makes the game they hold,
/// inside the bounds, or says what makes them no game at all.
/// </summary>
public sealed class SavedGame
{
    /// <summary>The keys of the colony rows, by the colony's place.</summary>
    public static readonly IReadOnlyList<string> ColonyKeys = ["0", "1", "2"];

    public string? players, objectives, spaceships, resourceStats;
    /// <summary>The colony rows in key order; rows under other keys than <see cref="ColonyKeys"/> are never loaded.</summary>
    public List<(string key, string? json)> colonies = [];

    /// <summary>None of the game's nodes exists: no game was ever saved.</summary>
    public bool IsEmpty => players == null && objectives == null && spaceships == null && resourceStats == null && colonies.Count == 0;

    /// <summary>What the nodes make: the game (not yet set up), or the damage that makes it no game; and the repairs made.</summary>
    public sealed record Result(Player? player, SaveDamage? damage, List<string> repairs);

    static FrozenSet<string> KeysOf<T>() where T : new() =>
        JsonNode.Parse(GameJson.Serialize(new T()))!.AsObject().Select(kv => kv.Key).ToFrozenSet();

    static readonly FrozenSet<string> playerKeys = KeysOf<Player>();
    static readonly FrozenSet<string> objectiveKeys = KeysOf<Objective>();
    static readonly FrozenSet<string> spaceshipKeys = KeysOf<Spaceship>();
    static readonly FrozenSet<string> statKeys = KeysOf<ResourceStat>();
    static readonly FrozenSet<string> colonyKeys = KeysOf<Colony>();

    /// <summary>
    /// Builds the game. The player node must be there and readable; a companion that is missing starts as a new game
    /// has it, one that cannot be read is damage. Colonies are found by their key: a missing one is given anew in its
    /// own place, rows under other keys are left alone. Every figure is then brought inside <see cref="SaveBounds"/>.
    /// </summary>
    public Result Build()
    {
        var repairs = new List<string>();
        try
        {
            var p = Record<Player>(players, playerKeys, SaveDamage.PLAYER, repairs);
            if (p == null) return Damaged(new SaveDamage(SaveDamage.PLAYER, missing: true, "no player node"), repairs);
            p.savedBy = SavedBy(players!);

            p.objective = Record<Objective>(objectives, objectiveKeys, SaveDamage.OBJECTIVES, repairs) ?? Fresh(repairs, "objectives", () =>
            {
                var o = new Objective();
                o.SetDefault();
                return o;
            });
            p.spaceship = Record<Spaceship>(spaceships, spaceshipKeys, SaveDamage.SPACESHIP, repairs) ?? Fresh(repairs, "spaceship", () =>
            {
                var s = new Spaceship();
                s.SetDefault();
                return s;
            });
            p.resourceStat = Record<ResourceStat>(resourceStats, statKeys, SaveDamage.TRADE, repairs) ?? new ResourceStat();

            var placed = new Colony?[CloudSignIn.MAX_COLONIES];
            foreach (var (key, json) in colonies)
            {
                int place = IndexOf(key);
                if (place < 0)
                {
                    Log.Write("SavedGame: the colony row \"" + key + "\" is no colony's and is left alone");
                    continue;
                }
                placed[place] = Record<Colony>(json, colonyKeys, SaveDamage.ColonyPart(place), repairs);
            }
            if (placed.All(c => c == null)) return Damaged(new SaveDamage(SaveDamage.COLONIES, missing: true, "no colony row"), repairs);
            for (int i = 0; i < placed.Length; i++)
            {
                if (placed[i] != null) continue;
                placed[i] = Player.NewColony(i);
                // a game saved before the third colony existed gets it, as every such game does
                if (i == 2 && !p.isThirdColonyAdded) p.isThirdColonyAdded = true;
                else repairs.Add("player-colonies/" + i.ToString(CultureInfo.InvariantCulture) + " missing: a new colony stands in its place");
            }
            p.colonies = [.. placed.Select(c => c!)];

            repairs.AddRange(SaveBounds.Repair(p));
            return new Result(p, null, repairs);
        }
        catch (DamageFound d)
        {
            return Damaged(d.damage, repairs);
        }
    }

    static Result Damaged(SaveDamage damage, List<string> repairs)
    {
        Log.Write("SavedGame: " + damage.detail);
        return new Result(null, damage, repairs);
    }

    static T Fresh<T>(List<string> repairs, string what, Func<T> make)
    {
        repairs.Add("the " + what + " node is missing: started as a new game has it");
        return make();
    }

    static int IndexOf(string key)
    {
        for (int i = 0; i < ColonyKeys.Count; i++) if (ColonyKeys[i] == key) return i;
        return -1;
    }

    sealed class DamageFound(SaveDamage damage) : Exception(damage.detail)
    {
        public readonly SaveDamage damage = damage;
    }

    /// <summary>A record from its node: null when the node is missing (or holds none of the record's keys); damage when it is no record.</summary>
    static T? Record<T>(string? json, FrozenSet<string> keys, string part, List<string> repairs) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (System.Text.Json.JsonException e) { throw new DamageFound(new SaveDamage(part, missing: false, part + " is not JSON: " + e.Message)); }
        if (node == null) return null;
        if (node is not JsonObject obj) throw new DamageFound(new SaveDamage(part, missing: false, part + " is a " + node.GetValueKind() + ", not a record"));
        if (!obj.Any(kv => keys.Contains(kv.Key)))
        {
            repairs.Add(part + " holds none of its fields");
            return null;
        }
        // values of the wrong kind go first, so one bad field costs that field, not the record
        int before = repairs.Count;
        StoredFields.Conform(obj, typeof(T), part, repairs);
        for (int i = before; i < repairs.Count; i++) Log.Write("StoredFields: repaired " + repairs[i]);
        try { return GameJson.Deserialize<T>(obj.ToJsonString(GameJson.Options)) ?? throw new FormatException("empty"); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or NotSupportedException or InvalidOperationException)
        {
            throw new DamageFound(new SaveDamage(part, missing: false, part + " cannot be read: " + e.Message));
        }
    }

    /// <summary>The version a player node names as its writer; null when it names none (or not as text).</summary>
    static string? SavedBy(string playerJson) =>
        JsonNode.Parse(playerJson) is JsonObject o && o[CloudSignIn.VERSION_KEY] is JsonValue v && v.TryGetValue<string>(out var version) ? version : null;

    /// <summary>The nodes of a game written as one JSON object keyed by node name (an entry of the save history).</summary>
    public static SavedGame FromObject(JsonObject o)
    {
        static string? Raw(JsonObject o, string key) => o[key] is JsonNode n ? n.ToJsonString(GameJson.Options) : null;
        var game = new SavedGame
        {
            players = Raw(o, DatabasePaths.PLAYERS),
            objectives = Raw(o, DatabasePaths.OBJECTIVES),
            spaceships = Raw(o, DatabasePaths.SPACESHIPS),
            resourceStats = Raw(o, DatabasePaths.RESOURCESTATS),
        };
        if (o[DatabasePaths.COLONIES] is JsonObject rows)
            foreach (var (key, row) in rows.OrderBy(kv => kv.Key, EmbeddedDatabase.KeyOrder.Instance))
                game.colonies.Add((key, row?.ToJsonString(GameJson.Options)));
        return game;
    }

    /// <summary>The same nodes as one JSON object keyed by node name; nodes that are missing are left out.</summary>
    public JsonObject ToObject()
    {
        var o = new JsonObject();
        void Put(string key, string? json)
        {
            if (json != null) o[key] = JsonNode.Parse(json);
        }
        Put(DatabasePaths.PLAYERS, players);
        Put(DatabasePaths.OBJECTIVES, objectives);
        Put(DatabasePaths.SPACESHIPS, spaceships);
        Put(DatabasePaths.RESOURCESTATS, resourceStats);
        var rows = new JsonObject();
        foreach (var (key, json) in colonies) if (json != null) rows[key] = JsonNode.Parse(json);
        if (rows.Count > 0) o[DatabasePaths.COLONIES] = rows;
        return o;
    }
}

/// <summary>What makes stored nodes no game: which part, whether it is missing or unreadable, and the detail for the log.</summary>
public sealed record SaveDamage(string part, bool missing, string detail)
{
    public const string PLAYER = DatabasePaths.PLAYERS, OBJECTIVES = DatabasePaths.OBJECTIVES, SPACESHIP = DatabasePaths.SPACESHIPS,
        TRADE = DatabasePaths.RESOURCESTATS, COLONIES = DatabasePaths.COLONIES, FILE = "file";

    public static string ColonyPart(int place) => COLONIES + "/" + place.ToString(CultureInfo.InvariantCulture);

    /// <summary>"the player record is missing", "colony 2 cannot be read": the damage in the player's language.</summary>
    public string Text()
    {
        string what = part switch
        {
            PLAYER => Labels.Get("PART_PLAYER", true),
            OBJECTIVES => Labels.Get("PART_OBJECTIVES", true),
            SPACESHIP => Labels.Get("PART_SPACESHIP", true),
            TRADE => Labels.Get("PART_TRADE", true),
            COLONIES => Labels.Get("PART_COLONIES", true),
            FILE => Labels.Get("PART_FILE", true),
            _ when part.StartsWith(COLONIES + "/", StringComparison.Ordinal) =>
                Labels.Get("PART_COLONY", (int.Parse(part[(COLONIES.Length + 1)..], CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture), true),
            _ => part,
        };
        return Labels.Get(missing ? "DAMAGE_MISSING" : "DAMAGE_UNREADABLE", what, true);
    }
}
