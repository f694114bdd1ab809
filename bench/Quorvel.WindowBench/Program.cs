/*
 * Sorts the command line into options, flags and positionals, then runs the one measurement named
 * by the first argument. Start-up and memory watch other programs as child processes, while a
 * comparison or a placement run happens in this process. Exit code 2 means the arguments fit no
 * command, and 1 that compared pictures differ or the placement frame exceeds its ratio. The
 * combined run chains start-up, frame and memory into one report.
 */
using System.Globalization;
using Quorvel.WindowBench;

// The window harness: whole-process start-up and memory against a bare Raylib-cs window, the real game frame
// against a bare loop and a clear-only frame, and screenshot comparison. Needs a display (xvfb-run).
const string USAGE =
    "usage: Quorvel.WindowBench all [--report FILE] [--runs N] [--minutes M] [--size WxH] [--shot PNG] [--without-sound]\n" +
    "       Quorvel.WindowBench startup [--runs N] [--size WxH] [--game PROGRAM]\n" +
    "       Quorvel.WindowBench memory [--minutes M] [--size WxH] [--game PROGRAM] [--without-sound]\n" +
    "       Quorvel.WindowBench frame [--size WxH] [--shot PNG] [--held SECONDS] [--report FILE]\n" +
    "       Quorvel.WindowBench placement [--size WxH] [--report FILE]\n" +
    "       Quorvel.WindowBench compare BEFORE.png AFTER.png [--diff PNG]\n" +
    "       Quorvel.WindowBench save DATA_DIR";

if (args.Length == 0) { Console.Error.WriteLine(USAGE); return 2; }
string command = args[0];
var opts = new Dictionary<string, string>();
var positional = new List<string>();
var flags = new HashSet<string>();
for (int i = 1; i < args.Length; i++)
{
    // Tested before the valued options, because this flag would otherwise take the next argument
    // as its value. A valued option given last without a value becomes a positional, so "compare
    // a.png b.png --diff" has three and ends at the usage text.
    if (args[i] == "--without-sound") flags.Add(args[i][2..]);
    else if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) opts[args[i][2..]] = args[++i];
    else positional.Add(args[i]);
}
string Opt(string name, string fallback) => opts.TryGetValue(name, out var v) ? v : fallback;
double Num(string name, double fallback) => opts.TryGetValue(name, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
(int, int) Size(string fallback)
{
    // "1280x720" splits into 1280 and 720; text without a lower-case x throws.
    var p = Opt("size", fallback).Split('x');
    return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
}

switch (command)
{
    case "startup":
        Console.WriteLine(string.Join("\n", WholeProcess.StartUp((int)Num("runs", 7), Opt("size", "1280x720"), Opt("game", Paths.Game))));
        return 0;
    case "memory":
        Console.WriteLine(string.Join("\n", WholeProcess.Memory(Num("minutes", 10), Opt("size", "1920x1080"), Opt("game", Paths.Game), flags.Contains("without-sound"))));
        return 0;
    case "frame":
    {
        var (w, h) = Size("1920x1080");
        return GameFrame.Run(w, h, opts.GetValueOrDefault("shot"), Num("held", 20), Opt("report", "frame.md"));
    }
    case "placement":
    {
        var (w, h) = Size("1280x720");
        return PlacementFrame.Run(w, h, Opt("report", "placement.md"));
    }
    // The count is part of the match, so one picture or three fall through to the usage text.
    case "compare" when positional.Count == 2:
    {
        var r = PixelDiff.Compare(positional[0], positional[1], opts.GetValueOrDefault("diff"));
        Console.WriteLine(string.Join("\n", PixelDiff.Report(positional[0], positional[1], r)));
        return r.same ? 0 : 1;
    }
    case "save" when positional.Count == 1:
        FullColonySave.Write(positional[0]);
        return 0;
    case "all":
    {
        var report = new List<string> { "# Window harness", "", $"{Environment.ProcessorCount} cores, load average {Stats.LoadAverage()} at the start", "" };
        // Start-up keeps this fixed size; --size reaches only the frame and memory parts.
        report.AddRange(WholeProcess.StartUp((int)Num("runs", 7), "1280x720", Opt("game", Paths.Game)));
        // the frame in a process of its own, as the others
        var frameReport = Path.Combine(Paths.TempDir("all"), "frame.md");
        var self = Path.Combine(AppContext.BaseDirectory, "Quorvel.WindowBench");
        var shot = opts.TryGetValue("shot", out var s) ? $" --shot {Path.GetFullPath(s)}" : "";
        // Waiting here keeps the frame run from competing with the memory sessions for the
        // machine. Launch drains the child's output, so a full pipe cannot block it, and only the
        // report file carries results back.
        using (var frame = new Launch(self, $"frame --size {Opt("size", "1920x1080")} --report {frameReport}{shot}"))
            frame.process.WaitForExit();
        // The temporary directory was emptied first, so a child that wrote no report makes this
        // throw instead of yielding old numbers.
        report.AddRange(File.ReadAllLines(frameReport));
        report.AddRange(WholeProcess.Memory(Num("minutes", 10), Opt("size", "1920x1080"), Opt("game", Paths.Game), flags.Contains("without-sound")));
        File.WriteAllLines(Opt("report", "window-bench.md"), report);
        Console.WriteLine(string.Join("\n", report));
        // Ratios over their targets stand in the report but do not change this code.
        return 0;
    }
    default:
        Console.Error.WriteLine(USAGE);
        return 2;
}
