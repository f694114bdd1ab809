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
    Colony colony = null!;
    Building[] producers = [];

    [GlobalSetup]
    public void Setup()
    {
        // a session of its own; nothing is written, so its folder is never made
        new GameSession(Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"))).MakeCurrent();
        var player = FullMap.NewGame();
        colony = player.colonies[0];
        FullMap.Fill(colony);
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
