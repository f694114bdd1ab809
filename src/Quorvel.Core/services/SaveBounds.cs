using System.Globalization;

namespace Quorvel.Core;

/// <summary>
/// The sane range of every stored figure of a game, and the repair that brings a loaded game inside them. A value
/// out of range becomes the nearest one in range (one that is not a number, the new game's value), a list of the
/// wrong length is cut or filled, and an entry that names nothing (a building of no kind, or off the map) goes. Each
/// repair is one note, so a damaged save can be traced, and no figure of the game ever sees the bad value.
/// </summary>
public static class SaveBounds
{
    public const float MAX_ELAPSED = 1e9f;          // game seconds: some thirty years of play
    public const int MAX_LEVEL = 999;               // the score curve stays within an int up to here
    public const float MAX_SCORE = 1e12f;
    public const float MIN_CREDITS = -1e6f, MAX_CREDITS = 1e10f;
    public const float MAX_TOTAL = 1e12f;           // trade income, sold and bought totals
    public const int MAX_COUNT = 10_000_000;        // buildings ever built, colonists moved
    public const int MAX_SERIAL = 100_000;          // a building's serial number
    public const int MAX_BUILDING_LEVEL = 10;
    public const int MAX_PHASE = 1000;              // ticks of one spaceship phase (the longest trip is 90)
    /// <summary>Vehicles a colony starts with.</summary>
    public const int START_VEHICLES = 2;
    /// <summary>However long the game ran, no colony keeps more vehicles than this.</summary>
    public const int MAX_VEHICLES = 500;

    /// <summary>The most vehicles a colony can have after this much play: its start ones, and one a factory cycle since.</summary>
    public static int MaxVehicles(float elapsed)
    {
        // a factory adds one vehicle each time its count passes the kind's storage, one step a colony tick (2 s)
        const float secondsPerVehicle = 2f * 61f;
        double built = Math.Ceiling(Math.Max(0, elapsed) / secondsPerVehicle) + 1;
        return (int)Math.Min(MAX_VEHICLES, START_VEHICLES + built);
    }

    // what the upgrade tree can make of the player's amounts: each storage upgrade adds one step, each
    // production upgrade sets the kind's last value
    static readonly (string name, float min, float max)[] amounts =
    [
        ("transportCapacity", 50f, 60f), ("transportSpeed", 1.2f, 2.1f),
        ("storageConcrete", 600f, 600f + UpgradeDatas.STORAGE_STEP), ("storageTool", 600f, 600f + UpgradeDatas.STORAGE_STEP),
        ("storageSteel", 600f, 600f + UpgradeDatas.STORAGE_STEP), ("storageGlass", 600f, 600f + UpgradeDatas.STORAGE_STEP),
        ("storageWater", 500f, 500f + UpgradeDatas.STORAGE_STEP), ("storageFood", 400f, 400f + UpgradeDatas.STORAGE_STEP),
        ("storageCrystal", 400f, 400f + UpgradeDatas.STORAGE_STEP),
        ("productionConcrete", 2.5f, 2.75f), ("productionTool", 2.5f, 3.6f), ("productionSteel", 1.5f, 1.8f),
        ("productionGlass", 1.5f, 1.8f), ("productionWater", 5.5f, 6.6f), ("productionFood", 1.5f, 1.8f),
    ];

    /// <summary>The range of one of the player's upgradable amounts, by field name.</summary>
    public static (float min, float max) AmountRange(string field)
    {
        foreach (var a in amounts) if (a.name == field) return (a.min, a.max);
        throw new ArgumentException("no such amount: " + field);
    }

    /// <summary>
    /// Brings a loaded game, not yet set up (its colonies not yet bound), inside the bounds: the player, its companions
    /// and its colonies in their places. Answers the repairs made, each also written to the log.
    /// </summary>
    public static List<string> Repair(Player p)
    {
        var m = new Mender();
        m.Player(p);
        foreach (var note in m.notes) Log.Write("SaveBounds: repaired " + note);
        return m.notes;
    }

    /// <summary>What lies outside the bounds in a game, changing nothing: the repairs a copy of it would need.</summary>
    public static List<string> Check(Player p)
    {
        var copy = Copy(p);
        copy.objective = Copy(p.objective);
        copy.spaceship = Copy(p.spaceship);
        copy.resourceStat = Copy(p.resourceStat);
        copy.colonies = p.colonies?.Select(Copy).ToList()!;
        var m = new Mender();
        m.Player(copy);
        return m.notes;
    }

    static T Copy<T>(T record) where T : class => record == null ? null! : GameJson.Deserialize<T>(GameJson.Serialize(record))!;

