namespace Quorvel.Core;

/// <summary>
/// The debug log. Lines are plain texts for developers, never shown to the player. Each game session has its
/// own sinks (its console, its log file, a test's list); a line written outside any session goes to the debugger.
/// </summary>
public static class Log
{
    /// <summary>Writes one line to every sink of the current session; a failing sink never reaches the caller.</summary>
    public static void Write(string line)
    {
        if (GameSession.CurrentOrNull is { } s) s.log.Write(line);
        else System.Diagnostics.Debug.WriteLine(line);
    }

    public static void AddSink(Action<string> sink) => GameSession.Current.log.AddSink(sink);

    public static void RemoveSink(Action<string> sink) => GameSession.Current.log.RemoveSink(sink);

    /// <summary>An address as a log line may show it: "p***@example.org", so a shared log does not give accounts away.</summary>
    public static string MaskEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "";
        int at = email.IndexOf('@');
        if (at <= 0) return "***";
        return email[0] + "***" + email[at..];
    }

    /// <summary>Appends every line of the current session, with its time, to a file (the host's log in the data directory).</summary>
    public static Action<string> AddFileSink(string path) => GameSession.Current.log.AddFileSink(path);
}

/// <summary>Where one session's log lines go.</summary>
public sealed class SessionLog
{
    readonly object gate = new();
    Action<string>[] sinks = [];

    public void Write(string line)
    {
        var now = Volatile.Read(ref sinks);
        if (now.Length == 0)
        {
            System.Diagnostics.Debug.WriteLine(line);
            return;
        }
        foreach (var sink in now)
        {
            try { sink(line); }
            catch { /* a broken log must not break the game */ }
        }
    }

    public void AddSink(Action<string> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public void RemoveSink(Action<string> sink)
    {
        lock (gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Appends every line, with its real time, to a file; the file is kept readable by its owner only.</summary>
    public Action<string> AddFileSink(string path)
    {
        var fileGate = new object();
        // The log names the player's account: keep it readable by its owner only.
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (!File.Exists(path)) File.WriteAllText(path, "");
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // a log is read against the real time of day, whatever clock the game runs on
        Action<string> sink = line =>
        {
            lock (fileGate) File.AppendAllText(path, TimeProvider.System.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture) + " " + line + "\n");
        };
        AddSink(sink);
        return sink;
    }
}
