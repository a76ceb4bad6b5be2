using Lorvanta.Analysis;

namespace Lorvanta.Tests.Table;

/// <summary>What a hold pays on average, counted here draw by draw over every completion, apart from the game's sums.</summary>
internal static class DrawAverages
{
    /// <summary>The average pay over every draw of the codes not held, counted here draw by draw.</summary>
    public static double AveragePay(int[] held)
    {
        var others = Enumerable.Range(0, 53).Except(held).ToArray();
        var missing = 5 - held.Length;
        double total = 0;
        long draws = 0;
        void Draw(int from, List<int> hand)
        {
            if (hand.Count == 5)
            {
                total += PlainClassifier.Pay([.. hand.Order()]);
                draws++;
                return;
            }

            for (var i = from; i < others.Length; i++)
            {
                hand.Add(others[i]);
                Draw(i + 1, hand);
                hand.RemoveAt(hand.Count - 1);
            }
        }

        Draw(0, [.. held]);
        Assert.Equal(Combinations.DrawsFor(5 - missing), draws);
        return total / draws;
    }
}
