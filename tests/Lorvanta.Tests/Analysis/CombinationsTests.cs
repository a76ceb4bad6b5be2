/*
 * Checks the combination arithmetic by brute force and against known counts. Subsets lists the
 * card sets in ascending order, as IndexOfSorted needs them.
 */
using Lorvanta.Analysis;
using Lorvanta.Script;

namespace Lorvanta.Tests.Analysis;

public sealed class CombinationsTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void IndicesNumberTheSetsOfOneSizeWithoutGapsOrRepeats(int size)
    {
        var indices = Subsets(size).Select(set => Combinations.IndexOfSorted(set)).ToList();

        Assert.Equal(Combinations.Choose(CardCodes.Count, size), indices.Count);
        // Sorted indices equal to 0, 1, 2 and so on rule out gaps and repeats in one comparison.
        Assert.Equal(Enumerable.Range(0, indices.Count), indices.Order());
    }

    [Fact]
    public void DrawsCountTheCompletionsFromTheCodesNotHeld()
    {
        // With k cards held the count is C(53 - k, 5 - k): four held leave 49 single cards.
        Assert.Equal(2_869_685, Combinations.DrawsFor(0));
        Assert.Equal(270_725, Combinations.DrawsFor(1));
        Assert.Equal(49, Combinations.DrawsFor(4));
        Assert.Equal(1, Combinations.DrawsFor(5));
    }

    /// <summary>
    /// Starting the rest at first + 1 keeps each set ascending and yields it once.
    /// </summary>
    private static IEnumerable<int[]> Subsets(int size, int from = 0) =>
        size == 0
            ? [[]]
            : Enumerable.Range(from, CardCodes.Count - from).SelectMany(first => Subsets(size - 1, first + 1).Select(rest => (int[])[first, .. rest]));
}
