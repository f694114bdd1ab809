using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quorvel.WindowBench;

/// <summary>One program started and watched from outside: when it printed what, its resident memory and CPU time.</summary>
sealed class Launch : IDisposable
{
    public readonly Process process;
    readonly Stopwatch clock;
    readonly List<(double ms, string line)> lines = [];
    readonly object gate = new();

    public Launch(string program, string args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(program, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        clock = Stopwatch.StartNew();
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    void Add(string? line)
    {
        if (line == null) return;
        lock (gate)
        {
            lines.Add((clock.Elapsed.TotalMilliseconds, line));
            Monitor.PulseAll(gate);
        }
    }

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.Select(l => l.line).ToList(); } }

    /// <summary>Milliseconds from the start to the first line beginning with prefix, or null when it never came.</summary>
    public double? WaitFor(string prefix, TimeSpan timeout)
    {
        var until = clock.Elapsed + timeout;
        lock (gate)
        {
            for (int seen = 0; ; )
            {
                for (; seen < lines.Count; seen++)
                    if (lines[seen].line.StartsWith(prefix, StringComparison.Ordinal)) return lines[seen].ms;
                var left = until - clock.Elapsed;
                if (left <= TimeSpan.Zero || process.HasExited && seen == lines.Count) return null;
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>User and system CPU seconds the process has used so far.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        // the command name may hold spaces; the fields after its closing bracket are fixed
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        double tick = 100; // USER_HZ on Linux
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / tick;
    }

    /// <summary>Resident and peak resident memory in MiB, from the kernel's own accounting.</summary>
    public (double rss, double peak) Memory()
    {
        double rss = 0, peak = 0;
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line) / 1024;
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kib(line) / 1024;
        }
        return (rss, peak);
    }

    static double Kib(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Asks the program to close as a closed window does (the game saves first), and ends it if it does not.</summary>
    public void Stop(TimeSpan grace)
    {
        if (process.HasExited) return;
        kill(process.Id, 15);
        if (!process.WaitForExit(grace)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(15));
        process.Dispose();
    }
}
