using System.Numerics;
using Lorvanta.Script;

namespace Lorvanta.Analysis;

/// <summary>
/// The first deals up to a renaming of the four suits. Neither the pay nor auto-hold tells suits apart except by
/// equality, so one deal of each class stands for all of them: a class is the joker or not and the four suits'
/// sets of ranks, in a fixed order (more cards first, then the larger bit pattern), and holds
/// 4! / (the product of m! over the sets that occur m times) deals.
/// </summary>
public static class SuitClasses
{
    private const int Suits = 4;
    private const int Ranks = 13;

    // The sets of ranks one suit can hold in a hand, by their number of cards, each list in descending order of bits.
    private static readonly int[][] RankSetsBySize =
    [
        .. Enumerable.Range(0, CardCodes.HandSize + 1).Select(size =>
            Enumerable.Range(0, 1 << Ranks).Where(set => BitOperations.PopCount((uint)set) == size).Reverse().ToArray()),
    ];

    /// <summary>Calls back once per class with one of its deals (ascending codes) and how many deals it stands for.</summary>
    public static void ForEach(Action<int[], int> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        var sets = new int[Suits];
        Choose(sets, 0, CardCodes.HandSize, 0, CardCodes.HandSize, joker: false, visit);
        Choose(sets, 0, CardCodes.HandSize, 0, CardCodes.HandSize - 1, joker: true, visit);
    }

    private static void Choose(int[] sets, int suit, int largestSize, int firstOfLargest, int cardsLeft, bool joker, Action<int[], int> visit)
    {
        if (suit == Suits)
        {
            if (cardsLeft == 0)
            {
                visit(Deal(sets, joker), Weight(sets));
            }

            return;
        }

        var suitsAfter = Suits - suit - 1;
        for (var size = Math.Min(largestSize, cardsLeft); size >= 0 && size * (suitsAfter + 1) >= cardsLeft; size--)
        {
            // A set of as many cards as the one before comes no earlier in the order than it.
            var candidates = RankSetsBySize[size];
            for (var index = size == largestSize ? firstOfLargest : 0; index < candidates.Length; index++)
            {
                sets[suit] = candidates[index];
                Choose(sets, suit + 1, size, index, cardsLeft - size, joker, visit);
            }
        }
    }
    private static int[] Deal(int[] sets, bool joker)
    {
        var codes = new List<int>(CardCodes.HandSize);
        if (joker)
        {
            codes.Add(CardCodes.Joker);
        }

        for (var suit = 0; suit < Suits; suit++)
        {
            for (var rank = 0; rank < Ranks; rank++)
            {
                if ((sets[suit] & (1 << rank)) != 0)
                {
                    codes.Add(CardCodes.Code(rank, suit));
                }
            }
        }

        codes.Sort();
        return [.. codes];
    }

    private static int Weight(int[] sets)
    {
        var weight = 24;
        var run = 1;
        for (var i = 1; i < Suits; i++)
        {
            // The sets come in order, so equal ones lie next to each other.
            run = sets[i] == sets[i - 1] ? run + 1 : 1;
            weight /= run;
        }

        return weight;
    }
}
