using System.Globalization;

namespace Quorvel.Core;

/// <summary>Loads the device settings on first use (defaults when missing or broken) and saves them on request.</summary>
public static class LocalSettings
{
    public const string FILE_NAME = "settings.json";

    /// <summary>The interface languages, in the order of the settings menu's buttons.</summary>
    public static readonly IReadOnlyList<string> langs = ["ENG", "DEU", "RUS", "FRA", "SPA", "TUR", "ITA", "NLD", "POR", "POL"];

    // ISO 639-1 code of each interface language, same order as langs.
    static readonly string[] isoCodes = ["en", "de", "ru", "fr", "es", "tr", "it", "nl", "pt", "pl"];

    static LocalSetting? values;

    /// <summary>The system language as the host reports it: a culture name ("de-DE"), an ISO code or an English name ("German").</summary>
    public static Func<string> SystemLanguage = () => CultureInfo.CurrentUICulture.Name;

    public static string path => DataDirectory.File(FILE_NAME);

    /// <summary>The settings record; loads or creates it on first use.</summary>
    public static LocalSetting Values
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
                values = read;
                return values;
            }
            values = new LocalSetting();
            Utils.WriteDataFile(values, path);
            return values;
        }
    }

    public static void Save() => Utils.WriteDataFile(Values, path);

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
        try { return SystemLanguage(); }
        catch { return ""; }
    }

    /// <summary>Forgets the loaded record, so the next read goes to the file again.</summary>
    internal static void Reset() => values = null;
}