    sealed class Mender
    {
        public readonly List<string> notes = [];

        static string S(float v) => v.ToString("R", CultureInfo.InvariantCulture);

        float Num(float v, float min, float max, float fallback, string what)
        {
            float r = float.IsNaN(v) ? fallback : Math.Clamp(v, min, max);
            if (r.Equals(v)) return v;
            notes.Add(what + " " + S(v) + " -> " + S(r));
            return r;
        }

        double Num(double v, double min, double max, double fallback, string what)
        {
            double r = double.IsNaN(v) ? fallback : Math.Clamp(v, min, max);
            if (r.Equals(v)) return v;
            notes.Add(what + " " + v.ToString("R", CultureInfo.InvariantCulture) + " -> " + r.ToString("R", CultureInfo.InvariantCulture));
            return r;
        }

        int Int(int v, int min, int max, string what)
        {
            int r = Math.Clamp(v, min, max);
            if (r == v) return v;
            notes.Add(what + " " + v.ToString(CultureInfo.InvariantCulture) + " -> " + r.ToString(CultureInfo.InvariantCulture));
            return r;
        }

        /// <summary>An enumeration value the record can hold: a defined one other than the excluded "none".</summary>
        T Enum<T>(T v, T fallback, string what, T? none = null) where T : struct, System.Enum
        {
            if (System.Enum.IsDefined(v) && !(none is T n && n.Equals(v))) return v;
            notes.Add(what + " " + Convert.ToInt32(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) + " -> " + fallback);
            return fallback;
        }

        /// <summary>A list of the length the record always has: cut, or filled with the fill value.</summary>
        T[] Length<T>(T[]? list, int length, T fill, string what)
        {
            if (list != null && list.Length == length) return list;
            notes.Add(what + " of " + (list == null ? "null" : list.Length.ToString(CultureInfo.InvariantCulture) + " entries") + " -> " + length.ToString(CultureInfo.InvariantCulture));
            var fixedList = new T[length];
            Array.Fill(fixedList, fill);
            if (list != null) Array.Copy(list, fixedList, Math.Min(list.Length, length));
            return fixedList;
        }

        void Drop(string what) => notes.Add(what + " dropped");

        public void Player(Player p)
        {
            p.elapsed = Num(p.elapsed, 0, MAX_ELAPSED, 0, "players.elapsed");
            p.level = Int(p.level, 1, MAX_LEVEL, "players.level");
            p.score = Num(p.score, 0, MAX_SCORE, 0, "players.score");
            p.credits = Num(p.credits, MIN_CREDITS, MAX_CREDITS, Constants.CREDIT_STARTING, "players.credits");
            p.completedObjectives = Int(p.completedObjectives, 0, ObjectiveDatas.totalObjectives, "players.completedObjectives");
            p.constructedBuildings = Int(p.constructedBuildings, 0, MAX_COUNT, "players.constructedBuildings");
            p.tradeIncome = Num(p.tradeIncome, 0, MAX_TOTAL, 0, "players.tradeIncome");
            p.colonistsMoved = Num(p.colonistsMoved, 0, MAX_COUNT, 0, "players.colonistsMoved");
            p.reactorStage = Int(p.reactorStage, 0, Core.Player.REACTOR_STAGES, "players.reactorStage");
            p.reactorRemain = Int(p.reactorRemain, 0, Constants.REACTOR_TOTAL, "players.reactorRemain");
            p.transportCapacity = Amount(p.transportCapacity, "transportCapacity");
            p.transportSpeed = Amount(p.transportSpeed, "transportSpeed");
            p.storageConcrete = Amount(p.storageConcrete, "storageConcrete");
            p.storageTool = Amount(p.storageTool, "storageTool");
            p.storageSteel = Amount(p.storageSteel, "storageSteel");
            p.storageGlass = Amount(p.storageGlass, "storageGlass");
            p.storageWater = Amount(p.storageWater, "storageWater");
            p.storageFood = Amount(p.storageFood, "storageFood");
            p.storageCrystal = Amount(p.storageCrystal, "storageCrystal");
            p.productionConcrete = Amount(p.productionConcrete, "productionConcrete");
            p.productionTool = Amount(p.productionTool, "productionTool");
            p.productionSteel = Amount(p.productionSteel, "productionSteel");
            p.productionGlass = Amount(p.productionGlass, "productionGlass");
            p.productionWater = Amount(p.productionWater, "productionWater");
            p.productionFood = Amount(p.productionFood, "productionFood");
            p.completedUpgrades = Upgrades(p.completedUpgrades);

            if (p.objective != null) Objective(p.objective);
            if (p.spaceship != null) Spaceship(p.spaceship);
            if (p.resourceStat != null) ResourceStat(p.resourceStat);
            if (p.colonies != null)
            {
                // the buildings' stocks are bounded by the capacities this (repaired) player's upgrades give
                var catalogue = new BuildingCatalog(p);
                for (int i = 0; i < p.colonies.Count; i++) Colony(p.colonies[i], i, p.elapsed, catalogue);
            }
        }

