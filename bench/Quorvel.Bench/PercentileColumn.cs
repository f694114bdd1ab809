/*
 * Adds one percentile column to the BenchmarkDotNet summary table, with the constructor's number
 * setting its id, header, legend and sort position, and both value overloads ending in the same
 * calculation.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Quorvel.Bench;

/// <summary>A percentile of the measurements in microseconds; the library's own columns stop at P95.</summary>
public sealed class PercentileColumn(int percent) : IColumn
{
    /// <summary>
    /// Carries the number so that columns for different percentiles keep distinct ids.
    /// </summary>
    public string Id => "Percentile" + percent;
    public string ColumnName => "P" + percent;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => percent;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"{percent}th percentile of the measurements";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // Null when the case has no report or no statistics, in which case the cell reads NA.
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats == null) return "NA";
        // BenchmarkDotNet measures in nanoseconds, so 12340 becomes "12.34 μs"; the unit is fixed
        // here and the summary style's time unit is ignored.
        return (stats.Percentiles.Percentile(percent) / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " μs";
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
