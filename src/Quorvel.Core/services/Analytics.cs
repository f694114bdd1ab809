using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>Analytics events, appended one JSON object a line to analytics.jsonl in the data directory.</summary>
public static class Analytics
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string EVENT_LEVEL_UP = "level_up";
    public const string PARAMETER_LEVEL = "level";
    public const string PARAMETER_CREDITS = "credits";

    static readonly object gate = new();
    static volatile bool enabled;

    /// <summary>Overrides the wall clock for the event times (tests).</summary>
    public static TimeProvider Time = TimeProvider.System;

    public static bool IsCollectionEnabled => enabled;

    public static void SetCollectionEnabled(bool on) => enabled = on;

    /// <summary>Appends one event with its parameters; nothing is written while collection is off.</summary>
    public static void LogEvent(string name, params (string key, object value)[] parameters)
    {
        if (!enabled) return;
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
            ["time"] = Time.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["name"] = name,
            ["parameters"] = p,
        }.ToJsonString(GameJson.Options);
        try
        {
            lock (gate) File.AppendAllText(DataDirectory.File(FILE_NAME), line + "\n");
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