        float Amount(float v, string field)
        {
            var (min, max) = AmountRange(field);
            return Num(v, min, max, min, "players." + field);
        }

        List<int> Upgrades(List<int>? list)
        {
            if (list == null)
            {
                notes.Add("players.completedUpgrades null -> []");
                return [];
            }
            int count = UpgradeDatas.list.Count;
            var seen = new HashSet<int>();
            var kept = new List<int>(list.Count);
            foreach (var u in list)
            {
                if (u >= 0 && u < count && seen.Add(u)) kept.Add(u);
                else Drop("players.completedUpgrades entry " + u.ToString(CultureInfo.InvariantCulture));
            }
            return kept.Count == list.Count ? list : kept;
        }

        void Objective(Objective o)
        {
            o.set = Int(o.set, 0, ObjectiveDatas.setCount - 1, "player-objectives.set");
            // the introduction runs in the first set only; a later set has long finished it
            int done = Core.Objective.TUTORIAL_LAST_STEP + 1;
            if (o.msg < 0 && o.set > 0) o.msg = Int(o.msg, done, done, "player-objectives.msg");
            else o.msg = Int(o.msg, 0, done, "player-objectives.msg");
            o.states = Length(o.states, Core.Objective.OBJECTIVES_PER_SET, 0, "player-objectives.states");
            for (int i = 0; i < o.states.Length; i++) o.states[i] = Int(o.states[i], 0, 1, "player-objectives.states[" + i + "]");
        }

        void Spaceship(Spaceship s)
        {
            s.level = Int(s.level, 1, SpaceshipDatas.MaxLevel, "player-spaceships.level");
            s.state = Enum(s.state, SpaceshipState.LANDED, "player-spaceships.state", SpaceshipState.NONE);
            s.total = Int(s.total, 0, MAX_PHASE, "player-spaceships.total");
            s.remain = Int(s.remain, 0, Math.Clamp(s.total, 0, MAX_PHASE), "player-spaceships.remain");
            var data = SpaceshipDatas.Get(s.level);
            s.fuel = Num(s.fuel, -data.fuelCapacity, data.fuelCapacity, 0, "player-spaceships.fuel");
            s.source = Int(s.source, 0, 1, "player-spaceships.source");
            s.dest = Int(s.dest, -1, 1, "player-spaceships.dest");
            s.slotsResourceId = Length(s.slotsResourceId, Core.Spaceship.SLOT_ARRAY_SIZE, ResourceId.NONE, "player-spaceships.slotsResourceId");
            s.slotsStored = Length(s.slotsStored, Core.Spaceship.SLOT_ARRAY_SIZE, 0f, "player-spaceships.slotsStored");
            int n = Math.Min(s.slotsResourceId.Length, s.slotsStored.Length);
            for (int i = 0; i < n; i++)
            {
                string slot = "player-spaceships.slot " + i.ToString(CultureInfo.InvariantCulture);
                s.slotsResourceId[i] = Enum(s.slotsResourceId[i], ResourceId.NONE, slot + " id");
                s.slotsStored[i] = Num(s.slotsStored[i], 0, Math.Max(data.slotCapacity, Core.Spaceship.START_CARGO), 0, slot + " stored");
            }
        }

        void ResourceStat(ResourceStat r)
        {
            r.sellIds = Ids(r.sellIds, "sellIds");
            r.buyIds = Ids(r.buyIds, "buyIds");
            r.sellValues = Totals(r.sellIds, r.sellValues, "sellValues");
            r.buyValues = Totals(r.buyIds, r.buyValues, "buyValues");
            Merge(r.sellIds, r.sellValues, "sellIds");
            Merge(r.buyIds, r.buyValues, "buyIds");
        }

        List<ResourceId> Ids(List<ResourceId>? ids, string what)
        {
            if (ids != null) return ids;
            notes.Add("player-resourcestats." + what + " null -> []");
            return [];
        }

