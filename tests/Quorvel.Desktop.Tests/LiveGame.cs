using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorvel.Desktop.Tests;

/// <summary>The game running in its own process, its output read as it comes.</summary>
sealed class LiveGame : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();

    public LiveGame(ProcessStartInfo psi)
    {
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>Waits until a line matches; the match, or a failure showing what was printed.</summary>
    public Match WaitFor(string pattern, int seconds = 60) => WaitForAll(pattern, 1, seconds)[0];

    /// <summary>Waits until at least count lines match; all the matches so far, or a failure showing what was printed.</summary>
    public MatchCollection WaitForAll(string pattern, int count, int seconds = 60)
    {
        var re = new Regex(pattern, RegexOptions.Multiline);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var all = re.Matches(Output);
            if (all.Count >= count) return all;
            if (process.HasExited) break;
            Thread.Sleep(50);
        }
        Assert.Fail($"fewer than {count} lines like /{pattern}/ in:\n{Output}");
        return null!;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
    const int SIGTERM = 15;

    /// <summary>Asks the game to close as the system does at shutdown, and waits for its exit code.</summary>
    public int Close()
    {
        Assert.Equal(0, kill(process.Id, SIGTERM));
        return WaitForExit();
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(120_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
