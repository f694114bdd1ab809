/*
 * Runs the server as a child process and measures it from outside. The constructor starts it and
 * begins reading both output streams, whose callbacks complete a shared task with the announced
 * address and collect error lines. AddressAsync waits on that task, so await it before sending
 * load. The figures come from Linux's /proc by process id, so read them while the server still
 * runs, before DisposeAsync.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quorvel.LoadTest;

/// <summary>The server program in its own process, as an operator runs it; its CPU time and peak memory read from /proc.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    readonly Process process;
    readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<string> errors = [];

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();

    public ServerProcess(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvel.Server.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null once the stream ends; TrySetResult keeps the first address and ignores
            // later ones.
            if (e.Data != null && Listening().Match(e.Data) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        // Reading must go on for the whole run: a full pipe would block the server on its next
        // write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public async Task<string> AddressAsync()
    {
        // Whichever ends first decides: the address, an early exit, or 60 seconds.
        if (await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60))) != listening.Task)
            throw new InvalidOperationException("the server did not start: " + string.Join('\n', errors));
        return await listening.Task;
    }

    /// <summary>User and system CPU time so far.</summary>
    public TimeSpan Cpu
    {
        get
        {
            // fields 14 and 15 of /proc/PID/stat, after the command in brackets
            var stat = File.ReadAllText($"/proc/{process.Id}/stat");
            // The command may itself hold spaces or brackets, so the split starts after the last
            // one; fields[0] is then field 3, which puts 14 and 15 at 11 and 12.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
            return TimeSpan.FromSeconds(ticks / 100.0);   // USER_HZ
        }
    }

    /// <summary>The most memory it has held resident, in MiB.</summary>
    public double PeakMiB => Status("VmHWM:") / 1024.0;

    public int Threads => (int)Status("Threads:");

    /// <summary>
    /// "VmHWM:   20480 kB" gives 20480, which PeakMiB turns into 20.
    /// </summary>
    long Status(string field) =>
        long.Parse(File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith(field, StringComparison.Ordinal))[field.Length..].Trim().Split(' ')[0]);

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString()])) await term.WaitForExitAsync();
            var exited = process.WaitForExitAsync();
            // SIGTERM lets the server shut down in order; after 20 seconds it is killed.
            if (await Task.WhenAny(exited, Task.Delay(TimeSpan.FromSeconds(20))) != exited) process.Kill();
        }
        process.Dispose();
    }
}
