using BenchmarkDotNet.Attributes;
using Lorvanta.Analysis;

namespace Lorvanta.Benchmarks;

/// <summary>The in-game coach's answer for one first deal: the best of the 32 holds, as the stars show it.</summary>
[MemoryDiagnoser]
public class CoachBenchmarks
{
    private HoldSums sums = null!;

    [GlobalSetup]
    public void BuildOnce() => sums = new CoachSums().Build();

    [Benchmark]
    [Arguments(new[] { 5, 18, 27, 36, 39 })]
    [Arguments(new[] { 0, 49, 37, 42, 47 })]
    public HoldChoice BestHoldOfOneDeal(int[] deal) => sums.Best(deal);
}
