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

    /// <summary>
    /// A number for the screen with one of the game's patterns ("0", "0.0", "#,#",
    /// "+#.#;-#.#;0.0"); an exact zero is "0" and an invalid number "0.0". Without a pattern
    /// the general form with up to seven significant digits is used.
    /// </summary>
    public static string FloatToString(float val, string? format = null)
    {
        if (float.IsNaN(val))
        {
            Log.Write("FloatToString IsNaN " + val.ToString(inv));
            return "0.0";
        }
        if (val == 0f) return "0";
        return Format(val, format);
    }

    /// <summary>The value written with a pattern, without the zero and NaN rules of FloatToString.</summary>
    public static string Format(float val, string? format)
    {
        if (string.IsNullOrEmpty(format)) return val.ToString("G7", inv);
        // Round on the value as the player reads it (seven digits), so 2.45 shows as 2.5, not 2.4.
        var shown = decimal.TryParse(val.ToString("G7", inv), NumberStyles.Float, inv, out var d) ? d : (decimal?)null;
        return shown.HasValue ? shown.Value.ToString(format, inv) : val.ToString(format, inv);
    }
}
