using System.Diagnostics;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// A private X server (Xvfb) with one screen of the size the test chose, so windows and synthetic key presses
/// never reach the person's desktop. Xvfb picks a free display number itself (-displayfd: it takes the first
/// whose sockets it can bind, which no other server holds) and reports it once it accepts connections.
/// </summary>
sealed class XServer : IDisposable
{
    public const string INSTALL = "apt-get install xvfb libgl1-mesa-dri libxtst6 libxi6 (Debian, Ubuntu; dnf install xorg-x11-server-Xvfb on Fedora)";

    /// <summary>":N", for DISPLAY and XOpenDisplay.</summary>
    public readonly string display;
    public readonly int width, height;
    readonly Process process;
    readonly System.Text.StringBuilder errors = new();

    /// <summary>Why no private server can start here (Xvfb is not installed), or null when it can.</summary>
    public static string? Missing { get; } = Find("Xvfb") == null ? "needs Xvfb for its private X server: " + INSTALL : null;

    static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    public XServer(int width, int height)
    {
        if (Missing != null) throw new InvalidOperationException(Missing);
        (this.width, this.height) = (width, height);
        // A shell holds the server and stops it when its input closes: when this test stops it, and as well when
        // the test run dies before it could, so no server outlives the run. Xvfb writes the display number on
        // fd 1, read here (the shell lets go of its own copy, so a server that fails ends the read at once);
        // -noreset keeps the server, and a changed keyboard map, between a test's runs.
        var psi = new ProcessStartInfo("sh")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", "Xvfb \"$@\" & x=$!; exec >/dev/null; read -r _; kill -TERM $x; wait $x", "sh",
                                  "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLineAsync();
        // a loaded machine can take a while to compile the keyboard map
        if (!number.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(number.Result, out int n))
        {
            Stop();
            string said;
            lock (errors) said = errors.ToString();
            throw new InvalidOperationException("Xvfb did not start:\n" + said);
        }
        display = ":" + n;
    }

    /// <summary>Closes the shell's input, which stops the server with SIGTERM, so it removes its socket; only one that hangs is killed.</summary>
    void Stop()
    {
        try { process.StandardInput.Close(); } catch (IOException) { }
        if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }
}
