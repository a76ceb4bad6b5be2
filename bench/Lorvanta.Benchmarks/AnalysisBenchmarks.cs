using BenchmarkDotNet.Attributes;
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Benchmarks;

/// <summary>
/// One evaluation of a hand through the table's real pipeline (a final hand, all five held and drawn; a first deal,
/// dealt and evaluated with auto-hold), and the coach's answer for one first deal: the best of the 32 holds from the
/// hold sums and auto-hold's hold, each with its expected return.
/// </summary>
[MemoryDiagnoser]
public class AnalysisBenchmarks
{
    private static readonly Dictionary<string, int[]> Deals = new()
    {
        ["nothing"] = [5, 18, 27, 36, 39],
        ["joker and court"] = [0, 49, 37, 42, 47],
        ["four of a kind"] = [49, 0, 50, 44, 52],
    };

    private TableAnalysis analysis = null!;
    private TablePipeline pipeline = null!;
    private int[] deal = null!;

    [Params("nothing", "joker and court", "four of a kind")]
    public string Hand { get; set; } = "nothing";

    [GlobalSetup]
    public void BuildTheHoldSums()
    {
        analysis = new TableAnalysis();
        pipeline = new TablePipeline();
        deal = Deals[Hand];
    }

    [GlobalCleanup]
    public void Close()
    {
        analysis.Dispose();
        pipeline.Dispose();
    }

    [Benchmark]
    public int EvaluateFinalHand() => pipeline.Settle(deal).Amount;

    [Benchmark]
    public int EvaluateFirstDealWithAutoHold() => pipeline.AutoHold(deal);

    [Benchmark]
    public double AdviseOneDeal()
    {
        var (best, autoHold) = analysis.Advise(deal);
        return best.Expected - autoHold.Expected;
    }
}
