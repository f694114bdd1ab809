using BenchmarkDotNet.Attributes;
using Quorvel.Core;

namespace Quorvel.Bench;

/// <summary>
/// One colony tick over a fully built map: a finished, staffed building on every buildable cell
/// of the first colony's layout, extractors on their deposits. Before each tick the producers'
/// buffers are put back where vehicles would keep them (input below half, output above half),
/// so every producer runs its engine and asks for both of its transport orders every tick.
/// </summary>
[MemoryDiagnoser]
public class ColonyTickBench
{
    static readonly BuildingId[] groundMix =
    [
        BuildingId.SOLARARRAY, BuildingId.SOLARARRAY, BuildingId.BATTERY, BuildingId.HABITAT, BuildingId.SOLARARRAY,
        BuildingId.CONCRETEFACTORY, BuildingId.SERVER, BuildingId.SOLARARRAY, BuildingId.TOOLFACTORY, BuildingId.HABITAT,
        BuildingId.CONCRETESTORAGE, BuildingId.SOLARARRAY, BuildingId.STEELFACTORY, BuildingId.TOOLSTORAGE, BuildingId.BATTERY,
        BuildingId.MINERALSTORAGE, BuildingId.GLASSFACTORY, BuildingId.HABITAT, BuildingId.IRONSTORAGE, BuildingId.GREENHOUSE,
        BuildingId.WATERSTORAGE, BuildingId.MEDICALCLINIC, BuildingId.SOLARARRAY, BuildingId.FOODSTORAGE,
    ];

    Colony colony = null!;
    Building[] producers = [];

    [GlobalSetup]
    public void Setup()
    {
        var player = new Player();
        Player.SetInstance(player);
        Quorvel.Core.Buffer.Reset();
        View.Reset();
        BuildingDatas.Reset();
        player.SetDefault();
        player.level = 20;
        player.credits = 1e9f;
        colony = player.colonies[0];
        colony.buildings.Clear();

        int ground = 0;
        for (int cell = 0; cell < MapDatas.size; cell++)
        {
            int code = MapDatas.CellOf(0, cell);
            BuildingId id = code switch
            {
                MapDatas.OUTSIDE => BuildingId.NONE,
                MapDatas.MINERAL => BuildingId.MINERALEXTRACTOR,
                MapDatas.IRON => BuildingId.IRONEXTRACTOR,
                MapDatas.WATER => BuildingId.WATEREXTRACTOR,
                MapDatas.CRYSTALORE => BuildingId.MINERALSTORAGE,
                _ => groundMix[ground++ % groundMix.Length],
            };
            if (id == BuildingId.NONE) continue;
            var b = new Building(cell, id) { state = BuildingState.Started, level = 1 };
            b.count = colony.BuildingLastCount(id) + 1;
            b.colonist = b.colonistReq;
            b.stored = b.storageType == ResourceId.COLONIST ? 10f : b.data.storage.value / 2f;
            colony.buildings.Add(b);
        }
        colony.Init();
        producers = colony.buildings
            .Where(b => b.ConsumptionResourceId != ResourceId.NONE || b.ProductionResourceId != ResourceId.NONE)
            .ToArray();
        // Warm up to the steady state: orders made, batteries settled.
        for (int i = 0; i < 200; i++) Tick();
    }

    [Benchmark]
    public void Tick()
    {
        foreach (var b in producers)
        {
            b.consumptionStored = 40f;
            b.productionStored = 60f;
        }
        colony.Tick();
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// buildings {colony.buildings.Count}, producers {producers.Length}, orders {colony.orders.Count}");
}
