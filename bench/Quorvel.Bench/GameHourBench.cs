using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Perfolizer.Mathematics.OutlierDetection;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// One game hour (108,000 game frames) of the full game scene on the headless host: three colonies with a finished,
/// staffed building on every buildable cell, 30 real frames a second, all menus closed. At 8× a real frame runs
/// eight game frames, so the hour takes 13,500 real frames.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class GameHourBench
{
    public const int FRAMES_PER_HOUR = 3600 * 30;

    [Params(1, 8)]
    public int Speed { get; set; } = 1;

    HeadlessHost host = null!;

    /// <summary>A new game whose three colonies are built up to the last buildable cell, running on a fresh scene.</summary>
    public static HeadlessHost BuildFullGame()
    {
        var host = new HeadlessHost(setUp: FullMap.FullGame);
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

    /// <summary>Sets the game's speed as the keys do, without the settings file.</summary>
    public static void SetSpeed(HeadlessHost host, int speed) => GameLayer.Of(host.session).time.SetSpeed(speed);

    [IterationSetup]
    public void Setup()
    {
        host = BuildFullGame();
        SetSpeed(host, Speed);
    }

    [Benchmark]
    public void GameHour() => host.Step(FRAMES_PER_HOUR / Speed);
}

/// <summary>
/// Single real frames of the same full game, ten game minutes in, by kind, at 1× and at 8× (a real frame runs eight
/// game frames there): an ordinary frame (vehicles move, the scene draws), the frame where a game second ends (the
/// HUD and the open menu refresh, the spaceship moves) and the one ending every other game second, where the three
/// colonies also tick; and the frame after a stall, which catches up two real seconds (60 game frames at 1×, 480
/// at 8×). Each measurement is one frame; the frames before it are run unmeasured until the next one is of the kind
/// asked for. Median and 99th percentile per kind.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 30, iterationCount: 600, invocationCount: 1)]
[GcForce(false)]              // a forced collection before each frame would time a cold cache
[Outliers(OutlierMode.DontRemove)]
[Config(typeof(Percentiles))]
public class GameFrameBench
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.Median, new PercentileColumn(99));
    }

    [Params(1, 8)]
    public int Speed { get; set; } = 1;

    HeadlessHost host = null!;
    long secondsBefore;
    bool wantSecond;

    [GlobalSetup]
    public void Setup()
    {
        host = GameHourBench.BuildSteadyGame();
        GameHourBench.SetSpeed(host, Speed);
        // Each measurement is one frame, so the library's warm-up is only a few dozen: play on for a few seconds of
        // the machine's time, until every method a frame runs has been compiled again at its final tier. (A faster
        // tick reaches ten game minutes sooner, and would otherwise be timed with the scene's code half compiled.)
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) host.Step();
    }

    GameManager Game => GameManager.Instance!;

    // a real frame runs Speed game frames; a second ends in it when the last of them reaches the next one due
    bool NextEndsSecond() => Game.gameFrames + Speed >= (double)Game.timeKeeper1 * GameManager.FRAME_RATE;
    bool NextTicks() => NextEndsSecond() && Game.timeKeeper2 + 1 >= 2;

    void StepUntil(Func<bool> next, bool second)
    {
        while (!next()) host.Step();
        wantSecond = second;
        secondsBefore = Game.processedSeconds;
    }

    [IterationSetup(Target = nameof(OrdinaryFrame))]
    public void BeforeOrdinary() => StepUntil(() => !NextEndsSecond(), false);

    [IterationSetup(Target = nameof(SecondFrame))]
    public void BeforeSecond() => StepUntil(() => NextEndsSecond() && !NextTicks(), true);

    [IterationSetup(Target = nameof(TickFrame))]
    public void BeforeTick() => StepUntil(NextTicks, true);

    // a frame of the wrong kind would make the figures lie: stop the run instead
    [IterationCleanup]
    public void Check()
    {
        if ((Game.processedSeconds != secondsBefore) != wantSecond) throw new InvalidOperationException("the frame measured was not of its kind");
    }

    [Benchmark]
    public void OrdinaryFrame() => host.Step();

    [Benchmark]
    public void SecondFrame() => host.Step();

    [Benchmark]
    public void TickFrame() => host.Step();

    [IterationSetup(Target = nameof(FrameAfterStall))]
    public void BeforeStall() => StepUntil(() => true, true);

    [Benchmark]
    public void FrameAfterStall() => host.StepTime(TimeControl.MAX_CATCH_UP_SECONDS);
}
