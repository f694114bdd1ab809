using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// Working out every building's reason in three full colonies (238 buildings each, the orders of a busy map), against
/// the baseline of one colony tick over the same full map. The game works the reasons out once a game second and
/// ticks every colony once every two, so the ratio is the share of a tick's cost the problems list adds. The
/// benchmark's pass follows another pass, as every other pass of the game does; <see cref="AfterTicks"/> times the
/// pass that follows the colonies' ticks, which has their changes to work out.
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
        // what a pass after a tick works out besides what every pass does: the buildings the tick changed
        foreach (var c in player.colonies)
        {
            KeepBuffers();
            c.Tick();
            changedByTick += c.changedBuildings.Count;
        }
        diagnosis.Update(player);
    }

    int changedByTick;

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

    /// <summary>
    /// The pass right after every colony ticked, timed alone over many cycles of three ticks and two passes (the game's
    /// two seconds), with the pass between two ticks and the bench's colony tick timed the same way: the mean (the
    /// clock's steps can be as coarse as 0.1 µs, so a single pass's time is read only in the mean) and the 90th
    /// percentile in microseconds.
    /// </summary>
    public static void AfterTicks(int cycles)
    {
        var bench = new ReasonsBench();
        bench.Setup();
        // warmed up to the optimised code of both
        for (int i = 0; i < 20000; i++) bench.ReasonsOfThreeColonies();
        for (int i = 0; i < 500; i++) bench.Cycle();
        var after = new double[cycles];
        var between = new double[cycles];
        var tick = new double[cycles];
        for (int i = 0; i < cycles; i++)
        {
            (after[i], between[i]) = bench.Cycle();
            long t0 = Stopwatch.GetTimestamp();
            bench.OneColonyTick();
            tick[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Console.WriteLine($"cycles {cycles}: pass after the ticks {Line(after)}, pass between two ticks {Line(between)}, one colony tick {Line(tick)}");
        Console.WriteLine(FormattableString.Invariant($"ratio of the means: after the ticks {after.Average() / tick.Average():0.000}, between {between.Average() / tick.Average():0.000}"));
        bench.Report();
    }

    // every colony ticked, then the pass after them and the pass of the next second, each timed
    (double after, double between) Cycle()
    {
        foreach (var c in player.colonies)
        {
            KeepBuffers();
            c.Tick();
        }
        long t0 = Stopwatch.GetTimestamp();
        ReasonsOfThreeColonies();
        long t1 = Stopwatch.GetTimestamp();
        ReasonsOfThreeColonies();
        long t2 = Stopwatch.GetTimestamp();
        return (Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds);
    }

    static string Line(double[] v)
    {
        var sorted = (double[])v.Clone();
        Array.Sort(sorted);
        return FormattableString.Invariant($"mean {v.Average():0.000} µs, p90 {sorted[sorted.Length * 9 / 10]:0.0} µs");
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// buildings {player.colonies.Sum(c => c.buildings.Count)}, orders {player.colonies.Sum(c => c.orders.Count)}, problems {diagnosis.ProblemCount()}, "
            + $"worked out every pass {player.colonies.Sum(c => diagnosis.Of(c).Listed)}, changed by a tick of each colony {changedByTick}");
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
