using System.Runtime.CompilerServices;

namespace Quorvel.Core;

/// <summary>One line of the problems list: a cause in a colony and how many buildings share it.</summary>
/// <param name="count">Buildings with the cause; 0 for a cause of the whole colony.</param>
/// <param name="since">Game time at which the oldest of them began.</param>
public readonly record struct Problem(int colony, ReasonKind kind, ResourceId resource, int count, float since, ReasonFacts facts);

/// <summary>
/// Works out every building's reason from the same checks the colony tick makes, without changing anything, and
/// groups the problems of each colony by cause. It keeps when each reason began, in the player's game time, so it
/// must see the colonies regularly (once a game second); between two passes the reasons stay as they were.
/// A pass walks each colony's buildings once (and once more, with its orders, only when a building waits for an input
/// or an output) and allocates nothing once its lists have grown to the colony.
/// </summary>
public sealed class Diagnosis
{
    const int RESOURCES = (int)ResourceId.HAPPINESS + 1;
    const int KINDS = (int)ReasonKind.LowHappiness + 1;
    /// <summary>The happiness new colonists need more than.</summary>
    public const float ARRIVAL_HAPPINESS = 50f;

    // order bits per cell: a delivery to it waits or is on its way; a collection from it waits or is on its way
    const byte IN_OPEN = 1, IN_HELD = 2, OUT_OPEN = 4, OUT_HELD = 8;

    /// <summary>What one pass found out about a colony, and its causes grouped.</summary>
    public sealed class ColonyState
    {
        internal readonly float[] mostStock = new float[RESOURCES];
        internal readonly float[] mostRoom = new float[RESOURCES];
        internal readonly int[] storages = new int[RESOURCES];
        internal readonly int[] makers = new int[RESOURCES];
        internal readonly byte[] orderBits = new byte[MapDatas.size];
        internal readonly int[] groupCount = new int[KINDS * RESOURCES];
        internal readonly float[] groupSince = new float[KINDS * RESOURCES];
        internal readonly ReasonFacts[] groupFacts = new ReasonFacts[KINDS * RESOURCES];
        // buildings (by list position) whose reason waits for the colony's sums
        internal readonly List<int> waiting = [];
        internal float electricityRoom;

        /// <summary>Computing capacity in use and given by the running servers.</summary>
        public float cpuUsed, cpuCapacity;
        /// <summary>More capacity is in use than the servers give: the colony refuses every building that needs some.</summary>
        public bool cpuShort;
        public float cpuSince;
        /// <summary>Happiness is too low for new colonists; the worst need is named with its value.</summary>
        public bool unhappy;
        public float unhappySince;
        public ResourceId worstNeed;
        public float worstValue;
        /// <summary>The causes of this colony, each counted once however many buildings share it.</summary>
        public int problemCount;
    }

    ColonyState[] states = [];
    Player? player;

    /// <summary>What the last pass found for a colony.</summary>
    public ColonyState Of(Colony c)
    {
        if (c.index >= states.Length)
        {
            var grown = new ColonyState[c.index + 1];
            Array.Copy(states, grown, states.Length);
            for (int i = states.Length; i < grown.Length; i++) grown[i] = new ColonyState();
            states = grown;
        }
        return states[c.index];
    }

    /// <summary>A pass over every colony of the player, at the player's game time.</summary>
    public void Update(Player p)
    {
        var colonies = p.colonies;
        for (int i = 0; i < colonies.Count; i++) Update(colonies[i], p);
    }

    /// <summary>A pass over one colony (the one a screen is about to show), at the player's game time.</summary>
    public void Update(Colony c) => Update(c, Player.instance);

