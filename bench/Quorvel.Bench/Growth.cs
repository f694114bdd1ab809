/*
 * Turns finished benchmark summaries into growth lines written as "//" comments. Print pools the
 * successful reports, groups them by method, and for each numeric parameter splits them into
 * series in which the other parameters are equal. Exponent then fits each series, once over all
 * its sizes and once for each neighbouring pair.
 */
using System.Globalization;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Quorvel.Bench;

/// <summary>
/// How a benchmark's median grows with each of its numeric parameters: the exponent k of time ∝ size^k, fitted
/// over all sizes (least squares on the logarithms) and between neighbouring sizes, the other parameters held.
/// 1 is linear growth, 2 quadratic.
/// </summary>
public static class Growth
{
    public static void Print(IEnumerable<Summary> summaries, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var measured = summaries.SelectMany(s => s.Reports)
            .Where(r => r.Success && r.ResultStatistics != null)
            .Select(r => (r.BenchmarkCase, median: r.ResultStatistics!.Median))
            .ToList();
        foreach (var method in measured.GroupBy(m => m.BenchmarkCase.Descriptor.DisplayInfo))
        {
            // Names are read from the first case only, so all cases of a method must share the
            // same parameters.
            var names = method.First().BenchmarkCase.Parameters.Items.Where(p => IsNumber(p.Value)).Select(p => p.Name).ToList();
            foreach (var name in names)
            {
                foreach (var series in method.GroupBy(m => Others(m.BenchmarkCase, name)))
                {
                    var points = series.Select(m => (size: Convert.ToDouble(m.BenchmarkCase.Parameters[name], inv), m.median))
                        .OrderBy(p => p.size).ToList();
                    // A single size has no slope: the fit would divide zero by zero.
                    if (points.Count < 2) continue;
                    var steps = string.Join(", ", points.Zip(points.Skip(1), (a, b) =>
                        $"{a.size.ToString(inv)}→{b.size.ToString(inv)} {Exponent([a, b]).ToString("0.00", inv)}"));
                    string held = series.Key.Length == 0 ? "" : $" ({series.Key})";
                    output.WriteLine($"// growth of {method.Key} with {name}{held}: exponent {Exponent(points).ToString("0.00", inv)} ({steps})");
                }
            }
        }
    }

    static bool IsNumber(object? v) => v is int or long or double or float;

    static string Others(BenchmarkCase c, string name) =>
        string.Join(", ", c.Parameters.Items.Where(p => p.Name != name).Select(p => $"{p.Name}={p.Value}"));

    // least-squares slope of ln(time) on ln(size)
    static double Exponent(IReadOnlyList<(double size, double median)> points)
    {
        // Sizes and medians must be above zero for the logarithms, and at least two sizes must
        // differ. The unit of time cancels out, as a constant factor only shifts y. Times 1 and 4
        // at sizes 50 and 100 give ln 4 / ln 2 = 2.
        double n = points.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (var (size, median) in points)
        {
            double x = Math.Log(size), y = Math.Log(median);
            sx += x;
            sy += y;
            sxx += x * x;
            sxy += x * y;
        }
        return (n * sxy - sx * sy) / (n * sxx - sx * sx);
    }
}
