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

    /// <summary>The current session's deployment settings.</summary>
    public static DeploySettings Current => GameSession.Current.Deploy;

    /// <summary>Installs settings (a test's) in the current session.</summary>
    public static void Use(DeploySettings settings) => GameSession.Current.Deploy = settings;

    /// <summary>The shipped file's settings, or the defaults (logged) when it is missing or broken.</summary>
    internal static DeploySettings Read(GameSession session)
    {
        DeploySettings? read = null;
        var text = session.textReader(RESOURCE);
        if (text == null) session.log.Write("Helper.ReadTextFile.FILE_NOT_FOUND " + RESOURCE);
        else
        {
            try { read = GameJson.Deserialize<DeploySettings>(text); }
            catch (Exception e) { session.log.Write("DeploySettings: " + e.Message); }
        }
        return Checked(read ?? new DeploySettings());
    }

    /// <summary>Fills what a file left out, so no field is null and the countdown is a real time.</summary>
    internal static DeploySettings Checked(DeploySettings settings)
    {
        settings.supportEmail ??= "";
        settings.socialPage ??= "";
        settings.adAppId ??= "";
        settings.adRewardedId ??= "";
        settings.leaderboardHighScore ??= "";
        settings.leaderboardId0 ??= "";
        if (!(settings.adCountdownSeconds > 0f) || float.IsInfinity(settings.adCountdownSeconds)) settings.adCountdownSeconds = 15f;
        return settings;
    }
}

/// <summary>The leaderboard the game-services platform issued for the high score.</summary>
public static class LeaderboardIds
{
    public static string leaderboard_high_score => DeploySettings.Current.leaderboardHighScore;
}
