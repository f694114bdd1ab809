/*
 * Reduces timing samples to summary figures and formats them in the invariant culture, so report
 * numbers look alike under any locale.
 */
using System.Globalization;

namespace Quorvel.WindowBench;

static class Stats
{
    /// <summary>
    /// Sorts a copy; an even count averages the middle two, so 1, 2, 3, 10 gives 2.5. No samples
    /// give NaN.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(x => x).ToList();
        if (s.Count == 0) return double.NaN;
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static double Percentile(IEnumerable<double> values, double p)
    {
        var s = values.OrderBy(x => x).ToList();
        if (s.Count == 0) return double.NaN;
        // Nearest rank, without interpolation: p 0.95 of 10 samples rounds 9.5 up to 10, index 9.
        // The clamp keeps p 0 on the smallest.
        return s[Math.Clamp((int)Math.Ceiling(p * s.Count) - 1, 0, s.Count - 1)];
    }

    public static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>The machine's load average over one, five and fifteen minutes.</summary>
    public static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    public static string Range(IEnumerable<double> values, string format = "0.00")
    {
        var l = values.ToList();
        return l.Count == 0 ? "-" : F(l.Min(), format) + "–" + F(l.Max(), format);
    }
}
