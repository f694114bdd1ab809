using System.Globalization;

namespace Quorvel.Core;

/// <summary>Text formatting for the screens: clock texts, padding and the number patterns.</summary>
public static class Helper
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>Seconds as "mm:ss", or "h:mm:ss" from one hour on.</summary>
    public static string ToTimeString(int seconds)
    {
        if (seconds < 0) seconds = 0;
        int hours = seconds / 3600;
        int minutes = seconds % 3600 / 60;
        int secs = seconds % 3600 % 60;
        var ms = minutes.ToString("00", inv) + ":" + secs.ToString("00", inv);
        return hours > 0 ? hours.ToString(inv) + ":" + ms : ms;
    }

    /// <summary>Pads the text with spaces at its end to the given length; longer texts stay as they are.</summary>
    public static string FixTextLenght(string txt, int _lenght) => txt.Length >= _lenght ? txt : txt.PadRight(_lenght);

    /// <summary>The culture figures are written in: the shown language's, or the invariant one before any is loaded.</summary>
    public static CultureInfo Shown => GameSession.CurrentOrNull?.labels.Culture ?? inv;

    /// <summary>
    /// A number for the screen with one of the game's patterns ("0", "0.0", "#,#", "+#.#;-#.#;0.0"), in the shown
    /// language's digit grouping and decimal mark. Whatever rounds to zero is "0", never blank and never "-0"; a value
    /// under one keeps its leading zero ("-0.7"); an invalid number is "0". Without a pattern the value is written in
    /// full up to seven significant digits, grouped the same way.
    /// </summary>
    public static string FloatToString(float val, string? format = null) => FloatToString(val, format, Shown);

    /// <summary>The same in a given culture (the save format never goes through here; it stays invariant).</summary>
    public static string FloatToString(float val, string? format, CultureInfo culture)
    {
        if (!float.IsFinite(val))
        {
            Log.Write("FloatToString IsNaN " + val.ToString(inv));
            return "0";
        }
        // round on the value as the player reads it (seven digits), so 2.45 shows as 2.5, not 2.4
        decimal d = decimal.TryParse(val.ToString("G7", inv), NumberStyles.Float, inv, out var parsed) ? parsed : (decimal)val;
        var (places, signed) = format switch
        {
            "0" or "#,#" => (0, false),
            "0.0" => (1, false),
            "+#.#;-#.#;0.0" => (1, true),
            null or "" => (-1, false),
            _ => (-2, false),
        };
        if (places == -2) return d.ToString(format, culture);
        decimal shown = places >= 0 ? Math.Round(d, places, MidpointRounding.AwayFromZero) : d;
        if (shown == 0) return "0";
        string pattern = places switch { 0 => "#,0", 1 when !signed => "#,0.0", 1 => "#,0.#", _ => "#,0.######" };
        string text = shown.ToString(pattern, culture);
        return signed && shown > 0 ? "+" + text : text;
    }

    /// <summary>A whole number for the screen, grouped as the shown language groups digits.</summary>
    public static string Whole(long val) => val.ToString("#,0", Shown);

    /// <summary>The value written with a pattern; the one formatter of the screens.</summary>
    public static string Format(float val, string? format) => FloatToString(val, format);
}
