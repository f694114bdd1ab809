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
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        Growth.Print(summaries, Console.Out);
    }
}