        List<float> Totals(List<ResourceId> ids, List<float>? values, string what)
        {
            if (values == null)
            {
                notes.Add("player-resourcestats." + what + " null -> []");
                values = [];
            }
            if (values.Count != ids.Count)
            {
                notes.Add("player-resourcestats." + what + " of " + values.Count + " entries -> " + ids.Count);
                if (values.Count > ids.Count) values.RemoveRange(ids.Count, values.Count - ids.Count);
                while (values.Count < ids.Count) values.Add(0f);
            }
            for (int i = 0; i < values.Count; i++) values[i] = Num(values[i], 0, MAX_TOTAL, 0, "player-resourcestats." + what + "[" + i + "]");
            return values;
        }

        // one total per resource: unknown resources go, a resource listed twice keeps one total of both
        void Merge(List<ResourceId> ids, List<float> values, string what)
        {
            var first = new Dictionary<ResourceId, int>();
            for (int i = 0; i < ids.Count; i++)
            {
                var id = ids[i];
                // the game itself counts the empty slots of a sale under NONE: only what names no resource goes
                bool unknown = !System.Enum.IsDefined(id);
                bool twice = !unknown && first.ContainsKey(id);
                if (!unknown && !twice)
                {
                    first[id] = i;
                    continue;
                }
                Drop("player-resourcestats." + what + " entry " + ((int)id).ToString(CultureInfo.InvariantCulture));
                if (twice) values[first[id]] = Math.Min(MAX_TOTAL, values[first[id]] + values[i]);
                ids.RemoveAt(i);
                values.RemoveAt(i);
                i--;
            }
        }

        void Colony(Colony c, int index, float elapsed, BuildingCatalog catalogue)
        {
            string at = "player-colonies/" + index.ToString(CultureInfo.InvariantCulture);
            c.index = Int(c.index, index, index, at + ".index");
            if (c.buildings == null)
            {
                notes.Add(at + ".buildings null -> []");
                c.buildings = [];
            }
            var cells = new HashSet<int>();
            for (int i = 0; i < c.buildings.Count; i++)
            {
                var b = c.buildings[i];
                string what = at + ".buildings[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                string? wrong = b == null ? "null"
                    : catalogue.Find(b.id) == null ? "of no kind (" + ((int)b.id).ToString(CultureInfo.InvariantCulture) + ")"
                    : b.cell < 0 || b.cell >= MapDatas.size ? "off the map (cell " + b.cell.ToString(CultureInfo.InvariantCulture) + ")"
                    : !cells.Add(b.cell) ? "on a taken cell (" + b.cell.ToString(CultureInfo.InvariantCulture) + ")"
                    : null;
                if (wrong != null)
                {
                    Drop(what + " " + wrong);
                    c.buildings.RemoveAt(i);
                    i--;
                    continue;
                }
                Building(b!, catalogue.Find(b!.id)!, what);
            }
            c.transportCount = Int(c.transportCount, 0, MaxVehicles(elapsed), at + ".transportCount");
            c.happiness = Num(c.happiness, 0, 100, 0, at + ".happiness");
            c.water = Num(c.water, 0, 100, 0, at + ".water");
            c.oxygen = Num(c.oxygen, 0, 100, 0, at + ".oxygen");
            c.food = Num(c.food, 0, 100, 0, at + ".food");
            c.carbonDioxide = Num(c.carbonDioxide, 0, 100, 0, at + ".carbonDioxide");
            c.education = Num(c.education, 0, 100, 0, at + ".education");
            c.health = Num(c.health, 0, 100, 0, at + ".health");
            c.played = Num(c.played, 0, MAX_ELAPSED, 0, at + ".played");
        }

        void Building(Building b, BuildingData kind, string what)
        {
            b.count = Int(b.count, 0, MAX_SERIAL, what + ".count");
            b.colonist = Int(b.colonist, 0, kind.colonistReq, what + ".colonist");
            b.level = Int(b.level, 0, MAX_BUILDING_LEVEL, what + ".level");
            b.state = Enum(b.state, BuildingState.Started, what + ".state", BuildingState.None);
            b.isBusy = Int(b.isBusy, 0, 1, what + ".isBusy");
            // a countdown never starts above the kind's time (the short one of the first levels is 3)
            b.remain = Int(b.remain, 0, Math.Max(kind.constructionTime, 3), what + ".remain");
            b.consumptionStored = Num(b.consumptionStored, 0, Core.Building.BUFFER_CAPACITY, 0, what + ".consumptionStored");
            b.productionStored = Num(b.productionStored, 0, Core.Building.BUFFER_CAPACITY, 0, what + ".productionStored");
            float capacity = kind.storage.resourceId == ResourceId.NONE ? 0 : kind.storage.value;
            b.stored = Num(b.stored, 0, capacity, 0, what + ".stored");
        }
    }
}
