/*
 * Checks the suit classes by independent enumeration: each visited deal stands for the deals that
 * renaming its suits can produce. Renamings builds that set from all 24 suit permutations, and
 * Canonical picks one member as the class's key. The weights must then add up to the full number
 * of deals.
 */
using Lorvanta.Analysis;
using Lorvanta.Script;

namespace Lorvanta.Tests.Analysis;

public sealed class SuitClassesTests
{
    [Fact]
    public void TheClassesCoverEveryDealOnceWithTheirWeights()
    {
        long withJoker = 0;
        long withoutJoker = 0;
        var classes = 0;
        var seen = new HashSet<string>();
        SuitClasses.ForEach((deal, weight) =>
        {
            Assert.True(CardCodes.IsHand(deal));
            Assert.True(seen.Add(Canonical(deal)), $"two classes for {string.Join(' ', deal)}");
            // A weight is the number of distinct renamings: five cards of one suit give 4,
            // although 24 permutations are tried.
            Assert.Equal(weight, Renamings(deal).Count);
            classes++;
            // The split relies on the joker standing first in a deal that holds it.
            if (deal[0] == CardCodes.Joker)
            {
                withJoker += weight;
            }
            else
            {
                withoutJoker += weight;
            }
        });

        Assert.Equal(Combinations.Choose(52, 5), withoutJoker);
        Assert.Equal(Combinations.Choose(52, 4), withJoker);
        Assert.Equal(134_459 + 16_432, classes);
    }

    /// <summary>The distinct deals a renaming of the suits makes of this one.</summary>
    private static HashSet<string> Renamings(int[] deal)
    {
        var deals = new HashSet<string>();
        foreach (var suits in Permutations([0, 1, 2, 3]))
        {
            // The joker has no suit, so it keeps its code under every renaming.
            var renamed = deal.Select(code => code == CardCodes.Joker ? code : CardCodes.Code(CardCodes.RankOf(code), suits[CardCodes.SuitOf(code)]));
            deals.Add(string.Join(' ', renamed.Order()));
        }

        return deals;
    }

    /// <summary>
    /// Deals of one class share the same renamings, so the ordinally first text is the same for
    /// each; the order only has to be consistent.
    /// </summary>
    private static string Canonical(int[] deal) => Renamings(deal).Order(StringComparer.Ordinal).First();

    private static IEnumerable<int[]> Permutations(int[] items) =>
        items.Length <= 1
            ? [items]
            : items.SelectMany(first => Permutations([.. items.Where(item => item != first)]).Select(rest => (int[])[first, .. rest]));
}