    void Update(Colony c, Player p)
    {
        if (!ReferenceEquals(player, p))
        {
            // another game: the colony-wide causes of the last one began in its time, not in this one's
            player = p;
            states = [];
        }
        var s = Of(c);
        float now = p.elapsed;
        Prepare(c, s);
        var buildings = c.buildings;
        var waiting = s.waiting;
        waiting.Clear();
        // one walk works out what each building's own state tells; the few whose reason needs the colony's stock, room
        // and orders (a paused input or output) are settled after it, and only then are those summed up
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            var state = b.state;
            ref var last = ref b.reason;
            if (!last.byColony && last.kind != ReasonKind.None && state == last.seenState && b.colonist == last.seenColonist
                && b.isBusy == last.seenBusy && ReferenceEquals(b.Alert, last.seenAlert))
            {
                Tally(last, s);
                continue;
            }
            BuildingReason r;
            if (b.id == BuildingId.NONE) r = default;
            else if (state == BuildingState.Started || state == BuildingState.Paused)
            {
                r = WhileRunning(b, b.data, state, s);
                if (r.kind == ReasonKind.None)
                {
                    waiting.Add(i);
                    continue;
                }
            }
            else r = state switch
            {
                BuildingState.Constructing => Of(ReasonKind.UnderConstruction),
                BuildingState.Stopped => Of(ReasonKind.SwitchedOff),
                _ => default,
            };
            Commit(b, r, s, now);
        }
        if (waiting.Count > 0) Gather(c, s);
        for (int k = 0; k < waiting.Count; k++)
        {
            var b = buildings[waiting[k]];
            var alert = b.Alert!;
            Commit(b, alert.type == AlertType.NEED_RESOURCE_DROP ? Input(b, alert.resourceType, s) : Output(b, alert.resourceType, s), s, now);
        }
        ColonyCauses(c, s, p, now);
        s.problemCount += (s.cpuShort ? 1 : 0) + (s.unhappy ? 1 : 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Commit(Building b, BuildingReason r, ColonyState s, float now)
    {
        r.since = r.kind != b.reason.kind || r.resource != b.reason.resource ? now : b.reason.since;
        r.seenState = b.state;
        r.seenColonist = b.colonist;
        r.seenBusy = b.isBusy;
        r.seenAlert = b.Alert;
        b.reason = r;
        Tally(r, s);
    }

    /// <summary>Counts a problem into its group.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Tally(in BuildingReason r, ColonyState s)
    {
        if (!r.IsProblem) return;
        int g = (int)r.kind * RESOURCES + (int)r.GroupResource;
        if (s.groupCount[g]++ == 0)
        {
            s.problemCount++;
            s.groupSince[g] = r.since;
            s.groupFacts[g] = r.facts;
        }
        else if (r.since < s.groupSince[g]) s.groupSince[g] = r.since;
    }

    // Reads the ledger; the groups start empty.
    static void Prepare(Colony c, ColonyState s)
    {
        Array.Clear(s.groupCount);
        s.problemCount = 0;
        var res = c.resources;
        var electricity = res.Get(ResourceId.ELECTRICITY);
        s.electricityRoom = electricity?.available ?? 0f;
        var cpu = res.Get(ResourceId.CPU);
        s.cpuUsed = cpu?.stored ?? 0f;
        s.cpuCapacity = cpu?.storage ?? 0f;
    }

    // The stock and the room of the running storages, who makes what, and which orders wait for a vehicle: what a
    // paused input or output is judged by.
    static void Gather(Colony c, ColonyState s)
    {
        Array.Clear(s.mostStock);
        Array.Clear(s.mostRoom);
        Array.Clear(s.storages);
        Array.Clear(s.makers);
        Array.Clear(s.orderBits);
        var buildings = c.buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (b.id != BuildingId.NONE && (b.state == BuildingState.Started || b.state == BuildingState.Paused)) Count(b, b.data, s);
        }
        var orders = c.orders;
        for (int i = 0; i < orders.Count; i++)
        {
            var o = orders[i];
            // an order still open after the dispatch found no vehicle that could take it
            bool open = o.state == OrderState.Open;
            if (!open && o.state != OrderState.Assigned) continue;
            if ((uint)o.targetCell < MapDatas.size) s.orderBits[o.targetCell] |= open ? IN_OPEN : IN_HELD;
            if ((uint)o.sourceCell < MapDatas.size) s.orderBits[o.sourceCell] |= open ? OUT_OPEN : OUT_HELD;
        }
    }

    // The stock and the room of a running storage, and what a running building makes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Count(Building b, BuildingData d, ColonyState s)
    {
        var storage = d.storage;
        int kept = (int)storage.resourceId;
        if (kept != 0)
        {
            // the colony's storage search asks for a whole load of stock or of room (Colony.ORDER_AMOUNT)
            s.storages[kept]++;
            if (b.stored > s.mostStock[kept]) s.mostStock[kept] = b.stored;
            float room = storage.value - b.stored;
            if (room > s.mostRoom[kept]) s.mostRoom[kept] = room;
        }
        int made = (int)d.production.resourceId;
        if (made != 0) s.makers[made]++;
    }

