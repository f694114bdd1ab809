using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorvel.Core;

/// <summary>
/// The crash reports of one data directory. Keeps the last lines of the log as they are written, writes a report
/// (time, version, system, the exception, those lines) into crashes/ with nothing in it that names the player or
/// opens an account, and remembers which reports the player has not been told of yet.
/// </summary>
public sealed partial class CrashReports
{
    public const string FOLDER = "crashes";
    /// <summary>The reports not yet told to the player, one file name a line; the Linux launcher adds its own too.</summary>
    public const string UNREAD = "unread";
    public const int LOG_LINES = 200;

    readonly string folder, home;
    readonly Queue<string> recent = new(LOG_LINES);
    readonly object gate = new();
    // a report is read against the real time of day, whatever clock the game runs on
    readonly TimeProvider clock;

    /// <summary>The reports of a data directory, which go into its crashes/ folder.</summary>
    public CrashReports(string dataDirectory, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        folder = Path.Combine(dataDirectory, FOLDER);
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    public string Folder => folder;

    /// <summary>
    /// Values known to name the player (the signed-in account's id): masked wherever they appear, whatever their
    /// shape, since an id can happen to look like an ordinary word to the general rules below.
    /// </summary>
    public Func<IEnumerable<string?>>? knownIds;

    /// <summary>A log sink: keeps the line among the last ones (any thread).</summary>
    public void Keep(string line)
    {
        lock (gate)
        {
            if (recent.Count == LOG_LINES) recent.Dequeue();
            recent.Enqueue(clock.GetUtcNow().UtcDateTime.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line);
        }
    }

    /// <summary>The report's text: made safe to share before it is written.</summary>
    public string Describe(Exception exception, string thread, DateTime utcNow)
    {
        string[] lines;
        lock (gate) lines = recent.ToArray();
        var sb = new StringBuilder();
        sb.Append("Quorvel crash report\n");
        sb.Append("Time: ").Append(utcNow.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("Version: ").Append(GameVersion.Current).Append('\n');
        sb.Append("System: ").Append(GameVersion.Platform).Append('\n');
        sb.Append("Thread: ").Append(thread).Append('\n');
        sb.Append("\nException:\n").Append(exception).Append('\n');
        sb.Append("\nLast ").Append(lines.Length).Append(" log lines:\n");
        foreach (var l in lines) sb.Append(l).Append('\n');
        return Redact(MaskKnown(sb.ToString()), home);
    }

    string MaskKnown(string text)
    {
        IEnumerable<string?> ids;
        try { ids = knownIds?.Invoke() ?? []; }
        catch (Exception) { ids = []; }   // a report is written even when the game's state is broken
        foreach (var id in ids)
            if (id is { Length: >= 8 }) text = text.Replace(id, "***", StringComparison.Ordinal);
        return text;
    }

    /// <summary>Writes a report of the exception and marks it unread; its full path, or null when it could not be written.</summary>
    public string? Write(Exception exception, string thread)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        try
        {
            var text = Describe(exception, thread, now);
            Directory.CreateDirectory(folder);
            // two crashes in one second (a worker and the main loop) keep both reports
            var path = Utils.StampedPath(folder, "crash-", now, ".txt");
            Utils.WritePrivate(path, text);
            File.AppendAllText(Path.Combine(folder, UNREAD), Path.GetFileName(path) + "\n");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Quorvel: the crash report could not be written: " + e.Message);
            return null;
        }
    }

    /// <summary>The newest report the player has not been told of (its full path), or null.</summary>
    public string? Unread()
    {
        try
        {
            var list = Path.Combine(folder, UNREAD);
            if (!File.Exists(list)) return null;
            return File.ReadAllLines(list).Select(l => l.Trim())
                .Where(l => l.Length > 0 && l.IndexOfAny(['/', '\\']) < 0)
                .Select(l => Path.Combine(folder, l))
                .LastOrDefault(File.Exists);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The player has been told: no report is unread any more.</summary>
    public void MarkRead()
    {
        try { File.Delete(Path.Combine(folder, UNREAD)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A text as a report may show it: e-mail addresses masked as the log masks them, anything shaped like a token,
    /// key or user id (a long run of letters and digits, a JWT, a bearer credential) and native addresses replaced,
    /// and the home folder shown as "~" so the account's name stays out.
    /// </summary>
    public static string Redact(string text, string? home)
    {
        if (!string.IsNullOrEmpty(home) && home.Length > 1) text = text.Replace(home, "~", StringComparison.Ordinal);
        text = Email().Replace(text, m => Log.MaskEmail(m.Value));
        text = Bearer().Replace(text, "$1 ***");
        text = Secret().Replace(text, "$1$2***");
        text = Jwt().Replace(text, "***");
        text = Address().Replace(text, "0x…");
        text = LongRun().Replace(text, m => m.Value.Count(char.IsDigit) >= 2 && m.Value.Count(char.IsLetter) >= 2 ? "***" : m.Value);
        return text;
    }

    [GeneratedRegex(@"[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+")]
    private static partial Regex Email();

    [GeneratedRegex(@"\b(Bearer|Basic)\s+\S+", RegexOptions.IgnoreCase)]
    private static partial Regex Bearer();

    [GeneratedRegex(@"\b(token|password|passwd|secret|key|credential|authorization)(\s*[=:]\s*)(?!\*\*\*|Bearer\b|Basic\b)[^\s,;""']+", RegexOptions.IgnoreCase)]
    private static partial Regex Secret();

    [GeneratedRegex(@"\beyJ[A-Za-z0-9_\-]+\.[A-Za-z0-9_\-]+(\.[A-Za-z0-9_\-]*)?")]
    private static partial Regex Jwt();

    [GeneratedRegex(@"\b0x[0-9A-Fa-f]{6,}\b")]
    private static partial Regex Address();

    // user ids, device keys and the parts of session tokens are long runs of letters mixed with digits; words, type
    // names and the dated names of files are not
    [GeneratedRegex(@"\b[A-Za-z0-9]{20,}")]
    private static partial Regex LongRun();
}
