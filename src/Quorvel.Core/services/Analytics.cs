using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>Analytics events, appended one JSON object a line to analytics.jsonl in the data directory.</summary>
public static class Analytics
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string EVENT_LEVEL_UP = "level_up";
    public const string PARAMETER_LEVEL = "level";
    public const string PARAMETER_CREDITS = "credits";

    public static bool IsCollectionEnabled => GameSession.Current.analytics.enabled;

    public static void SetCollectionEnabled(bool on) => GameSession.Current.analytics.enabled = on;

    /// <summary>Appends one event with its parameters; nothing is written while collection is off.</summary>
    public static void LogEvent(string name, params (string key, object value)[] parameters)
    {
        var session = GameSession.Current;
        var a = session.analytics;
        if (!a.enabled) return;
        var p = new JsonObject();
        foreach (var (key, value) in parameters)
        {
            p[key] = value switch
            {
                long l => JsonValue.Create(l),
                int i => JsonValue.Create((long)i),
                double d => JsonValue.Create(d),
                float f => JsonValue.Create((double)f),
                bool b => JsonValue.Create(b),
                _ => JsonValue.Create(value.ToString()),
            };
        }
        var line = new JsonObject
        {
            ["time"] = session.clock.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["name"] = name,
            ["parameters"] = p,
        }.ToJsonString(GameJson.Options);
        try
        {
            lock (a.gate) File.AppendAllText(DataDirectory.FileOf(session, FILE_NAME), line + "\n");
        }
        catch (Exception e)
        {
            Log.Write("Analytics: event not written: " + e.Message);
        }
    }

    /// <summary>The one event the game sends: the level after a rise and the credits at that moment.</summary>
    public static void LogLevelUp(long level, double credits) =>
        LogEvent(EVENT_LEVEL_UP, (PARAMETER_LEVEL, level), (PARAMETER_CREDITS, credits));
}

/// <summary>Whether one session collects analytics (off until its services start).</summary>
public sealed class AnalyticsLog
{
    public volatile bool enabled;
    internal readonly object gate = new();
}
