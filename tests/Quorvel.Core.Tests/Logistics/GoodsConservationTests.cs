using Quorvel.Core;
using Xunit.Abstractions;

namespace Quorvel.Core.Tests.Logistics;

// One game hour of a small production chain, frames, spaceship seconds and colony ticks as the
// game loop runs them, with a store purchase and a sale trip on the way. Every pickup and drop is
// audited as it happens, and at every tick each building's buffers and stock must be explained
// by its own engine cycle plus the audited transfers.
public class GoodsConservationTests(ITestOutputHelper output) : LogisticsTest
{
    const int FRAMES_PER_SECOND = 30;
    const int SECONDS = 3600;
    const int FRAMES_PER_TICK = 2 * FRAMES_PER_SECOND;
    const int PURCHASE_SECOND = 2 * 60, SALE_SECOND = 30 * 60;

    static readonly ResourceId[] Goods =
    [
        ResourceId.MINERAL, ResourceId.IRON, ResourceId.CONCRETE, ResourceId.TOOLS,
    ];

    // Goods delivered to and collected from each building since the last tick, and goods lost on refusal.
    readonly Dictionary<Building, float> arrived = [];
    readonly Dictionary<Building, float> left = [];
    readonly Dictionary<ResourceId, float> lost = [];
    int pickups, drops, refusals, shortPickups;

    [Fact]
    public void One_hour_of_production_moves_goods_without_creating_or_losing_any_but_refused_loads()
    {
        Start(level: 6);
        P.transportCapacity = 55f;   // bought load upgrade: orders still start at 50, so some pickups fall short
        BuildChain();
        foreach (var t in colony.transports) Audit(t);

        var totals = Totals();
        double produced = 0, consumed = 0;
        for (int frame = 1; frame <= SECONDS * FRAMES_PER_SECOND; frame++)
        {
            colony.SimulateTransportMovement(1f / FRAMES_PER_SECOND);
            if (frame % FRAMES_PER_SECOND != 0) continue;
            int second = frame / FRAMES_PER_SECOND;
            P.spaceship.Tick();
            if (second == PURCHASE_SECOND) BuyToolsLot();
            if (second == SALE_SECOND) LoadConcreteAndSell();
            if (frame % FRAMES_PER_TICK != 0) continue;

            var before = Snapshot();
            AssertTotals(totals);            // frames alone change nothing but refused drops
            colony.Tick();
            var (made, used) = EngineEffects(before);
            produced += made.Values.Sum();
            consumed += used.Values.Sum();
            foreach (var r in Goods) totals[r] += made.GetValueOrDefault(r) - used.GetValueOrDefault(r);
            AssertTotals(totals);
        }

        output.WriteLine($"produced {produced}, consumed {consumed}, {pickups} pickups ({shortPickups} short), {drops} drops ({refusals} refused)");
        Assert.True(produced > 1000, $"produced {produced}");
        Assert.True(consumed > 500, $"consumed {consumed}");
        Assert.Equal(100f, P.resourceStat.TotalBought(ResourceId.TOOLS));
        Assert.True(P.resourceStat.TotalSold(ResourceId.CONCRETE) > 400f);
        Assert.True(pickups > 50 && drops > 50, $"{pickups} pickups, {drops} drops");
        Assert.Equal(pickups - shortPickups, drops + colony.transports.Count(t => t.state == TransportState.GoingToDrop));
    }

    void BuildChain()
    {
        // Power: batteries kept topped up by solar arrays.
        for (int i = 0; i < 4; i++) Place(colony, 200 + i, BuildingId.BATTERY, stored: 400);
        for (int i = 0; i < 6; i++) Place(colony, 222 + i, BuildingId.SOLARARRAY);
        Place(colony, 250, BuildingId.SERVER);
        // Minerals (deposit cells 157-159) into concrete; iron (deposit cells 327, 328) into tools,
        // which the mineral extractors consume again.
        Place(colony, 157, BuildingId.MINERALEXTRACTOR).consumptionStored = 60;
        Place(colony, 158, BuildingId.MINERALEXTRACTOR).consumptionStored = 60;
        Place(colony, 327, BuildingId.IRONEXTRACTOR);
        Place(colony, 328, BuildingId.IRONEXTRACTOR);
        Place(colony, 245, BuildingId.CONCRETEFACTORY);
        Place(colony, 246, BuildingId.TOOLFACTORY);
        Place(colony, 248, BuildingId.MINERALSTORAGE, stored: 100);
        Place(colony, 270, BuildingId.IRONSTORAGE);
        Place(colony, 251, BuildingId.CONCRETESTORAGE, stored: 400);
        Place(colony, 252, BuildingId.TOOLSTORAGE, stored: 300);
        Place(colony, 274, BuildingId.TOOLSTORAGE, stored: 580);
        colony.transportCount = 4;
        for (int k = colony.transports.Count; k < colony.transportCount; k++) colony.transports.Add(colony.CreateTransport(k));
        foreach (var r in Goods) colony.UpdateStorages(r, 0);
    }

    // What the resource store does for one lot: room first, then the goods and the statistics.
    void BuyToolsLot()
    {
        Assert.True(colony.resources.CanStore(ResourceId.TOOLS, 100));
        Assert.Equal(0f, colony.UpdateStorages(ResourceId.TOOLS, 100));
        P.resourceStat.AddToBought(ResourceId.TOOLS, 100);
    }

