using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lorvanta.Analysis;

namespace Lorvanta.Benchmarks;

/// <summary>The one-off build of the coach's hold sums from the game's own pays, run once per process off the main thread.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class CoachSumsBuildBenchmarks
{
    [Benchmark]
    public HoldSums BuildTheSums() => HoldSums.BuildOnOneThread(PlainClassifier.Pay);
}
