using System.Globalization;

namespace Quorvel.Core;

/// <summary>The current session's device settings: loaded on first use (defaults when missing or broken), saved on request.</summary>
public static class LocalSettings
{
    public const string FILE_NAME = "settings.json";

    /// <summary>The interface languages, in the order of the settings menu's buttons.</summary>
    public static readonly IReadOnlyList<string> langs = ["ENG", "DEU", "RUS", "FRA", "SPA", "TUR", "ITA", "NLD", "POR", "POL"];

    // ISO 639-1 code of each interface language, same order as langs.
    static readonly string[] isoCodes = ["en", "de", "ru", "fr", "es", "tr", "it", "nl", "pt", "pl"];

    public static string path => GameSession.Current.settings.path;

    /// <summary>The settings record; loads or creates it on first use.</summary>
    public static LocalSetting Values => GameSession.Current.settings.Values;

    public static void Save() => GameSession.Current.settings.Save();

    /// <summary>The interface language for the device's system language; English when it is not one of ours.</summary>
    public static string AutoSelectLanguage() => LanguageCode(SafeSystemLanguage());

    public static string LanguageCode(string? systemLanguage)
    {
        if (string.IsNullOrWhiteSpace(systemLanguage)) return "ENG";
        var s = systemLanguage.Trim();
        for (int i = 0; i < langs.Count; i++)
        {
            if (string.Equals(s, langs[i], StringComparison.OrdinalIgnoreCase)) return langs[i];
        }
        string iso = s;
        try
        {
            var culture = CultureInfo.GetCultureInfo(s.Replace('_', '-'));
            if (!string.IsNullOrEmpty(culture.TwoLetterISOLanguageName) && culture.TwoLetterISOLanguageName != "iv") iso = culture.TwoLetterISOLanguageName;
        }
        catch (CultureNotFoundException) { /* maybe an English language name */ }
        for (int i = 0; i < isoCodes.Length; i++)
        {
            if (string.Equals(iso, isoCodes[i], StringComparison.OrdinalIgnoreCase)) return langs[i];
            if (string.Equals(s, CultureInfo.GetCultureInfo(isoCodes[i]).EnglishName, StringComparison.OrdinalIgnoreCase)) return langs[i];
        }
        return "ENG";
    }

    /// <summary>The culture of an interface language code ("TUR" → tr-TR's language); the invariant one for others.</summary>
    public static CultureInfo CultureOf(string? code)
    {
        for (int i = 0; i < langs.Count; i++)
        {
            if (string.Equals(code, langs[i], StringComparison.OrdinalIgnoreCase)) return CultureInfo.GetCultureInfo(isoCodes[i]);
        }
        return CultureInfo.InvariantCulture;
    }

    static string SafeSystemLanguage()
    {
        try { return GameSession.Current.systemLanguage(); }
        catch { return ""; }
    }
}

/// <summary>One session's settings record and the file it lives in.</summary>
public sealed class SettingsStore(GameSession session)
{
    LocalSetting? values;

    public string path => DataDirectory.FileOf(session, LocalSettings.FILE_NAME);

    /// <summary>The record; read from the data directory on first use, made with defaults when missing or broken.</summary>
    public LocalSetting Values
    {
        get
        {
            if (values != null) return values;
            LocalSetting? read = null;
            try { read = Utils.ReadDataFile<LocalSetting>(path); }
            catch (Exception e) { Log.Write("Quorvel.Settings: " + e.Message); }
            if (read != null)
            {
                read.email ??= "";
                read.language ??= "ENG";
                read.keyBindings ??= [];
                values = read;
                return values;
            }
            values = new LocalSetting();
            Utils.WriteDataFile(values, path);
            return values;
        }
    }

    /// <summary>Uses a record as it is, without reading or writing the file (a test's, a tool's).</summary>
    public void Use(LocalSetting record) => values = record;

    public void Save() => Utils.WriteDataFile(Values, path);
}