    // The walk's small steps are inlined on purpose: handing the reason from call to call cost more than working it
    // out (three full colonies took 17.5 µs with the calls, 6.5 µs without).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static BuildingReason Of(ReasonKind kind, ResourceId r = ResourceId.NONE, ReasonFacts facts = ReasonFacts.None) =>
        new() { kind = kind, resource = r, facts = facts };

    // The engine's checks in their order (colonists, input, output), then the tick's electricity check; a paused
    // building is read from the alert that paused it, a running one from its staff and the batteries' room. None
    // for a paused input or output: that is settled once the colony's stock and room are all summed up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static BuildingReason WhileRunning(Building b, BuildingData d, BuildingState state, ColonyState s)
    {
        int req = d.colonistReq;
        if (req != 0 && b.colonist == 0) return Of(ReasonKind.ShortOfColonists, ResourceId.COLONIST);
        if (state == BuildingState.Paused && b.Alert is { } alert)
        {
            switch (alert.type)
            {
                case AlertType.NEED_RESOURCE_DROP:
                case AlertType.NEED_RESOURCE_PICKUP:
                case AlertType.NEED_STORAGES:
                case AlertType.STORAGES_FULL: return default;
                case AlertType.STORAGES_EMPTY: return Of(ReasonKind.ShortOfElectricity, ResourceId.ELECTRICITY);
            }
        }
        if (req != 0 && b.colonist < req) return Of(ReasonKind.ShortOfColonists, ResourceId.COLONIST);
        // a generator runs only when the batteries have room for what it gives
        if (d.consumptionElectricity > 0f)
            return ByColony(Generated(d, b) > s.electricityRoom ? Of(ReasonKind.OutputFull, ResourceId.ELECTRICITY) : Of(ReasonKind.Running));
        var kept = d.storage.resourceId;
        switch (kept)
        {
            case ResourceId.NONE: return Of(ReasonKind.Running);
            case ResourceId.CPU: return ByColony(s.cpuUsed > s.cpuCapacity ? Of(ReasonKind.ShortOfComputing, kept) : Of(ReasonKind.StorageFill, kept));
            // a transport factory's stock is the vehicle it builds
            case ResourceId.TRANSPORTER: return b.isBusy == 1 ? Of(ReasonKind.StorageFill, kept) : Of(ReasonKind.Running);
            default: return Of(ReasonKind.StorageFill, kept);
        }
    }

    // what a running generator gives a cycle, as Building.ConsumptionElectricity works it out: less when understaffed
    static float Generated(BuildingData d, Building b) =>
        d.colonistReq == 0 ? d.consumptionElectricity : d.consumptionElectricity * b.colonist / d.colonistReq;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static BuildingReason ByColony(BuildingReason r)
    {
        r.byColony = true;
        return r;
    }

    static BuildingReason Input(Building b, ResourceId r, ColonyState s) => ByColony(InputOf(b, r, s));
    static BuildingReason Output(Building b, ResourceId r, ColonyState s) => ByColony(OutputOf(b, r, s));

    static BuildingReason InputOf(Building b, ResourceId r, ColonyState s)
    {
        byte bits = (uint)b.cell < MapDatas.size ? s.orderBits[b.cell] : (byte)0;
        if ((bits & IN_OPEN) != 0) return Of(ReasonKind.NoVehicle, r, ReasonFacts.Input);
        if ((bits & IN_HELD) != 0 || s.mostStock[(int)r] >= Colony.ORDER_AMOUNT) return Of(ReasonKind.AwaitingVehicle, r, ReasonFacts.Input);
        return Of(ReasonKind.WaitingForInput, r, s.makers[(int)r] > 0 ? ReasonFacts.MadeHere : ReasonFacts.None);
    }

    static BuildingReason OutputOf(Building b, ResourceId r, ColonyState s)
    {
        // the colony's own storages, whichever colony is on screen
        if (s.mostRoom[(int)r] < Colony.ORDER_AMOUNT)
            return Of(ReasonKind.OutputFull, r, s.storages[(int)r] == 0 ? ReasonFacts.NoStorage : ReasonFacts.None);
        byte bits = (uint)b.cell < MapDatas.size ? s.orderBits[b.cell] : (byte)0;
        if ((bits & OUT_OPEN) != 0) return Of(ReasonKind.NoVehicle, r);
        return Of(ReasonKind.AwaitingVehicle, r);
    }

