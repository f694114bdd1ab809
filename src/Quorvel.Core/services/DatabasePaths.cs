using System.Text.RegularExpressions;

namespace Quorvel.Core;

/// <summary>
/// Which database paths exist and who may reach them. A path is built only from known node
/// names and validated keys; a signed-in user reaches the nodes under its own id and, for
/// reading, the leaderboards.
/// </summary>
public static partial class DatabasePaths
{
    public const string USERS = "users";
    public const string PLAYERS = "players";
    public const string OBJECTIVES = "player-objectives";
    public const string SPACESHIPS = "player-spaceships";
    public const string RESOURCESTATS = "player-resourcestats";
    public const string COLONIES = "player-colonies";
    /// <summary>The save history: earlier saves kept whole, and an index of them.</summary>
    public const string SAVES = "player-saves";
    /// <summary>The statistics over time: each colony's figures every game minute, kept at three resolutions.</summary>
    public const string STATS = "player-stats";
    public const string LEADERBOARDS = "leaderboards";
    public const string CONNECTED = ".info/connected";

    static readonly HashSet<string> userRoots = [USERS, PLAYERS, OBJECTIVES, SPACESHIPS, RESOURCESTATS, COLONIES, SAVES, STATS];

    [GeneratedRegex("^[A-Za-z0-9]{20,64}$")]
    private static partial Regex UidPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,128}$")]
    private static partial Regex KeyPattern();

    /// <summary>Whether a text is a well-formed user id: letters and digits only, 20 to 64 of them.</summary>
    public static bool IsValidUid(string? uid) => uid != null && UidPattern().IsMatch(uid);

    /// <summary>Whether a text may be one key of a path: letters, digits, "_" and "-", 1 to 128 of them.</summary>
    public static bool IsValidKey(string? key) => key != null && KeyPattern().IsMatch(key);

    /// <summary>"node/uid[/child]" for one of the user nodes; throws for an unknown node, a bad id or a bad child key.</summary>
    public static string ForUser(string node, string uid, string? child = null)
    {
        if (!userRoots.Contains(node)) throw new ArgumentException("unknown node " + node);
        if (!IsValidUid(uid)) throw new ArgumentException("malformed user id");
        if (child == null) return node + "/" + uid;
        if (!IsValidKey(child)) throw new ArgumentException("malformed key");
        return node + "/" + uid + "/" + child;
    }

    /// <summary>Splits a path into its keys; null when any key is malformed.</summary>
    public static string[]? Split(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var parts = path.Trim('/').Split('/');
        foreach (var p in parts) if (!IsValidKey(p)) return null;
        return parts;
    }

    /// <summary>Whether the user may read (or write) the node at path.</summary>
    public static bool CanAccess(string[] keys, string? uid, bool write)
    {
        if (!IsValidUid(uid) || keys.Length < 2) return false;
        if (userRoots.Contains(keys[0])) return keys[1] == uid;
        if (keys[0] == LEADERBOARDS) return !write || (keys.Length >= 3 && keys[2] == uid);
        return false;
    }
}
