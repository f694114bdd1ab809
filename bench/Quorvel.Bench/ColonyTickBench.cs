using BenchmarkDotNet.Attributes;
using Quorvel.Core;

namespace Quorvel.Bench;

/// <summary>
/// Two game seconds of one busy colony, as the game runs them: sixty frames of driving, then the tick. The colony
/// holds <see cref="Buildings"/> finished, staffed buildings spread over the grid and one vehicle for every ten.
/// Before each tick the producers' buffers are put back where a busy fleet keeps them (input below half, output
/// above half), so every producer runs its engine and asks for both of its loads every tick, and the goods
/// storages are put back at half, as trade would keep them, so that every producer keeps its routes. The vehicles
/// carry the loads; the order book stays level at about one order for every two buildings and five for every
/// vehicle at any size, so the figures grow with the colony and nothing else.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ColonyTickBench
{
    const int FRAMES_PER_TICK = 60;
    const float FRAME = 1f / 30f;
    const int WARM_UP_TICKS = 300;   // ten game minutes: storages and queues have settled

    [Params(50, 100, 238, 480)]
    public int Buildings;

    Colony colony = null!;
    Building[] producers = [];
    Building[] goodsStorages = [];
    int ticks, fewestOrders = int.MaxValue, mostOrders;

    [GlobalSetup]
    public void Setup()
    {
        // a session of its own; nothing is written, so its folder is never made
        new GameSession(Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"))).MakeCurrent();
        var player = FullMap.NewGame();
        colony = player.colonies[0];
        // the new game's colony is already initialised: start it again from nothing but the spread buildings
        colony.transports.Clear();
        colony.orders.Clear();
        colony.transportCount = Math.Max(2, Buildings / 10);
        FullMap.Spread(colony, Buildings);
        colony.Init();
        producers = colony.buildings
            .Where(b => b.ConsumptionResourceId != ResourceId.NONE || b.ProductionResourceId != ResourceId.NONE)
            .ToArray();
        goodsStorages = colony.buildings
            .Where(b => b.storageType is not (ResourceId.NONE or ResourceId.ELECTRICITY or ResourceId.COLONIST or ResourceId.CPU))
            .ToArray();
        for (int i = 0; i < WARM_UP_TICKS; i++) TwoGameSeconds();
        Console.WriteLine($"// after {WARM_UP_TICKS} ticks: {Describe()}");
        ticks = 0;
        fewestOrders = int.MaxValue;
        mostOrders = 0;
    }

    [Benchmark]
    public void TwoGameSeconds()
    {
        for (int f = 0; f < FRAMES_PER_TICK; f++) colony.SimulateTransportMovement(FRAME);
        foreach (var b in producers)
        {
            b.consumptionStored = 40f;
            b.productionStored = 60f;
        }
        foreach (var b in goodsStorages) b.stored = b.data.storage.value / 2f;
        colony.Tick();
        int n = colony.orders.Count;
        if (n < fewestOrders) fewestOrders = n;
        if (n > mostOrders) mostOrders = n;
        ticks++;
    }

    string Describe()
    {
        int moving = colony.transports.Count(t => t.isMoving);
        int open = colony.orders.Count(o => o.state == OrderState.Open);
        return $"buildings {colony.buildings.Count}, producers {producers.Length}, goods storages {goodsStorages.Length}, vehicles {colony.transports.Count} ({moving} moving), " +
            $"orders {colony.orders.Count} ({open} open)";
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// after {ticks} more ticks: {Describe()}; orders between {fewestOrders} and {mostOrders} after each tick");
}
