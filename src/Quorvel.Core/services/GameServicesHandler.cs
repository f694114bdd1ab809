namespace Quorvel.Core;

/// <summary>
/// The game-services platform on the desktop: the local player is the computer's own user
/// account, and the server authorization code is a token signed with this device's key that
/// the local authentication checks. Leaderboard scores are kept in the database.
/// </summary>
public static class GameServicesHandler
{
    static GameServicesClient G => GameSession.Current.gameServices;

    /// <summary>Raised with the leaderboard id when the player asks to see it; the screens show it.</summary>
    public static event Action<string>? LeaderboardShown
    {
        add => G.LeaderboardShown += value;
        remove => G.LeaderboardShown -= value;
    }

    public static bool IsAuthenticated => G.platform?.authenticated == true;

    /// <summary>Signs the local player in; the callback (optional) gets null or a failure text.</summary>
    public static Task SignIn(Action<string?>? callback = null)
    {
        var session = GameSession.Current;
        var g = session.gameServices;
        if (g.platform == null)
        {
            g.platform = new GameServicesClient.Client();
            g.clientsCreated++;
            Log.Write("GameServicesHandler: client created");
        }
        var client = g.platform;
        if (client.authenticated)
        {
            callback?.Invoke(null);
            return Task.CompletedTask;
        }
        return Task.Run(() =>
        {
            string? failure = null;
            try
            {
                var name = (g.playerName() ?? "").Trim();
                if (name.Length == 0) failure = "no local player";
                else
                {
                    client.secret = DeviceSecret.LoadOrCreate(DataDirectory.Get(session));
                    client.playerName = name;
                    client.authenticated = true;
                }
            }
            catch (Exception e) { failure = e.Message; }
            Log.Write("GameServicesHandler: authentication " + (failure == null ? "succeeded" : "failed: " + failure));
            callback?.Invoke(failure);
        });
    }

    /// <summary>A fresh server authorization code, or empty when not signed in.</summary>
    public static string authCode
    {
        get
        {
            var session = GameSession.Current;
            var client = session.gameServices.platform;
            if (client?.authenticated != true || client.secret == null) return "";
            return GameServicesToken.Create(client.playerName, client.secret, session.clock.GetUtcNow());
        }
    }

    /// <summary>The desktop account has no e-mail address.</summary>
    public static string email => "";

    /// <summary>Signs in if needed, then raises LeaderboardShown on the main loop, where screens may be touched.</summary>
    public static async Task ShowLeaderboard()
    {
        await SignIn().ConfigureAwait(false);
        var board = Constants.LEADERBOARD_ID0;
        var g = G;
        MainLoop.Post(() => g.RaiseLeaderboardShown(board));
    }

    /// <summary>Reports a score for the signed-in player; nothing happens while not signed in.</summary>
    public static async Task UpdateLeaderboardScore(int index, long score)
    {
        if (!IsAuthenticated) return;
        try
        {
            var uid = User.instance.uid;
            var board = Constants.LEADERBOARD_ID0;
            if (!DatabasePaths.IsValidUid(uid) || !DatabasePaths.IsValidKey(board)) throw new ArgumentException("no signed-in cloud user or malformed leaderboard id");
            var entry = new Dictionary<string, object?> { ["score"] = score, ["name"] = User.instance.displayName, ["timestamp"] = ServerValue.Timestamp };
            await CloudSignIn.db.SetValueAsync(DatabasePaths.LEADERBOARDS + "/" + board + "/" + uid, entry).ConfigureAwait(false);
            Log.Write("GameServicesHandler: score reported " + score);
        }
        catch (Exception e)
        {
            Log.Write("GameServicesHandler: score not reported: " + e.GetBaseException().Message);
        }
    }

    /// <summary>The configured leaderboard's entries, best first.</summary>
    public static async Task<IReadOnlyList<(string uid, string name, long score)>> ReadLeaderboard()
    {
        var board = Constants.LEADERBOARD_ID0;
        var snap = await CloudSignIn.db.GetAsync(DatabasePaths.LEADERBOARDS + "/" + board).ConfigureAwait(false);
        var list = new List<(string uid, string name, long score)>();
        foreach (var child in snap.children)
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(child.rawJson!) is not System.Text.Json.Nodes.JsonObject o) continue;
            long score = o["score"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<long>(out var s) ? s : 0;
            string name = o["name"] is System.Text.Json.Nodes.JsonValue n && n.TryGetValue<string>(out var t) ? t : "";
            list.Add((child.key, name, score));
        }
        return list.OrderByDescending(e => e.score).ToList();
    }
}

/// <summary>One session's game-services platform: its client, made on the first sign-in, and the local player's name.</summary>
public sealed class GameServicesClient
{
    internal sealed class Client
    {
        public volatile bool authenticated;
        public DeviceSecret? secret;
        public string playerName = "";
    }

    internal Client? platform;
    internal int clientsCreated;

    /// <summary>The computer's user name as the platform's player; a test may hand another.</summary>
    public Func<string> playerName = () => Environment.UserName;

    /// <summary>Raised with the leaderboard id when the player asks to see it; the screens show it.</summary>
    public event Action<string>? LeaderboardShown;

    internal void RaiseLeaderboardShown(string board) => LeaderboardShown?.Invoke(board);

    /// <summary>Forgets the platform's sign-in, as the end of the session does.</summary>
    internal void Forget() => platform = null;
}
