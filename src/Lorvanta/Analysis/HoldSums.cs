using System.Numerics;

namespace Lorvanta.Analysis;

/// <summary>
/// For every set of up to five card codes, the summed pay of the final hands that contain it. The draw fills the
/// unheld positions from the 53 codes less the held ones (a discarded card can come back), every completion equally
/// likely, so the expected pay of a hold H of k cards is its sum over C(53 - k, 5 - k).
/// </summary>
public sealed class HoldSums
{
    private const int AllHolds = 1 << CardCodes.HandSize;

    private static readonly int[] TopBit = [.. Enumerable.Range(0, AllHolds).Select(mask => mask == 0 ? -1 : 31 - BitOperations.LeadingZeroCount((uint)mask))];
    private static readonly int[] Size = [.. Enumerable.Range(0, AllHolds).Select(mask => BitOperations.PopCount((uint)mask))];

    // By hold size 1 to 5, indexed by the held set's combination index; the empty hold's sum is kept apart.
    private readonly int[][] bySize;
    private long everyHand;

    private HoldSums()
    {
        bySize = [.. Enumerable.Range(0, CardCodes.HandSize + 1).Select(size => new int[Combinations.Choose(CardCodes.Count, size)])];
    }

    /// <summary>Adds each final hand's pay to the 32 sets of its cards, over all C(53, 5) hands.</summary>
    public static HoldSums Build(FinalHandPay pay)
    {
        ArgumentNullException.ThrowIfNull(pay);
        var sums = new HoldSums();
        Span<int> hand = stackalloc int[CardCodes.HandSize];
        Span<int> index = stackalloc int[AllHolds];
        index[0] = 0;
        const int last = CardCodes.Count - 1;
        for (hand[0] = 0; hand[0] <= last - 4; hand[0]++)
        {
            for (hand[1] = hand[0] + 1; hand[1] <= last - 3; hand[1]++)
            {
                for (hand[2] = hand[1] + 1; hand[2] <= last - 2; hand[2]++)
                {
                    for (hand[3] = hand[2] + 1; hand[3] <= last - 1; hand[3]++)
                    {
                        for (hand[4] = hand[3] + 1; hand[4] <= last; hand[4]++)
                        {
                            var coins = pay(hand);
                            if (coins != 0)
                            {
                                sums.Add(hand, coins, index);
                            }
                        }
                    }
                }
            }
        }

        return sums;
    }

    /// <summary>The summed pay of the final hands that contain these codes (any order, no repeats).</summary>
    public long Sum(ReadOnlySpan<int> held)
    {
        if (held.Length == 0)
        {
            return everyHand;
        }

        Span<int> ascending = stackalloc int[held.Length];
        held.CopyTo(ascending);
        ascending.Sort();
        return bySize[held.Length][Combinations.IndexOfSorted(ascending)];
    }

    /// <summary>Expected coins per coin bet after holding these codes and drawing the rest.</summary>
    public double Expected(ReadOnlySpan<int> held) => (double)Sum(held) / Combinations.DrawsFor(held.Length);

    /// <summary>Expected coins per coin bet of holding the given displayed positions of a first deal.</summary>
    public double Expected(ReadOnlySpan<int> deal, int positions)
    {
        Span<int> held = stackalloc int[CardCodes.HandSize];
        var count = 0;
        for (var i = 0; i < deal.Length; i++)
        {
            if ((positions & (1 << i)) != 0)
            {
                held[count++] = deal[i];
            }
        }

        return Expected(held[..count]);
    }

    /// <summary>The hold of the 32 with the highest expected return; of equal ones, the first in the order of the sorted deal's subsets.</summary>
    public HoldChoice Best(ReadOnlySpan<int> deal)
    {
        if (!CardCodes.IsHand(deal))
        {
            throw new ArgumentException("a deal is five different codes from 0 to 52", nameof(deal));
        }

        // Sort once, remembering where each card is shown; every hold is then a subset of the sorted deal.
        Span<int> order = stackalloc int[CardCodes.HandSize];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        for (var i = 1; i < order.Length; i++)
        {
            for (var j = i; j > 0 && deal[order[j]] < deal[order[j - 1]]; j--)
            {
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
            }
        }

        Span<int> index = stackalloc int[AllHolds];
        index[0] = 0;
        var best = new HoldChoice(0, (double)everyHand / Combinations.DrawsFor(0));
        for (var mask = 1; mask < AllHolds; mask++)
        {
            var top = TopBit[mask];
            var size = Size[mask];
            index[mask] = index[mask ^ (1 << top)] + Combinations.Choose(deal[order[top]], size);
            var expected = (double)bySize[size][index[mask]] / Combinations.DrawsFor(size);
            if (expected > best.Expected)
            {
                best = new HoldChoice(DisplayedMask(mask, order), expected);
            }
        }

        return best;
    }

    private static int DisplayedMask(int sortedMask, ReadOnlySpan<int> order)
    {
        var displayed = 0;
        for (var i = 0; i < order.Length; i++)
        {
            if ((sortedMask & (1 << i)) != 0)
            {
                displayed |= 1 << order[i];
            }
        }

        return displayed;
    }

    private void Add(ReadOnlySpan<int> ascending, int coins, Span<int> index)
    {
        everyHand += coins;
        for (var mask = 1; mask < AllHolds; mask++)
        {
            // The highest card of a subset is its last, so its term is C(code, size of the subset).
            var top = TopBit[mask];
            var size = Size[mask];
            index[mask] = index[mask ^ (1 << top)] + Combinations.Choose(ascending[top], size);
            bySize[size][index[mask]] += coins;
        }
    }
}
