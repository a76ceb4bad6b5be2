using static Lorvanta.Script.CardCodes;

namespace Lorvanta.Script;

/// <summary>The ranks that two or more real cards of a hand share: how many, the highest in the scan order, and whether each is only a pair.</summary>
internal readonly record struct PairedRanks(int Mask, int Count, int Highest, bool OnlyPairs)
{
    public static PairedRanks Of(ReadOnlySpan<int> counts)
    {
        var mask = 0;
        var count = 0;
        var highest = -1;
        var onlyPairs = true;
        for (var rank = 0; rank < RankCount; rank++)
        {
            if (counts[rank] < 2)
            {
                continue;
            }

            mask |= 1 << rank;
            count++;
            highest = rank;
            onlyPairs &= counts[rank] == 2;
        }

        return new PairedRanks(mask, count, highest, onlyPairs);
    }

    public bool Has(int rank) => (Mask & (1 << rank)) != 0;
}
