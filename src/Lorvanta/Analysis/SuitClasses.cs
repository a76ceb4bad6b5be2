using System.Numerics;

namespace Lorvanta.Analysis;

/// <summary>
/// The first deals up to a renaming of the four suits. Neither the pay nor auto-hold tells suits apart except by
/// equality, so one deal of each class stands for all of them: a class is the joker or not and the four suits'
/// sets of ranks, largest first, and holds 4! / (the product of m! over the sets that occur m times) deals.
/// </summary>
public static class SuitClasses
{
    private const int Suits = 4;
    private const int Ranks = 13;

    // Every set of ranks one suit can hold in a hand, in ascending order of its bits.
    private static readonly int[] RankSets = [.. Enumerable.Range(0, 1 << Ranks).Where(set => BitOperations.PopCount((uint)set) <= CardCodes.HandSize)];

    /// <summary>Calls back once per class with one of its deals (ascending codes) and how many deals it stands for.</summary>
    public static void ForEach(Action<int[], int> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        var sets = new int[Suits];
        Choose(sets, 0, int.MaxValue, CardCodes.HandSize, joker: false, visit);
        Choose(sets, 0, int.MaxValue, CardCodes.HandSize - 1, joker: true, visit);
    }

    private static void Choose(int[] sets, int suit, int largest, int cardsLeft, bool joker, Action<int[], int> visit)
    {
        if (suit == Suits)
        {
            if (cardsLeft == 0)
            {
                visit(Deal(sets, joker), Weight(sets));
            }

            return;
        }

        foreach (var set in RankSets)
        {
            if (set > largest)
            {
                break;
            }

            var size = BitOperations.PopCount((uint)set);
            // The suits still to come hold no more cards each than this one can, so a short total is cut off early.
            if (size <= cardsLeft && (Suits - suit - 1) * CardCodes.HandSize >= cardsLeft - size)
            {
                sets[suit] = set;
                Choose(sets, suit + 1, set, cardsLeft - size, joker, visit);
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
            // The sets come largest first, so equal ones lie next to each other.
            run = sets[i] == sets[i - 1] ? run + 1 : 1;
            weight /= run;
        }

        return weight;
    }
}