    // What the cargo menu does: goods leave the storages into an empty slot; then the ship sells
    // everything aboard (it starts with concrete and tools) at lift-off.
    void LoadConcreteAndSell()
    {
        float taken = 100f + colony.UpdateStorages(ResourceId.CONCRETE, -100);
        P.spaceship.level = 2;
        P.spaceship.SetCargo(2, ResourceId.CONCRETE, taken);
        P.spaceship.Launch(true);
    }

    void Audit(Transport t)
    {
        var pickup = t.PickupResourceFromBuilding!;
        var drop = t.DropResourceOnBuilding!;
        t.PickupResourceFromBuilding = o =>
        {
            var b = colony.GetBuildingByCell(o.sourceCell);
            float before = b == null ? 0 : Holding(b);
            bool ok = pickup(o);
            float taken = b == null ? 0 : before - Holding(b);
            Assert.Equal(ok ? P.transportCapacity : 0f, taken);
            if (b != null) left[b] = left.GetValueOrDefault(b) + taken;
            pickups++;
            if (!ok) shortPickups++;
            return ok;
        };
        t.DropResourceOnBuilding = o =>
        {
            Assert.Equal(P.transportCapacity, t.stored);
            var b = colony.GetBuildingByCell(o.targetCell);
            float before = b == null ? 0 : Holding(b);
            drop(o);
            float given = b == null ? 0 : Holding(b) - before;
            Assert.True(given == 0 || given == t.stored, $"drop of {t.stored} added {given}");
            if (b != null) arrived[b] = arrived.GetValueOrDefault(b) + given;
            if (given == 0)
            {
                refusals++;
                lost[o.resourceId] = lost.GetValueOrDefault(o.resourceId) + t.stored;
            }
            drops++;
        };
    }

    static float Holding(Building b) => b.stored + b.consumptionStored + b.productionStored;

    Dictionary<ResourceId, float> Totals()
    {
        var sum = Goods.ToDictionary(r => r, _ => 0f);
        foreach (var b in colony.buildings)
        {
            if (sum.ContainsKey(b.storageType)) sum[b.storageType] += b.stored;
            if (sum.ContainsKey(b.ConsumptionResourceId)) sum[b.ConsumptionResourceId] += b.consumptionStored;
            if (sum.ContainsKey(b.ProductionResourceId)) sum[b.ProductionResourceId] += b.productionStored;
        }
        foreach (var t in colony.transports)
            if (t.state == TransportState.GoingToDrop) sum[t.orders[0].resourceId] += t.stored;
        var ship = P.spaceship;
        for (int i = 0; i < Spaceship.SLOT_ARRAY_SIZE; i++)
            if (sum.ContainsKey(ship.slotsResourceId[i])) sum[ship.slotsResourceId[i]] += ship.slotsStored[i];
        return sum;
    }

    void AssertTotals(Dictionary<ResourceId, float> expected)
    {
        var actual = Totals();
        var stat = P.resourceStat;
        foreach (var r in Goods)
        {
            float want = expected[r] - lost.GetValueOrDefault(r) + stat.TotalBought(r) - stat.TotalSold(r);
            Assert.True(Math.Abs(want - actual[r]) < 0.01f, $"{r}: expected {want}, found {actual[r]}");
        }
    }

    Dictionary<Building, (float consumption, float production, float stored)> Snapshot()
    {
        arrived.Clear();
        left.Clear();
        return colony.buildings.ToDictionary(b => b, b => (b.consumptionStored, b.productionStored, b.stored));
    }

    // What the engines did in the tick: a building's input and output buffers changed by one whole
    // cycle or not at all once the audited transfers are taken out; a storage changed only by transfers.
    (Dictionary<ResourceId, float> made, Dictionary<ResourceId, float> used) EngineEffects(
        Dictionary<Building, (float consumption, float production, float stored)> before)
    {
        var made = new Dictionary<ResourceId, float>();
        var used = new Dictionary<ResourceId, float>();
        foreach (var b in colony.buildings)
        {
            var (c0, p0, s0) = before[b];
            float into = arrived.GetValueOrDefault(b), outOf = left.GetValueOrDefault(b);
            if (Goods.Contains(b.storageType))
            {
                Assert.True(Near(b.stored - s0, into - outOf), $"{b}: stock changed by {b.stored - s0} outside transfers");
                continue;
            }
            float dc = b.consumptionStored - c0 - into;
            float dp = b.productionStored - p0 + outOf;
            bool idle = Near(dc, 0) && Near(dp, 0);
            bool ran = Near(dc, b.ConsumptionValue) && Near(dp, b.ProductionValue) && !(b.ConsumptionValue == 0 && b.ProductionValue == 0);
            Assert.True(idle || ran, $"{b}: input changed by {dc}, output by {dp}; one cycle is {b.ConsumptionValue}, {b.ProductionValue}");
            if (!ran) continue;
            if (Goods.Contains(b.ProductionResourceId)) made[b.ProductionResourceId] = made.GetValueOrDefault(b.ProductionResourceId) + b.ProductionValue;
            if (Goods.Contains(b.ConsumptionResourceId)) used[b.ConsumptionResourceId] = used.GetValueOrDefault(b.ConsumptionResourceId) - b.ConsumptionValue;
        }
        return (made, used);
    }

    static bool Near(float a, float b) => Math.Abs(a - b) < 0.001f;
}
