using System.Diagnostics;

namespace Quorvel.Desktop.Tests;

/// <summary>Runs the built game program next to the tests and collects what it printed.</summary>
static class GameProcess
{
    /// <summary>How the game program starts; the sandbox adds the folders and the display it runs with.</summary>
    public static ProcessStartInfo StartInfo(string args) =>
        new("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Quorvel.dll")}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

    public static (int exit, string output) Run(ProcessStartInfo psi, int timeoutMs = 120_000)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish: " + psi.Arguments);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
