using System.Globalization;
using System.Reflection;

namespace Quorvel.Core;

/// <summary>
/// The version of this build of the game (and of the server built beside it), from the build's Version property:
/// "MAJOR.MINOR.PATCH", optionally with a "-label" for a test build.
/// </summary>
public static class GameVersion
{
    /// <summary>This build's version, as the settings menu, the log and the save show it.</summary>
    public static readonly string Current = Of(typeof(GameVersion).Assembly);

    /// <summary>What the program runs on: "Debian GNU/Linux 12 (bookworm) (X64), .NET 10.0.12".</summary>
    public static readonly string Platform =
        $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";

    /// <summary>An assembly's informational version without the build metadata after a '+'; "0.0.0" when it has none.</summary>
    public static string Of(Assembly assembly)
    {
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) return "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    /// <summary>
    /// Orders two versions: the numbers part by part (a missing part is 0), then a test build ("1.2.0-rc1")
    /// before its release ("1.2.0"). Null, empty or unreadable versions come before every readable one.
    /// </summary>
    public static int Compare(string? a, string? b)
    {
        bool okA = TryParse(a, out var numbersA, out var labelA), okB = TryParse(b, out var numbersB, out var labelB);
        if (!okA || !okB) return okA.CompareTo(okB);
        for (int i = 0; i < Math.Max(numbersA.Length, numbersB.Length); i++)
        {
            long x = i < numbersA.Length ? numbersA[i] : 0, y = i < numbersB.Length ? numbersB[i] : 0;
            if (x != y) return x.CompareTo(y);
        }
        // a release comes after its own test builds
        if (labelA.Length == 0 && labelB.Length == 0) return 0;
        if (labelA.Length == 0) return 1;
        if (labelB.Length == 0) return -1;
        return Math.Sign(string.CompareOrdinal(labelA, labelB));
    }

    /// <summary>Whether a save stamped with this version was written by a newer build than this one.</summary>
    public static bool IsNewerThanThisBuild(string? saved) => Compare(saved, Current) > 0;

    static bool TryParse(string? text, out long[] numbers, out string label)
    {
        numbers = [];
        label = "";
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        int plus = t.IndexOf('+');
        if (plus >= 0) t = t[..plus];
        int dash = t.IndexOf('-');
        if (dash >= 0) { label = t[(dash + 1)..]; t = t[..dash]; }
        var parts = t.Split('.');
        numbers = new long[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        return true;
    }
}
