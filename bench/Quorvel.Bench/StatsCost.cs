using System.Globalization;
using System.Runtime.InteropServices;

namespace Quorvel.Bench;

/// <summary>
/// The game hour of <see cref="GameHourBench"/> at 1×, with the statistics' minute recording on and off in turn
/// (off, on, on, off, so neither always comes second), timed by the processor time of the thread that plays it
/// (on a shared machine a waiting thread costs wall time but no processor time, and the runtime's own threads are
/// left out), medians of the rounds. Run the same on the commit before the statistics for the whole cost.
/// </summary>
static class StatsCost
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long seconds, nanoseconds; }

    const int CLOCK_THREAD_CPUTIME_ID = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static double ThreadMilliseconds()
    {
        ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t);
        return t.seconds * 1000.0 + t.nanoseconds / 1e6;
    }

    public static void Run(int rounds)
    {
        var inv = CultureInfo.InvariantCulture;
        var on = new List<double>();
        var off = new List<double>();
        Hour(true);   // the first compiles the scene's code
        for (int i = 0; i < rounds; i++)
        {
            bool first = i % 2 == 0;
            (first ? off : on).Add(Hour(!first));
            (first ? on : off).Add(Hour(first));
        }
        double a = Median(off), b = Median(on);
        using (var game = GameHourBench.BuildFullGame())
        {
            int running = game.session.Player.colonies.Sum(c => c.buildings.Count(x => x.state is Core.BuildingState.Started or Core.BuildingState.Paused));
            Console.WriteLine(string.Format(inv, "{0} running buildings: at most {1:N0} engine cycles a game hour", running, running * 900));
        }
        Console.WriteLine(string.Format(inv, "game hour, thread processor ms, median of {0}: recording off {1:0.0}, on {2:0.0}, added {3:+0.00;-0.00}%", rounds, a, b, (b / a - 1) * 100));
    }

    static double Hour(bool recording)
    {
        using var host = GameHourBench.BuildFullGame();
        host.session.Player.stats.recording = recording;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        double start = ThreadMilliseconds();
        host.Step(GameHourBench.FRAMES_PER_HOUR);
        return ThreadMilliseconds() - start;
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>The stored size of the record after a hundred game hours of the full game (every cell built, six vehicles a colony).</summary>
    public static void Size()
    {
        using var host = GameHourBench.BuildFullGame();
        GameHourBench.SetSpeed(host, 8);
        host.Step(100 * GameHourBench.FRAMES_PER_HOUR / 8);
        var p = host.session.Player;
        var json = Core.StatsCodec.Encode(Core.StatsCodec.Snapshot(p.stats, p.colonies));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "full game, {0} minutes recorded ({1:0.0} game hours): {2:N0} bytes stored",
            p.stats.lastMinute - p.stats.firstMinute + 1, p.elapsed / 3600, json.Length));
        // the loads moved, from the record itself: what was picked up and delivered, over the vehicles' load
        double moved = 0;
        foreach (var track in p.stats.colonies)
        {
            var hours = track.tiers[2];
            foreach (var good in Core.StatColumns.Goods)
                for (int i = 0; i < hours.count; i++)
                    moved += hours[i, Core.StatColumns.Good(good, Core.GoodFigure.PickedUp)] + hours[i, Core.StatColumns.Good(good, Core.GoodFigure.Dropped)];
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "pickups and drops counted: {0:N0} a game hour", moved / p.transportCapacity / (p.elapsed / 3600)));
    }
}
