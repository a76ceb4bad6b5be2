using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;

namespace Lorvanta.Benchmarks;

/// <summary>The percentiles a frame budget is judged by, beside the mean.</summary>
internal sealed class PerFrameConfig : ManualConfig
{
    public PerFrameConfig()
    {
        AddColumn(StatisticColumn.P50, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
    }
}
