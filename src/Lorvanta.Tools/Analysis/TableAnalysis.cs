using Lorvanta.Analysis;

namespace Lorvanta.Tools.Analysis;

/// <summary>What a first deal's hold is worth, by the hold sums of the real pipeline's pays, and auto-hold's choice.</summary>
internal sealed class TableAnalysis : IDisposable
{
    private readonly TablePipeline pipeline = new();

    public TableAnalysis()
    {
        // The pipeline settles one hand of each shape; every other hand of that shape pays the same.
        Pays = new PaysByShape(pipeline.Pay);
        Sums = HoldSums.Build(Pays.Pay);
    }

    public PaysByShape Pays { get; }
    public HoldSums Sums { get; }

    /// <summary>The best hold and auto-hold's hold of a first deal, in displayed order.</summary>
    public (HoldChoice Best, HoldChoice AutoHold) Advise(int[] deal)
    {
        var auto = pipeline.AutoHold(deal);
        return (Sums.Best(deal), new HoldChoice(auto, Sums.Expected(deal, auto)));
    }

    /// <summary>The exact return, auto-hold asked on one more table per worker thread.</summary>
    public ReturnFigures Return()
    {
        var workers = new System.Collections.Concurrent.ConcurrentBag<TablePipeline>();
        try
        {
            return ExactReturn.Compute(Sums, () =>
            {
                var worker = new TablePipeline();
                workers.Add(worker);
                return deal => worker.AutoHold(deal);
            });
        }
        finally
        {
            foreach (var worker in workers)
            {
                worker.Dispose();
            }
        }
    }

    public void Dispose() => pipeline.Dispose();
}
