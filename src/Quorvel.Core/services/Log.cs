namespace Quorvel.Core;

/// <summary>
/// The debug log. Lines are plain texts for developers, never shown to the player.
/// The host adds a sink (console, log file); tests add one to read what was written.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static Action<string>[] sinks = [];

    /// <summary>Writes one line to every sink; a failing sink never reaches the caller.</summary>
    public static void Write(string line)
    {
        var current = Volatile.Read(ref sinks);
        if (current.Length == 0)
        {
            System.Diagnostics.Debug.WriteLine(line);
            return;
        }
        foreach (var sink in current)
        {
            try { sink(line); }
            catch { /* a broken log must not break the game */ }
        }
    }

    public static void AddSink(Action<string> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<string> sink)
    {
        lock (gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>An address as a log line may show it: "p***@example.org", so a shared log does not give accounts away.</summary>
    public static string MaskEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "";
        int at = email.IndexOf('@');
        if (at <= 0) return "***";
        return email[0] + "***" + email[at..];
    }

    /// <summary>Appends every line, with its time, to a file (the host's log in the data directory).</summary>
    public static Action<string> AddFileSink(string path)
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
        Action<string> sink = line =>
        {
            lock (fileGate) File.AppendAllText(path, DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture) + " " + line + "\n");
        };
        AddSink(sink);
        return sink;
    }
}
