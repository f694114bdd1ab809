using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// Working out every building's reason in three full colonies (238 buildings each, the orders of a busy map), against
/// the baseline of one colony tick over the same full map. The game works the reasons out once a game second and
/// ticks every colony once every two, so the ratio is the share of a tick's cost the problems list adds.
/// </summary>
[MemoryDiagnoser]
public class ReasonsBench
{
    Player player = null!;
    Colony colony = null!;
    Building[] producers = [];
    readonly Diagnosis diagnosis = new();

    [GlobalSetup]
    public void Setup()
    {
        // a session of its own; nothing is written, so its folder is never made
        new GameSession(Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"))).MakeCurrent();
        player = FullMap.NewGame();
        foreach (var c in player.colonies)
        {
            FullMap.Fill(c);
            c.Init();
        }
        colony = player.colonies[0];
        producers = player.colonies.SelectMany(c => c.buildings)
            .Where(b => b.ConsumptionResourceId != ResourceId.NONE || b.ProductionResourceId != ResourceId.NONE)
            .ToArray();
        // the steady state of the tick bench in every colony: orders made, batteries settled
        for (int i = 0; i < 200; i++)
            foreach (var c in player.colonies)
            {
                KeepBuffers();
                c.Tick();
            }
        diagnosis.Update(player);
    }

    // where vehicles would keep them: input below half, output above half, so every producer orders both loads
    void KeepBuffers()
    {
        foreach (var b in producers)
        {
            b.consumptionStored = 40f;
            b.productionStored = 60f;
        }
    }

    [Benchmark(Baseline = true)]
    public void OneColonyTick()
    {
        KeepBuffers();
        colony.Tick();
    }

    [Benchmark]
    public void ReasonsOfThreeColonies()
    {
        player.elapsed += 1;
        diagnosis.Update(player);
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// buildings {player.colonies.Sum(c => c.buildings.Count)}, orders {player.colonies.Sum(c => c.orders.Count)}, problems {diagnosis.ProblemCount()}");
}

/// <summary>
/// Two whole game seconds (60 frames) of the full game of <see cref="GameFrameBench"/>: a frame's allocation depends on
/// where it falls in the cycle of the HUD's refresh (every second) and the colony tick (every two), so a measurement of
/// whole cycles compares builds fairly.
/// </summary>
[MemoryDiagnoser]
public class GameSecondsBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = GameHourBench.BuildSteadyGame();

    [Benchmark]
    public void TwoGameSeconds() => host.Step(2 * GameManager.FRAME_RATE);
}
