using BenchmarkDotNet.Running;

namespace Quorvel.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // the clip table is a measurement to read, not a timing to repeat
        if (args.Length > 0 && args[0] == "audio")
        {
            AudioReport.Run(args.Length > 1 ? args[1] : null);
            return;
        }
        // the reasons' pass right after the colonies ticked, timed alone
        if (args.Length > 0 && args[0] == "reasons-after-tick")
        {
            ReasonsBench.AfterTicks(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
            return;
        }
        if (args.Length > 0 && args[0] == "stats-size")
        {
            StatsCost.Size();
            return;
        }
        if (args.Length > 0 && args[0] == "stats-cost")
        {
            StatsCost.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 9);
            return;
        }
        // the statistics screen against the plain game scene, drawn in a window (xvfb-run)
        if (args.Length > 0 && args[0] == "stats-frame")
        {
            var size = (args.Length > 2 ? args[2] : "1280x720").Split('x');
            Environment.Exit(StatsScreenFrame.Run(args.Length > 1 ? args[1] : "stats-frame.md",
                int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        Growth.Print(summaries, Console.Out);
    }
}
