using System.Numerics;
using Lorvanta.Script;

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
    /// <remarks>
    /// The pay is asked once per hand, in order, from one thread; the sums are then added up on every core,
    /// each worker into its own tables, by the highest card of the hands it takes.
    /// </remarks>
    public static HoldSums Build(FinalHandPay pay)
    {
        ArgumentNullException.ThrowIfNull(pay);
        var pays = PayOfEveryHand(pay);
        var sums = new HoldSums();
        var gate = new object();
        Parallel.For(
            CardCodes.HandSize - 1,
            CardCodes.Count,
            () => new HoldSums(),
            (highest, _, partial) =>
            {
                partial.AddHandsTopped(highest, pays);
                return partial;
            },
            partial =>
            {
                lock (gate)
                {
                    sums.Merge(partial);
                }
            });
        return sums;
    }

    /// <summary>The same sums on the calling thread alone, in one set of tables: for a build behind a running game.</summary>
    public static HoldSums BuildOnOneThread(FinalHandPay pay)
    {
        ArgumentNullException.ThrowIfNull(pay);
        var pays = PayOfEveryHand(pay);
        var sums = new HoldSums();
        for (var highest = CardCodes.HandSize - 1; highest < CardCodes.Count; highest++)
        {
            sums.AddHandsTopped(highest, pays);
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

    /// <summary>The pay of every final hand, by the hand's combination index.</summary>
    private static ushort[] PayOfEveryHand(FinalHandPay pay)
    {
        var pays = new ushort[Combinations.Choose(CardCodes.Count, CardCodes.HandSize)];
        Span<int> hand = stackalloc int[CardCodes.HandSize];
        for (hand[4] = 4; hand[4] < CardCodes.Count; hand[4]++)
        {
            for (hand[3] = 3; hand[3] < hand[4]; hand[3]++)
            {
                for (hand[2] = 2; hand[2] < hand[3]; hand[2]++)
                {
                    for (hand[1] = 1; hand[1] < hand[2]; hand[1]++)
                    {
                        for (hand[0] = 0; hand[0] < hand[1]; hand[0]++)
                        {
                            pays[Combinations.IndexOfSorted(hand)] = checked((ushort)pay(hand));
                        }
                    }
                }
            }
        }

        return pays;
    }

    /// <summary>Adds the hands whose highest card is the code given.</summary>
    private void AddHandsTopped(int highest, ushort[] pays)
    {
        Span<int> hand = stackalloc int[CardCodes.HandSize];
        Span<int> index = stackalloc int[AllHolds];
        index[0] = 0;
        hand[4] = highest;
        for (hand[3] = 3; hand[3] < highest; hand[3]++)
        {
            for (hand[2] = 2; hand[2] < hand[3]; hand[2]++)
            {
                for (hand[1] = 1; hand[1] < hand[2]; hand[1]++)
                {
                    for (hand[0] = 0; hand[0] < hand[1]; hand[0]++)
                    {
                        var coins = pays[Combinations.IndexOfSorted(hand)];
                        if (coins != 0)
                        {
                            Add(hand, coins, index);
                        }
                    }
                }
            }
        }
    }

    private void Merge(HoldSums other)
    {
        everyHand += other.everyHand;
        for (var size = 1; size < bySize.Length; size++)
        {
            var into = bySize[size];
            var from = other.bySize[size];
            for (var i = 0; i < into.Length; i++)
            {
                into[i] += from[i];
            }
        }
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
