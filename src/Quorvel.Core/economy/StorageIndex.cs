namespace Quorvel.Core;

/// <summary>
/// A colony's storages sorted by resource, for the many look-ups of one tick: the nearest storage with room or
/// stock seen from a cell, and an amount spread over a resource's storages in list order. It is taken again from
/// the buildings as they are at the start of every tick, so whatever changed between ticks (a placement, a move,
/// the loader, a test) is seen; during the tick the colony reports the few changes it makes itself. Every answer
/// is the one a walk over all buildings in list order gives, ties included.
/// </summary>
internal sealed class StorageIndex
{
    // resource ids below this have a shelf; the tick asks the plain walk for any other
    const int SHELVES = 32;
    const float SEARCH_BOUND = 100f;
    // this few candidates are cheaper to measure one by one than to find in a sorted list
    const int FEW = 4;

    readonly Shelf?[] shelves = new Shelf?[SHELVES];
    int[] slotOf = [];   // by position in the building list: the place on its shelf, -1 without one
    bool open;

    /// <summary>Takes the storages from the building list; the index then answers until <see cref="Close"/>.</summary>
    public void Open(List<Building> buildings)
    {
        open = false;
        foreach (var s in shelves) s?.StartTaking();
        if (slotOf.Length < buildings.Count) slotOf = new int[Math.Max(buildings.Count, 2 * slotOf.Length)];
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            // a damaged list is left to the plain walk, which fails on it where it always did
            if (b is null) return;
            int r = (int)b.storageType;
            if (b.storageType == ResourceId.NONE || (uint)r >= SHELVES)
            {
                slotOf[i] = -1;
                continue;
            }
            slotOf[i] = (shelves[r] ??= new Shelf(b.storageType)).Take(b);
        }
        foreach (var s in shelves) s?.Settle();
        open = true;
    }

    /// <summary>Stops answering: between ticks the buildings may change in any way.</summary>
    public void Close() => open = false;

    /// <summary>The building at this position in the list changed its state or its stock during the tick.</summary>
    public void Touched(List<Building> buildings, int position)
    {
        if (!open || position >= slotOf.Length || slotOf[position] < 0) return;
        shelves[(int)buildings[position].storageType]!.Touched(slotOf[position]);
    }

    /// <summary>
    /// <see cref="Colony.FindClosestStorage"/> for a full load of room (or stock, <paramref name="stock"/>):
    /// the cell, -1 for none, or null when the index cannot answer and the plain walk must.
    /// </summary>
    public int? Closest(ResourceId resource, int from, bool stock)
    {
        if (!open || resource == ResourceId.NONE || (uint)resource >= SHELVES || (uint)from >= MapDatas.size) return null;
        var shelf = shelves[(int)resource];
        return shelf == null ? -1 : shelf.Closest(from, stock);
    }

    /// <summary>The shelf of a resource while the index answers, for spreading an amount over it; null otherwise.</summary>
    public Shelf? ShelfOf(ResourceId resource)
    {
        if (!open || resource == ResourceId.NONE || (uint)resource >= SHELVES) return null;
        return shelves[(int)resource] ??= new Shelf(resource);
    }

    /// <summary>The storages of one resource, in list order.</summary>
    internal sealed class Shelf(ResourceId resource)
    {
        Building[] members = new Building[4];
        int[] cells = new int[4];
        int count, before;
        int version;   // moves on when the members or their cells change; nearest lists of another version are stale
        bool changed;
        NearList?[]? near;   // by asking cell, made on first use
        // Who might answer a search for a full load of room or of stock: those who could at the start of the tick
        // and those the tick has touched since (a storage only stops fitting during a tick, except when touched).
        readonly Candidates room = new(), stock = new();
        // for spreading amounts: who can take or give, and the stock's sum, which stands in for the ledger's
        // float total between the points where the colony needs that exact figure
        ulong[] canTake = [], canGive = [];
        double sum, magnitude;
        bool flowing, sumUsable;

        public void StartTaking()
        {
            before = count;
            count = 0;
            changed = false;
        }

        public int Take(Building b)
        {
            int k = count++;
            if (k == members.Length)
            {
                Array.Resize(ref members, 2 * k);
                Array.Resize(ref cells, 2 * k);
            }
            if (k >= before || !ReferenceEquals(members[k], b) || cells[k] != b.cell)
            {
                members[k] = b;
                cells[k] = b.cell;
                changed = true;
            }
            return k;
        }

        public void Settle()
        {
            if (count != before) changed = true;
            if (count < before) Array.Clear(members, count, before - count);   // let demolished buildings go
            if (changed) version++;
            room.Reset(count);
            stock.Reset(count);
            for (int k = 0; k < count; k++)
            {
                if (HasRoom(members[k])) room.Add(k);
                if (HasStock(members[k])) stock.Add(k);
            }
            flowing = false;
        }

        bool HasRoom(Building b) => b.IsAvailable && !(b.StorageTotal(resource) - b.stored < Colony.ORDER_AMOUNT);
        bool HasStock(Building b) => b.IsAvailable && !(b.stored < Colony.ORDER_AMOUNT);

        public void Touched(int k)
        {
            var b = members[k];
            if (!room.Has(k) && HasRoom(b)) room.Add(k);
            if (!stock.Has(k) && HasStock(b)) stock.Add(k);
            flowing = false;   // taken again from the members at the next spread
        }

        // The plain search's conditions, the resource aside (every member keeps it).
        bool Fits(Building b, int from, bool wantStock)
        {
            if (b.id == BuildingId.NONE || b.cell == from || !b.IsAvailable) return false;
            return wantStock ? !(b.stored < Colony.ORDER_AMOUNT) : !(b.StorageTotal(resource) - b.stored < Colony.ORDER_AMOUNT);
        }

        public int Closest(int from, bool wantStock)
        {
            var candidates = wantStock ? stock : room;
            if (candidates.count == 0) return -1;
            if (candidates.count <= FEW) return ClosestOf(candidates, from, wantStock);
            var list = Near(from);
            // Nearest first, the earlier member first among equals: the first that fits is the plain walk's answer.
            // Past as many misses as there are candidates, measuring the candidates is the cheaper way.
            int misses = 0;
            for (int j = 0; j < list.count; j++)
            {
                if (list.distance[j] >= SEARCH_BOUND) return -1;
                var b = members[list.member[j]];
                if (Fits(b, from, wantStock)) return b.cell;
                if (++misses > candidates.count) return ClosestOf(candidates, from, wantStock);
            }
            return -1;
        }

        int ClosestOf(Candidates candidates, int from, bool wantStock)
        {
            float best = SEARCH_BOUND;
            int chosen = -1;
            for (int i = 0; i < candidates.count; i++)
            {
                int k = candidates.items[i];
                var b = members[k];
                if (!Fits(b, from, wantStock)) continue;
                float d = MapDatas.Distance(from, b.cell);
                if (d < best || (d == best && chosen >= 0 && k < chosen))
                {
                    best = d;
                    chosen = k;
                }
            }
            return chosen < 0 ? -1 : members[chosen].cell;
        }

        NearList Near(int from)
        {
            near ??= new NearList?[MapDatas.size];
            var list = near[from] ??= new NearList();
            if (list.version == version && list.built) return list;
            list.Fill(from, cells, count);
            list.version = version;
            return list;
        }

        // ---- spreading an amount during the tick ----

        void StartFlowing()
        {
            int words = (count + 63) / 64;
            if (canTake.Length < words)
            {
                canTake = new ulong[words];
                canGive = new ulong[words];
            }
            Array.Clear(canTake, 0, words);
            Array.Clear(canGive, 0, words);
            sum = 0;
            magnitude = 0;
            for (int k = 0; k < count; k++)
            {
                Mark(k);
                float s = members[k].stored;
                sum += s;
                magnitude += Math.Abs(s);
            }
            sumUsable = double.IsFinite(magnitude);
            flowing = true;
        }

        // StorageAdd leaves a storage as it is when it cannot take (no room) or give (empty); only the others are visited.
        void Mark(int k)
        {
            var b = members[k];
            bool counts = b.StorageTotal(resource) > 0f;
            Set(canTake, k, counts && !(b.data.storage.value - b.stored <= 0f));
            Set(canGive, k, counts && b.stored != 0f);
        }

        static void Set(ulong[] bits, int k, bool on)
        {
            if (on) bits[k >> 6] |= 1UL << k;
            else bits[k >> 6] &= ~(1UL << k);
        }

        int Next(ulong[] bits, int k)
        {
            int words = (count + 63) / 64;
            for (int w = k >> 6; w < words; w++)
            {
                ulong word = w == k >> 6 ? bits[w] & (~0UL << k) : bits[w];
                if (word != 0) return (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word);
            }
            return -1;
        }

        /// <summary>
        /// <see cref="Colony.UpdateStorages"/> without the ledger's total: the amount goes into (or comes out of)
        /// the members in list order, and what found no room or stock is answered. The total is left for
        /// <see cref="Total"/> or the bounds below.
        /// </summary>
        public float Spread(float amount)
        {
            if (!flowing) StartFlowing();
            if (float.IsNaN(amount))
            {
                // no shortcut for the odd amount: every member in turn, as the plain walk does
                for (int k = 0; k < count; k++)
                {
                    if (amount != 0f && members[k].StorageTotal(resource) > 0f) amount = members[k].StorageAdd(resource, amount);
                }
                flowing = false;
                return amount;
            }
            var bits = amount > 0f ? canTake : canGive;
            for (int k = Next(bits, 0); k >= 0 && amount != 0f; k = Next(bits, k + 1))
            {
                var b = members[k];
                float old = b.stored;
                if (b.StorageTotal(resource) > 0f) amount = b.StorageAdd(resource, amount);
                sum += (double)b.stored - old;
                magnitude += Math.Abs(b.stored) - Math.Abs(old);
                Mark(k);
            }
            if (!double.IsFinite(sum) || !double.IsFinite(magnitude)) sumUsable = false;
            return amount;
        }

        /// <summary>The ledger's total as the plain walk adds it up: every member's stock in list order, in floats.</summary>
        public float Total()
        {
            float total = 0f;
            for (int k = 0; k < count; k++) total += members[k].stored;
            return total;
        }

        // How far the float total may lie from the exact sum of the members' stock: the rounding of n additions
        // (n units in the last place of the running magnitudes) and the drift of the double sum kept here.
        double Slack => ((count + 1) * 1.01 / (1 << 24) + 1e-9) * magnitude + 1e-30;

        /// <summary>Whether x exceeds the total; null when it lies too near to tell without adding it up.</summary>
        public bool? Exceeds(float x)
        {
            if (!flowing || !sumUsable) return null;
            double slack = Slack;
            if (x > sum + slack) return true;
            if (x < sum - slack) return false;
            return null;
        }

        /// <summary>Whether x exceeds the room left, <paramref name="storage"/> less the total in floats; null when too near.</summary>
        public bool? ExceedsRoom(float x, float storage)
        {
            if (!flowing || !sumUsable || !float.IsFinite(storage)) return null;
            double slack = Slack;
            // the subtraction rounds too: by half a unit in the last place of what it works on
            double rounding = (Math.Abs(storage) + Math.Abs(sum) + slack) * 1.01 / (1 << 24) + 1e-30;
            double left = storage - sum;
            if (x > left + slack + rounding) return true;
            if (x < left - slack - rounding) return false;
            return null;
        }
    }

    /// <summary>A set of shelf places, in the order they were added.</summary>
    sealed class Candidates
    {
        public int[] items = new int[4];
        public int count;
        bool[] has = new bool[4];

        public void Reset(int members)
        {
            if (has.Length < members)
            {
                has = new bool[Math.Max(members, 2 * has.Length)];
                items = new int[has.Length];
            }
            else Array.Clear(has, 0, members);
            count = 0;
        }

        public bool Has(int k) => has[k];

        public void Add(int k)
        {
            has[k] = true;
            items[count++] = k;
        }
    }

    /// <summary>One shelf's members seen from one cell: nearest first, the earlier member first at equal distance.</summary>
    sealed class NearList
    {
        public int[] member = [];
        public float[] distance = [];
        public int count;
        public int version;
        public bool built;
        long[] keys = [];

        public void Fill(int from, int[] cells, int n)
        {
            if (keys.Length < n)
            {
                keys = new long[n];
                member = new int[n];
                distance = new float[n];
            }
            // Distances are never negative, so their bits sort as they do; the member breaks a tie.
            for (int k = 0; k < n; k++)
                keys[k] = ((long)BitConverter.SingleToInt32Bits(MapDatas.Distance(from, cells[k])) << 32) | (uint)k;
            Array.Sort(keys, 0, n);
            for (int j = 0; j < n; j++)
            {
                member[j] = (int)(keys[j] & 0xFFFFFFFF);
                distance[j] = BitConverter.Int32BitsToSingle((int)(keys[j] >> 32));
            }
            count = n;
            built = true;
        }
    }
}
