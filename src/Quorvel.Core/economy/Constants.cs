/*
 * Serves fixed tuning numbers through get-only properties, while the leaderboard id and data
 * directory are read from GameSession.Current on every access and so follow the current session.
 */
namespace Quorvel.Core;

/// <summary>The game's tuning numbers.</summary>
public static class Constants
{
    /// <summary>
    /// Used when the deployment's id is null or empty; an id of only spaces has a Length above 0
    /// and is kept.
    /// </summary>
    const string DEFAULT_LEADERBOARD = "quorvel_score";

    /// <summary>The deployment's leaderboard id (its settings', else the game's own).</summary>
    public static string LEADERBOARD_ID0 => GameSession.Current.Deploy.leaderboardId0 is { Length: > 0 } id ? id : DEFAULT_LEADERBOARD;
    /// <summary>
    /// A property, not a const, so it can't be a case label or default parameter value.
    /// </summary>
    public static float CREDIT_STARTING => 50000f;
    public static int COLONY_UNLOCKED1 => 12;
    public static int COLONY_UNLOCKED2 => 2;
    public static float MAINTENANCE_MULTIPLIER => 0.09f;
    public static float WORKER_TAX_MULTIPLIER => 0.45f;
    public static float OBJ_REWARD_BASE => 1000f;
    public static float OBJ_REWARD_MULTIPLIER => 1000f;
    public static float SCORE_MULTIPLIER_OBJECTIVES => 500f;
    public static float SCORE_MULTIPLIER_BUILDINGS => 150f;
    public static float SCORE_MULTIPLIER_TRADE => 0.25f;
    public static float SCORE_MULTIPLIER_COLONISTS => 150f;
    public static int SPACESHIP_TRAVEL_TIME => 30;
    public static float REACTOR_PRODUCTION => 9999f;
    public static int REACTOR_TOTAL => 300;

    /// <summary>The device's persistent data directory: the current session's.</summary>
    public static string LOCAL_DIRECTORY => GameSession.Current.dataDirectory;
}
