namespace Quorvel.Core;

/// <summary>
/// What differs between deployments of the game (addresses, ad and leaderboard ids, the ad
/// countdown), read from the "deploy" resource shipped with the game. A missing or broken
/// file leaves these defaults and a log line.
/// </summary>
public class DeploySettings
{
    public const string RESOURCE = "deploy";

    public string supportEmail = "";
    public string socialPage = "";
    public string adAppId = "";
    public string adRewardedId = "";
    public string leaderboardHighScore = "leaderboard_high_score";
    public string leaderboardId0 = "quorvel_score";
    /// <summary>How long a rewarded ad runs before its reward is earned.</summary>
    public float adCountdownSeconds = 15f;

    static DeploySettings? current;

    public static DeploySettings Current
    {
        get
        {
            if (current != null) return current;
            DeploySettings? read = null;
            var text = Utils.ReadAssetFile(RESOURCE);
            if (text != null)
            {
                try { read = GameJson.Deserialize<DeploySettings>(text); }
                catch (Exception e) { Log.Write("DeploySettings: " + e.Message); }
            }
            Use(read ?? new DeploySettings());
            return current!;
        }
    }

    /// <summary>Installs settings (the shipped file's, or a test's) and passes the leaderboard id on to the game constants.</summary>
    public static void Use(DeploySettings settings)
    {
        settings.supportEmail ??= "";
        settings.socialPage ??= "";
        settings.adAppId ??= "";
        settings.adRewardedId ??= "";
        settings.leaderboardHighScore ??= "";
        settings.leaderboardId0 ??= "";
        if (!(settings.adCountdownSeconds > 0f) || float.IsInfinity(settings.adCountdownSeconds)) settings.adCountdownSeconds = 15f;
        current = settings;
        if (settings.leaderboardId0.Length > 0) Constants.leaderboardId = settings.leaderboardId0;
    }

    internal static void Reset() => current = null;
}

/// <summary>The leaderboard the game-services platform issued for the high score.</summary>
public static class LeaderboardIds
{
    public static string leaderboard_high_score => DeploySettings.Current.leaderboardHighScore;
}
