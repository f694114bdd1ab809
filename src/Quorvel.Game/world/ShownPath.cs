using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>A file's path as the alert strip shows it when the game tells the player where it wrote something.</summary>
public static class ShownPath
{
    /// <summary>About what the alert strip holds on one line.</summary>
    public const int ALERT_CHARS = 76;

    /// <summary>The alert of a label with the path in its place (XX0), the path shortened to what the strip has room for.</summary>
    public static string InAlert(string labelId, string path)
    {
        int room = ALERT_CHARS - Labels.Get(labelId, true).Replace("XX0", "").Length;
        return Labels.Get(labelId, Of(path, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), room), true);
    }

    /// <summary>
    /// A path short enough for the alert strip: the home folder as "~", and when it is still too long, its
    /// leading folders folded into "…" so the folder the file is in and its name stay readable.
    /// </summary>
    public static string Of(string path, string? home, int room)
    {
        var sep = Path.DirectorySeparatorChar;
        if (!string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd(sep) + sep, StringComparison.Ordinal))
            path = "~" + path[home.TrimEnd(sep).Length..];
        if (path.Length <= room) return path;
        // keep whole folder names from the end while they fit after the "…"
        int cut = path.Length - Math.Max(1, room - 1);
        int next = path.IndexOf(sep, Math.Max(0, cut));
        return "…" + (next >= 0 ? path[next..] : path[^Math.Max(1, room - 1)..]);
    }
}
