namespace Quorvel.Core.Tests;

/// <summary>
/// A fresh data directory with a game session over it, made current, and the session's log captured; the folder
/// goes on dispose. <see cref="Start"/> makes another session over the same folder, as a new start of the game does.
/// </summary>
public sealed class TempDataDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "quorvel-test-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> log = [];
    readonly List<GameSession> sessions = [];

    public TempDataDir(TimeProvider? clock = null, bool startSession = true)
    {
        Directory.CreateDirectory(path);
        if (startSession) Start(clock);
        else GameSession.Current.log.AddSink(Capture);
    }

    void Capture(string line)
    {
        lock (log) log.Add(line);
    }

    /// <summary>The session made last (the current one where the folder has none of its own).</summary>
    public GameSession session => sessions.Count > 0 ? sessions[^1] : GameSession.Current;

    /// <summary>A new session over the folder, current from here on.</summary>
    public GameSession Start(TimeProvider? clock = null)
    {
        var s = new GameSession(path, clock: clock);
        s.log.AddSink(Capture);
        sessions.Add(s);
        return s.MakeCurrent();
    }

    public string File(string name) => Path.Combine(path, name);

    /// <summary>Whether a line containing the fragment was logged by this folder's sessions (or the current one).</summary>
    public bool Logged(string fragment)
    {
        lock (log) return log.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        foreach (var s in sessions) s.Dispose();
        try { Directory.Delete(path, true); } catch { /* best effort */ }
    }
}
