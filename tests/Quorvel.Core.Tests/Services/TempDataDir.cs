namespace Quorvel.Core.Tests;

/// <summary>A fresh data directory and a captured log for one test; restores both on dispose.</summary>
public sealed class TempDataDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "quorvel-test-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> log = [];
    readonly Action<string> sink;

    public TempDataDir()
    {
        Directory.CreateDirectory(path);
        DataDirectory.Set(path);
        LocalSettings.Reset();
        sink = line => { lock (log) log.Add(line); };
        Log.AddSink(sink);
    }

    public string File(string name) => Path.Combine(path, name);

    public bool Logged(string fragment)
    {
        lock (log) return log.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        LocalSettings.Reset();
        DataDirectory.Set(null);
        try { Directory.Delete(path, true); } catch { /* best effort */ }
    }
}
