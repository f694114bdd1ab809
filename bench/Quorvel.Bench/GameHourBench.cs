using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// One game hour (108,000 frames) of the full game scene on the headless host: three colonies with a finished,
/// staffed building on every buildable cell, 30 frames a game second, all menus closed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class GameHourBench
{
    public const int FRAMES_PER_HOUR = 3600 * 30;

    HeadlessHost host = null!;

    /// <summary>A new game whose three colonies are built up to the last buildable cell, running on a fresh scene.</summary>
    public static HeadlessHost BuildFullGame()
    {
        var host = new HeadlessHost(setUp: s =>
        {
            var player = FullMap.NewGame();
            player.objective.msg = 8;
            player.objective.set = 19; // nothing left to complete: no message box, no reveal
            s.randomRange = (min, max) => min;
            s.saveGame = () => { };
            s.isFaulted = () => false;

            foreach (var colony in player.colonies)
            {
                colony.transports.Clear();
                colony.orders.Clear();
                colony.transportCount = 6;
                FullMap.Fill(colony);
                colony.Init();
            }
        });
        host.Start(2);
        host.Step();
        PanZoomManager.Lock = true; // the camera stays where it is; no opening zoom
        return host;
    }

    /// <summary>The same full game ten game minutes in: vehicles busy, storages settled.</summary>
    public static HeadlessHost BuildSteadyGame()
    {
        var host = BuildFullGame();
        host.Step(600 * 30);
        return host;
    }

    [IterationSetup]
    public void Setup() => host = BuildFullGame();

    [Benchmark]
    public void GameHour() => host.Step(FRAMES_PER_HOUR);
}

/// <summary>One steady-state frame of the same full game, ten game minutes in: its time and its allocation.</summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = GameHourBench.BuildSteadyGame();

    [Benchmark]
    public void Frame() => host.Step();
}
