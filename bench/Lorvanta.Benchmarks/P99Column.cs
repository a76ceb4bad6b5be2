/*
 * Adds a tail-latency column to the BenchmarkDotNet summary table. PerFrameConfig registers it,
 * and the library then asks it for one cell per benchmark case.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Lorvanta.Benchmarks;

/// <summary>The 99th percentile of the iterations, in microseconds: the figure the frame budget is judged by.</summary>
internal sealed class P99Column : IColumn
{
    public string Id => "P99";
    public string ColumnName => "P99 [us]";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 100;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "99th percentile of one frame's work, in microseconds";

    /// <summary>
    /// BenchmarkDotNet keeps its statistics in nanoseconds, hence the division: 2,500,000 ns prints
    /// as 2500.0. A case without a report or without statistics gets a dash.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        summary[benchmarkCase]?.ResultStatistics is { } statistics
            ? (statistics.Percentiles.Percentile(99) / 1000).ToString("F1", CultureInfo.InvariantCulture)
            : "-";

    /// <summary>
    /// The style is ignored, so the unit stays the one named in the header.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