    static void ColonyCauses(Colony c, ColonyState s, Player p, float now)
    {
        bool cpuShort = s.cpuUsed > s.cpuCapacity;
        if (cpuShort && !s.cpuShort) s.cpuSince = now;
        s.cpuShort = cpuShort;

        // colonists arrive only while happiness is above 50 (Colony.Tick); below the first need's level all are 100
        bool unhappy = c.happiness <= ARRIVAL_HAPPINESS && p.level >= Colony.LEVEL_WATER;
        if (unhappy && !s.unhappy) s.unhappySince = now;
        s.unhappy = unhappy;
        s.worstNeed = ResourceId.WATER;
        s.worstValue = c.water;
        Worse(s, ResourceId.FOOD, c.food);
        Worse(s, ResourceId.OXYGEN, c.oxygen);
        Worse(s, ResourceId.CARBONDIOXIDE, c.carbonDioxide);
        Worse(s, ResourceId.HEALTH, c.health);
        Worse(s, ResourceId.EDUCATION, c.education);
    }

    static void Worse(ColonyState s, ResourceId need, float value)
    {
        if (value >= s.worstValue) return;
        s.worstNeed = need;
        s.worstValue = value;
    }

    /// <summary>The causes of all colonies as of the last pass, colony by colony in a fixed order of causes.</summary>
    /// <param name="include">Which colonies to list (the ones the player can open); all when null.</param>
    public void Problems(List<Problem> into, Func<int, bool>? include = null)
    {
        into.Clear();
        for (int ci = 0; ci < states.Length; ci++)
        {
            if (include != null && !include(ci)) continue;
            var s = states[ci];
            if (s.problemCount == 0) continue;
            for (int k = 0; k < ListedKinds.Count; k++)
            {
                var kind = ListedKinds[k];
                if (kind == ReasonKind.ShortOfComputing)
                {
                    if (s.cpuShort) into.Add(new Problem(ci, kind, ResourceId.CPU, 0, s.cpuSince, ReasonFacts.None));
                    continue;
                }
                if (kind == ReasonKind.LowHappiness)
                {
                    if (s.unhappy) into.Add(new Problem(ci, kind, s.worstNeed, 0, s.unhappySince, ReasonFacts.None));
                    continue;
                }
                for (int r = 0; r < RESOURCES; r++)
                {
                    int g = (int)kind * RESOURCES + r;
                    if (s.groupCount[g] == 0) continue;
                    // whether the colony has a storage of the output at all is the same for all of the group
                    var facts = s.groupFacts[g] & ReasonFacts.NoStorage;
                    into.Add(new Problem(ci, kind, (ResourceId)r, s.groupCount[g], s.groupSince[g], facts));
                }
            }
        }
    }

    /// <summary>The number of causes in the colonies listed, as the problems list would show them.</summary>
    public int ProblemCount(Func<int, bool>? include = null)
    {
        int n = 0;
        for (int ci = 0; ci < states.Length; ci++)
            if (include == null || include(ci)) n += states[ci].problemCount;
        return n;
    }

    /// <summary>The order of the list: what stops buildings first, what the player chose last.</summary>
    static readonly IReadOnlyList<ReasonKind> ListedKinds =
    [
        ReasonKind.ShortOfElectricity, ReasonKind.ShortOfColonists, ReasonKind.WaitingForInput, ReasonKind.OutputFull,
        ReasonKind.NoVehicle, ReasonKind.ShortOfComputing, ReasonKind.LowHappiness, ReasonKind.SwitchedOff,
    ];

    /// <summary>Whether a building is one of the buildings a problem is about (for a jump to it).</summary>
    public static bool Concerns(in Problem p, Building b) => p.kind switch
    {
        // the servers give the capacity that is short, whatever their state
        ReasonKind.ShortOfComputing => b.storageType == ResourceId.CPU,
        ReasonKind.LowHappiness => false,
        _ => b.reason.kind == p.kind && b.reason.IsProblem && b.reason.GroupResource == p.resource,
    };
}
