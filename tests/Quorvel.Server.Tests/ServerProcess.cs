using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorvel.Server.Tests;

/// <summary>
/// The server program in a process of its own, started as an operator starts it, for what only a
/// process shows: its exit code, its console, its threads, its open-file limit.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    readonly Process process;
    readonly StringBuilder output = new(), errors = new();
    readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();

    ServerProcess(IEnumerable<string> args, int? handleLimit)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var server = typeof(QuorvelServer).Assembly.Location;
        var command = string.Join(' ', new[] { dotnet, server }.Concat(args).Select(Quote));
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add((handleLimit is { } n ? $"ulimit -n {n} && " : "") + "exec " + command);
        // the settings come from the arguments alone
        foreach (var name in new[] { "QUORVEL_TOKEN_KEY", "QUORVEL_STORAGE", "QUORVEL_PG", "QUORVEL_SQLITE", "ASPNETCORE_URLS" }) start.Environment.Remove(name);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    /// <summary>Starts the server program with these arguments; a handle limit runs it under "ulimit -n".</summary>
    public static ServerProcess Start(IEnumerable<string> args, int? handleLimit = null) => new(args, handleLimit);

    /// <summary>The address it listens on, once it says so; fails when it exits first.</summary>
    public async Task<string> AddressAsync()
    {
        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task) throw new InvalidOperationException("the server did not start: " + Errors + Output);
        return await listening.Task;
    }

    /// <summary>Its exit code, waiting for it to end by itself.</summary>
    public async Task<int> ExitCodeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return process.ExitCode;
    }

    public bool HasExited => process.HasExited;

    public string Output { get { lock (output) return output.ToString(); } }
    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>The threads the process runs now.</summary>
    public int Threads => int.Parse(File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("Threads:", StringComparison.Ordinal))[8..].Trim());

    /// <summary>Asks it to stop as an operator would (SIGTERM) and waits until it has, console written out.</summary>
    public async Task StopAsync()
    {
        if (process.HasExited) return;
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()])) await kill.WaitForExitAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(timeout.Token);
        process.WaitForExit();   // drains the redirected output
    }

    public async ValueTask DisposeAsync()
    {
        try { await StopAsync(); }
        catch (OperationCanceledException) { process.Kill(entireProcessTree: true); }
        process.Dispose();
    }
}
