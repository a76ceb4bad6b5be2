/*
 * Checks the return figures in two ways: the embedded ones against a fresh run of --return, and
 * one hold's expectation against a direct average over its draws.
 */
using Lorvanta.Analysis;
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Tools.Tests.Analysis;

public sealed class ReturnTests
{
    [Fact]
    public void TheBuildsDataFileMatchesAFreshEnumeration()
    {
        var (code, last, output, _) = Commands.Run("--return");

        Assert.Equal(0, code);
        var shipped = ReturnFigures.Embedded;
        Assert.Equal(shipped.AutoHoldPercent, last.GetProperty("autoHoldPercent").GetDouble(), 9);
        Assert.Equal(shipped.BestHoldPercent, last.GetProperty("bestHoldPercent").GetDouble(), 9);
        Assert.Contains(FormattableString.Invariant($"Return with auto-hold: {shipped.AutoHoldPercent:F2} %"), output, StringComparison.Ordinal);
    }

    [Fact]
    public void AHoldsExpectationIsItsAveragePayOverEveryDraw()
    {
        using var analysis = new TableAnalysis();
        int[] deal = Commands.Codes("Jo Kc 7d 4h 9s");
        int[] held = [deal[0], deal[1], deal[3]];

        // Every pair of codes the draw can bring for the two unheld positions, the discarded ones included.
        var others = Enumerable.Range(0, 53).Except(held).ToArray();
        // Adds up the pay of each unordered pair once, as j starts above i. With three cards held,
        // 50 codes remain, giving 50 * 49 / 2 = 1225 draws.
        double total = 0;
        var draws = 0;
        for (var i = 0; i < others.Length; i++)
        {
            for (var j = i + 1; j < others.Length; j++)
            {
                total += PlainClassifier.Pay([.. held, others[i], others[j]]);
                draws++;
            }
        }

        Assert.Equal(Combinations.DrawsFor(3), draws);
        // Bit 0 stands for the first card, so 0b01011 holds cards 0, 1 and 3, the same three as in
        // held.
        Assert.Equal(total / draws, analysis.Sums.Expected(deal, 0b01011), 12);
    }
}
