using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvel.Core;

/// <summary>One line of the problems list: a cause in a colony and how many buildings share it.</summary>
/// <param name="count">Buildings with the cause; 0 for a cause of the whole colony.</param>
/// <param name="since">Game time at which the oldest of them began.</param>
public readonly record struct Problem(int colony, ReasonKind kind, ResourceId resource, int count, float since, ReasonFacts facts);

/// <summary>
/// Works out every building's reason from the same checks the colony tick makes, without changing anything, and
/// groups the problems of each colony by cause. It keeps when each reason began, in the player's game time, so it
/// must see the colonies regularly (once a game second); between two passes the reasons stay as they were.
/// A pass works out again only what can have changed: the buildings whose state, staff, vehicle build or alert
/// changed (they tell their colony); the generators when the batteries' room has crossed what one of them gives; the
/// servers when the colony's computing capacity has turned short or enough; and every pass the few that wait for an
/// input or an output, judged by the colony's stock, room and orders. The groups are kept up by the same changes. A
/// colony seen for the first time, or after a building was placed or demolished, is looked at whole. A pass
/// allocates nothing once its lists have grown to the colony.
/// </summary>
public sealed class Diagnosis
{
    const int RESOURCES = (int)ResourceId.HAPPINESS + 1;
    const int KINDS = (int)ReasonKind.LowHappiness + 1;
    /// <summary>The happiness new colonists need more than.</summary>
    public const float ARRIVAL_HAPPINESS = 50f;

    // order bits per cell: a delivery to it waits or is on its way; a collection from it waits or is on its way
    const byte IN_OPEN = 1, IN_HELD = 2, OUT_OPEN = 4, OUT_HELD = 8;
    // the lists of buildings whose reason hangs on the colony's figures
    const byte GENERATORS = 1, SERVERS = 2, GOODS = 3, LISTS = 4;

    /// <summary>What one pass found out about a colony, and its causes grouped.</summary>
    public sealed class ColonyState
    {
        internal readonly float[] mostStock = new float[RESOURCES];
        internal readonly float[] mostRoom = new float[RESOURCES];
        internal readonly int[] storages = new int[RESOURCES];
        // running buildings that make each good, kept up as buildings change
        internal readonly int[] makers = new int[RESOURCES];
        internal readonly byte[] orderBits = new byte[MapDatas.size];
        internal readonly int[] groupCount = new int[KINDS * RESOURCES];
        internal readonly float[] groupSince = new float[KINDS * RESOURCES];
        internal readonly ReasonFacts[] groupFacts = new ReasonFacts[KINDS * RESOURCES];
        // a group lost the building it had its start from: its start is looked for again after the pass
        internal readonly bool[] sinceLost = new bool[KINDS * RESOURCES];
        internal bool anySinceLost;
        internal int groups;
        // the generators, the servers and those waiting for goods; an entry whose building has left the list since
        // (its slot or list differs) is dropped when the list is next walked
        internal readonly List<Building>[] lists = [[], [], [], []];
        internal readonly int[] live = new int[LISTS];
        // the storages of every kind, running or not
        internal readonly List<Building> storageList = [];
        // those waiting for goods this pass, settled once the colony's sums are made
        internal readonly List<Building> waiting = [];
        // what the generators and the servers were last judged by, and the least and most a generator gives
        internal float judgedRoom;
        internal bool judgedShort;
        internal float leastGiven, mostGiven;
        // what the last pass saw; another colony, or any other building in the list, is looked at whole
        internal Colony? colony;
        internal List<Building>? list;
        internal Building[] seen = [];
        internal int seenCount;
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

        /// <summary>Buildings on the lists worked out with the colony's figures.</summary>
        internal int Listed => live[GENERATORS] + live[SERVERS] + live[GOODS];
    }

    ColonyState[] states = [];
    Player? player;
    // every pass looks at every building whole: the plain derivation the kept reasons are checked against
    readonly bool whole;

    public Diagnosis() { }

