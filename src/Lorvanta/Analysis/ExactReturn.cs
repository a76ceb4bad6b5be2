namespace Lorvanta.Analysis;

/// <summary>The exact return by enumeration of every first deal: no sampling.</summary>
public static class ExactReturn
{
    /// <summary>
    /// Averages, over all C(53, 5) equally likely first deals, the expected pay of auto-hold's hold and of the best hold.
    /// </summary>
    /// <param name="sums">The hold sums of the paytable.</param>
    /// <param name="autoHold">Auto-hold's held positions for a first deal (bit i = position i + 1).</param>
    public static ReturnFigures Compute(HoldSums sums, Func<int[], int> autoHold)
    {
        ArgumentNullException.ThrowIfNull(sums);
        ArgumentNullException.ThrowIfNull(autoHold);
        double auto = 0;
        double best = 0;
        long deals = 0;
        SuitClasses.ForEach((deal, weight) =>
        {
            auto += weight * sums.Expected(deal, autoHold(deal));
            best += weight * sums.Best(deal).Expected;
            deals += weight;
        });

        if (deals != Combinations.Choose(CardCodes.Count, CardCodes.HandSize))
        {
            throw new InvalidOperationException($"the suit classes cover {deals} deals");
        }

        return new ReturnFigures(100 * auto / deals, 100 * best / deals);
    }
}
