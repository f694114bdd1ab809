using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// What recording the statistics costs: the game hour of <see cref="GameHourBench"/> at 1×, with the minute's
/// recording on and off in one run (the counting of flows where the model moves credits and goods runs in both).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class StatsRecordingBench
{
    [Params(false, true)]
    public bool Recording { get; set; } = true;

    HeadlessHost host = null!;

    [IterationSetup]
    public void Setup()
    {
        host = GameHourBench.BuildFullGame();
        host.session.Player.stats.recording = Recording;
    }

    [Benchmark]
    public void GameHour() => host.Step(GameHourBench.FRAMES_PER_HOUR);
}

/// <summary>
/// The two pieces recording adds to a game hour, timed alone where a shared machine's noise does not drown them:
/// the count of one engine cycle (a game hour of the full game has at most 900 per running building) and one
/// minute's row of the three full colonies. `stats-cost` prints the game's running buildings to multiply by.
/// </summary>
[MemoryDiagnoser]
public class StatsPiecesBench
{
    HeadlessHost host = null!;
    Player player = null!;
    Building factory = null!;
    readonly ColonyFlows flows = new();
    long minute;

    [GlobalSetup]
    public void Setup()
    {
        host = GameHourBench.BuildSteadyGame();
        player = host.session.Player;
        factory = player.colonies[0].buildings.First(b => b.id == BuildingId.CONCRETEFACTORY);
        minute = player.stats.lastMinute;
    }

    [Benchmark]
    public void EngineCycleCount() => flows.Cycle(factory, -0.09f, -1f);

    [Benchmark]
    public void MinuteRow() => player.stats.Sample(player, ++minute);
}