    internal Diagnosis(bool wholeEveryPass) => whole = wholeEveryPass;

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
        bool fresh = whole || !ReferenceEquals(c.diagnosedBy, this) || !ReferenceEquals(s.colony, c)
            || !ReferenceEquals(s.list, c.buildings) || !Seen(c.buildings, s);
        if (fresh) Whole(c, s, now);
        else
        {
            Changes(c, s, now);
            Generators(s, now);
            Servers(s, now);
        }
        Goods(c, s, now, fresh);
        if (s.anySinceLost) FindSince(c, s);
        ColonyCauses(c, s, p, now);
        s.problemCount = s.groups + (s.cpuShort ? 1 : 0) + (s.unhappy ? 1 : 0);
    }

    // Every building worked out from nothing: the groups, makers and lists start empty, and the colony's buildings
    // tell this diagnosis of their changes from now on.
    void Whole(Colony c, ColonyState s, float now)
    {
        Array.Clear(s.groupCount);
        Array.Clear(s.sinceLost);
        Array.Clear(s.makers);
        Array.Clear(s.live);
        foreach (var l in s.lists) l.Clear();
        s.anySinceLost = false;
        s.groups = 0;
        s.storageList.Clear();
        s.leastGiven = float.PositiveInfinity;
        s.mostGiven = float.NegativeInfinity;
        s.judgedRoom = s.electricityRoom;
        s.judgedShort = s.cpuUsed > s.cpuCapacity;
        s.colony = c;
        s.list = c.buildings;
        var held = CollectionsMarshal.AsSpan(c.buildings);
        if (s.seen.Length < held.Length) s.seen = new Building[Math.Max(held.Length, 2 * s.seen.Length)];
        held.CopyTo(s.seen);
        s.seenCount = held.Length;
        c.diagnosedBy = this;
        c.changedBuildings.Clear();
        var buildings = c.buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            b.owner = c;
            b.changed = false;
            b.reason.list = 0;
            b.reason.madeCounted = ResourceId.NONE;
            CountMaker(b, s);
            if (b.id != BuildingId.NONE && b.data.storage.resourceId != ResourceId.NONE) s.storageList.Add(b);
            var r = Own(b, s, out byte list);
            Settle(b, r, list, s, now, fresh: true);
        }
    }

    // Whether the colony's list holds the same buildings in the same places as at the last whole pass, whoever changed
    // it: the references are compared as machine words, one vectorised compare instead of a call for each.
    static bool Seen(List<Building> buildings, ColonyState s)
    {
        var now = CollectionsMarshal.AsSpan(buildings);
        if (now.Length != s.seenCount) return false;
        var a = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<Building, nint>(ref MemoryMarshal.GetReference(now)), now.Length);
        var b = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<Building, nint>(ref MemoryMarshal.GetArrayDataReference(s.seen)), now.Length);
        return a.SequenceEqual(b);
    }

    // Only the buildings that told of a change since the last pass, with the colony's figures as they are now.
    static void Changes(Colony c, ColonyState s, float now)
    {
        var changed = c.changedBuildings;
        for (int i = 0; i < changed.Count; i++)
        {
            var b = changed[i];
            b.changed = false;
            CountMaker(b, s);
            var r = Own(b, s, out byte list);
            Settle(b, r, list, s, now, fresh: false);
        }
        changed.Clear();
    }

    // A generator runs when the batteries have room for what it gives: none of them can have turned unless the room
    // has crossed what one gives, between the least and the most any of them gives.
    static void Generators(ColonyState s, float now)
    {
        float before = s.judgedRoom, room = s.electricityRoom;
        s.judgedRoom = room;
        float low = MathF.Min(before, room), high = MathF.Max(before, room);
        // (NaN reads as crossed)
        if (s.live[GENERATORS] == 0 || s.mostGiven <= low || s.leastGiven > high) return;
        s.leastGiven = float.PositiveInfinity;
        s.mostGiven = float.NegativeInfinity;
        Walk(s, GENERATORS, now);
    }

    // The servers are short or not together, with their colony.
    static void Servers(ColonyState s, float now)
    {
        bool shortOf = s.cpuUsed > s.cpuCapacity;
        if (shortOf == s.judgedShort) return;
        s.judgedShort = shortOf;
        Walk(s, SERVERS, now);
    }

    // Works out every building on a list again (settle) or only drops the entries of buildings that have left it.
    // Those still waiting for goods are gathered to be settled with the colony's sums.
    static void Walk(ColonyState s, byte which, float now, bool fresh = false, bool settle = true)
    {
        var l = s.lists[which];
        int kept = 0;
        for (int i = 0; i < l.Count; i++)
        {
            var b = l[i];
            if (b.reason.list != which || b.reason.slot != i) continue;
            b.reason.slot = kept;
            l[kept++] = b;
            if (!settle) continue;
            var r = Own(b, s, out byte list);
            if (list == GOODS && which == GOODS) s.waiting.Add(b);
            else Settle(b, r, list, s, now, fresh);
        }
        l.RemoveRange(kept, l.Count - kept);
    }

    // The paused inputs and outputs, every pass: the colony's stock, room and orders are summed up only when there
    // are any.
    static void Goods(Colony c, ColonyState s, float now, bool fresh)
    {
        var waiting = s.waiting;
        waiting.Clear();
        Walk(s, GOODS, now, fresh);
        if (waiting.Count > 0) Gather(c, s);
        for (int k = 0; k < waiting.Count; k++)
        {
            var b = waiting[k];
            var alert = b.Alert!;
            Commit(b, alert.type == AlertType.NEED_RESOURCE_DROP ? Input(b, alert.resourceType, s) : Output(b, alert.resourceType, s), s, now, fresh);
        }
        // the lists walked only now and then lose their stale entries once these outnumber the buildings on them
        for (byte which = GENERATORS; which <= SERVERS; which++)
            if (s.lists[which].Count > 2 * s.live[which] + 32) Walk(s, which, now, settle: false);
    }

    // Puts the building on the list its reason hangs on, and commits the reason unless it waits for the colony's sums.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Settle(Building b, BuildingReason r, byte list, ColonyState s, float now, bool fresh)
    {
        ref var last = ref b.reason;
        if (last.list != list)
        {
            if (last.list != 0) s.live[last.list]--;
            last.list = list;
            if (list != 0)
            {
                var l = s.lists[list];
                last.slot = l.Count;
                l.Add(b);
                s.live[list]++;
            }
        }
        if (list == GOODS) return;
        if (list == GENERATORS)
        {
            float given = Generated(b.data, b);
            if (given < s.leastGiven) s.leastGiven = given;
            if (given > s.mostGiven) s.mostGiven = given;
        }
        Commit(b, r, s, now, fresh);
    }

    // The good a running building is counted as a maker of, kept up as its state changes.
    static void CountMaker(Building b, ColonyState s)
    {
        var made = b.id != BuildingId.NONE && (b.state == BuildingState.Started || b.state == BuildingState.Paused)
            ? b.data.production.resourceId : ResourceId.NONE;
        ref var r = ref b.reason;
        if (made == r.madeCounted) return;
        if (r.madeCounted != ResourceId.NONE) s.makers[(int)r.madeCounted]--;
        if (made != ResourceId.NONE) s.makers[(int)made]++;
        r.madeCounted = made;
    }

    // fresh: the groups do not count the building's last reason (a whole pass starts them empty)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Commit(Building b, BuildingReason r, ColonyState s, float now, bool fresh)
    {
        ref var last = ref b.reason;
        bool same = r.kind == last.kind && r.resource == last.resource;
        r.since = same ? last.since : now;
        r.list = last.list;
        r.slot = last.slot;
        r.madeCounted = last.madeCounted;
        if (fresh) Tally(r, s);
        else if (!same)
        {
            Untally(last, s);
            Tally(r, s);
        }
        else if (r.facts != last.facts && r.IsProblem) s.groupFacts[Group(r)] = r.facts;
        last = r;
    }

    static int Group(in BuildingReason r) => (int)r.kind * RESOURCES + (int)r.GroupResource;

    /// <summary>Counts a problem into its group.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Tally(in BuildingReason r, ColonyState s)
    {
        if (!r.IsProblem) return;
        int g = Group(r);
        // what the text needs of the facts (whether the colony has a storage of the output) is the same for all
        s.groupFacts[g] = r.facts;
        if (s.groupCount[g]++ == 0)
        {
            s.groups++;
            s.groupSince[g] = r.since;
        }
        else if (r.since < s.groupSince[g]) s.groupSince[g] = r.since;
    }

    static void Untally(in BuildingReason r, ColonyState s)
    {
        if (!r.IsProblem) return;
        int g = Group(r);
        if (--s.groupCount[g] == 0) s.groups--;
        else if (r.since <= s.groupSince[g])
        {
            s.sinceLost[g] = true;
            s.anySinceLost = true;
        }
    }

    // A group's oldest building left it: its start is the oldest of those still in it.
    static void FindSince(Colony c, ColonyState s)
    {
        s.anySinceLost = false;
        for (int g = 0; g < s.sinceLost.Length; g++)
            if (s.sinceLost[g]) s.groupSince[g] = float.MaxValue;
        var buildings = c.buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            ref var r = ref buildings[i].reason;
            if (!r.IsProblem) continue;
            int g = Group(r);
            if (s.sinceLost[g] && r.since < s.groupSince[g]) s.groupSince[g] = r.since;
        }
        Array.Clear(s.sinceLost);
    }

    // Reads the ledger.
    static void Prepare(Colony c, ColonyState s)
    {
        var res = c.resources;
        var electricity = res.Get(ResourceId.ELECTRICITY);
        s.electricityRoom = electricity?.available ?? 0f;
        var cpu = res.Get(ResourceId.CPU);
        s.cpuUsed = cpu?.stored ?? 0f;
        s.cpuCapacity = cpu?.storage ?? 0f;
    }

    // The stock and the room of the running storages and which orders wait for a vehicle: what a paused input or
    // output is judged by, with who makes what.
    static void Gather(Colony c, ColonyState s)
    {
        Array.Clear(s.mostStock);
        Array.Clear(s.mostRoom);
        Array.Clear(s.storages);
        Array.Clear(s.orderBits);
        var list = s.storageList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.state != BuildingState.Started && b.state != BuildingState.Paused) continue;
            // the colony's storage search asks for a whole load of stock or of room (Colony.ORDER_AMOUNT)
            var storage = b.data.storage;
            int kept = (int)storage.resourceId;
            s.storages[kept]++;
            if (b.stored > s.mostStock[kept]) s.mostStock[kept] = b.stored;
            float room = storage.value - b.stored;
            if (room > s.mostRoom[kept]) s.mostRoom[kept] = room;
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

    // The walk's small steps are inlined on purpose: handing the reason from call to call cost more than working it
    // out (three full colonies took 17.5 µs with the calls, 6.5 µs without).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static BuildingReason Of(ReasonKind kind, ResourceId r = ResourceId.NONE, ReasonFacts facts = ReasonFacts.None) =>
        new() { kind = kind, resource = r, facts = facts };

    // What the building's own state tells, in the engine's checks' order (colonists, input, output), then the tick's
    // electricity check; a paused building is read from the alert that paused it, a running one from its staff and
    // the batteries' room. The list is the one its reason hangs on: for a paused input or output the reason is None,
    // settled once the colony's stock, room and orders are summed up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static BuildingReason Own(Building b, ColonyState s, out byte list)
    {
        list = 0;
        if (b.id == BuildingId.NONE) return default;
        var state = b.state;
        switch (state)
        {
            case BuildingState.Started:
            case BuildingState.Paused:
                break;
            case BuildingState.Constructing: return Of(ReasonKind.UnderConstruction);
            case BuildingState.Stopped: return Of(ReasonKind.SwitchedOff);
            default: return default;
        }
        var d = b.data;
        int req = d.colonistReq;
        if (req != 0 && b.colonist == 0) return Of(ReasonKind.ShortOfColonists, ResourceId.COLONIST);
        if (state == BuildingState.Paused && b.Alert is { } alert)
        {
            switch (alert.type)
            {
                case AlertType.NEED_RESOURCE_DROP:
                case AlertType.NEED_RESOURCE_PICKUP:
                case AlertType.NEED_STORAGES:
                case AlertType.STORAGES_FULL:
                    list = GOODS;
                    return default;
                case AlertType.STORAGES_EMPTY: return Of(ReasonKind.ShortOfElectricity, ResourceId.ELECTRICITY);
            }
        }
        if (req != 0 && b.colonist < req) return Of(ReasonKind.ShortOfColonists, ResourceId.COLONIST);
        // a generator runs only when the batteries have room for what it gives
        if (d.consumptionElectricity > 0f)
        {
            list = GENERATORS;
            return Generated(d, b) > s.electricityRoom ? Of(ReasonKind.OutputFull, ResourceId.ELECTRICITY) : Of(ReasonKind.Running);
        }
        var kept = d.storage.resourceId;
        switch (kept)
        {
            case ResourceId.NONE: return Of(ReasonKind.Running);
            case ResourceId.CPU:
                list = SERVERS;
                return s.cpuUsed > s.cpuCapacity ? Of(ReasonKind.ShortOfComputing, kept) : Of(ReasonKind.StorageFill, kept);
            // a transport factory's stock is the vehicle it builds
            case ResourceId.TRANSPORTER: return b.isBusy == 1 ? Of(ReasonKind.StorageFill, kept) : Of(ReasonKind.Running);
            default: return Of(ReasonKind.StorageFill, kept);
        }
    }

    // what a running generator gives a cycle, as Building.ConsumptionElectricity works it out: less when understaffed
    static float Generated(BuildingData d, Building b) =>
        d.colonistReq == 0 ? d.consumptionElectricity : d.consumptionElectricity * b.colonist / d.colonistReq;

    static BuildingReason Input(Building b, ResourceId r, ColonyState s)
    {
        byte bits = (uint)b.cell < MapDatas.size ? s.orderBits[b.cell] : (byte)0;
        if ((bits & IN_OPEN) != 0) return Of(ReasonKind.NoVehicle, r, ReasonFacts.Input);
        if ((bits & IN_HELD) != 0 || s.mostStock[(int)r] >= Colony.ORDER_AMOUNT) return Of(ReasonKind.AwaitingVehicle, r, ReasonFacts.Input);
        return Of(ReasonKind.WaitingForInput, r, s.makers[(int)r] > 0 ? ReasonFacts.MadeHere : ReasonFacts.None);
    }

    static BuildingReason Output(Building b, ResourceId r, ColonyState s)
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
