using Lorvanta.Script;

namespace Lorvanta.Analysis;

/// <summary>The exact return by enumeration of every first deal: no sampling.</summary>
public static class ExactReturn
{
    /// <summary>
    /// Averages, over all C(53, 5) equally likely first deals, the expected pay of auto-hold's hold and of the best hold.
    /// One deal of each suit class stands for its class; the classes are shared out over the cores and summed in
    /// their own order, so the figures come out the same on every run.
    /// </summary>
    /// <param name="sums">The hold sums of the paytable.</param>
    /// <param name="newAutoHold">
    /// Makes an auto-hold for one worker thread, used from that thread only: it gives auto-hold's held positions of a
    /// first deal (bit i = position i + 1).
    /// </param>
    public static ReturnFigures Compute(HoldSums sums, Func<Func<int[], int>> newAutoHold)
    {
        ArgumentNullException.ThrowIfNull(sums);
        ArgumentNullException.ThrowIfNull(newAutoHold);
        var classes = new List<(int[] Deal, int Weight)>();
        SuitClasses.ForEach((deal, weight) => classes.Add((deal, weight)));
        var auto = new double[classes.Count];
        var best = new double[classes.Count];
        Parallel.For(
            0,
            classes.Count,
            newAutoHold,
            (index, _, autoHold) =>
            {
                var deal = classes[index].Deal;
                auto[index] = sums.Expected(deal, autoHold(deal));
                best[index] = sums.Best(deal).Expected;
                return autoHold;
            },
            _ => { });

        double autoTotal = 0;
        double bestTotal = 0;
        long deals = 0;
        for (var index = 0; index < classes.Count; index++)
        {
            var weight = classes[index].Weight;
            autoTotal += weight * auto[index];
            bestTotal += weight * best[index];
            deals += weight;
        }

        if (deals != Combinations.Choose(CardCodes.Count, CardCodes.HandSize))
        {
            throw new InvalidOperationException($"the suit classes cover {deals} deals");
        }

        return new ReturnFigures(100 * autoTotal / deals, 100 * bestTotal / deals);
    }
}
