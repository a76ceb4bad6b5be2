using static Lorvanta.Script.CardCodes;

namespace Lorvanta.Script;

/// <summary>Ranks and suits of card codes and the sorted-hand facts the evaluation stages share.</summary>
public sealed partial class CardScript
{
    /// <summary>The joker sorts first, so the hand has it exactly when the lowest code is 0.</summary>
    private bool HasJoker => kartica[0] == Joker;

    private static bool IsHighRank(int rank) => rank == Ace || rank >= Jack;

    private static bool IsCourt(int rank) => rank >= Jack;

    // Reused by every evaluation: counting ranks allocates nothing.
    private readonly int[] rankCounts = new int[RankCount];

    /// <summary>How many real cards of the sorted hand carry each rank; valid until the next count.</summary>
    private int[] RankCounts()
    {
        var counts = rankCounts;
        Array.Clear(counts);
        foreach (var code in kartica)
        {
            if (code != Joker)
            {
                counts[RankOf(code)]++;
            }
        }

        return counts;
    }

    /// <summary>Sorted positions (1 = lowest code) of the cards of one rank, with the joker first when asked.</summary>
    private int HoldMaskOfRank(int rank, bool withJoker)
    {
        var mask = withJoker && HasJoker ? 1 : 0;
        for (var index = 0; index < kartica.Length; index++)
        {
            if (kartica[index] != Joker && RankOf(kartica[index]) == rank)
            {
                mask |= 1 << index;
            }
        }

        return mask;
    }

    /// <summary>True when the cards at the given sorted positions share one suit, the joker matching any.</summary>
    private bool SameSuit(ReadOnlySpan<int> sortedPositions)
    {
        var suit = -1;
        foreach (var position in sortedPositions)
        {
            var code = kartica[position - 1];
            if (code == Joker)
            {
                continue;
            }

            if (suit >= 0 && SuitOf(code) != suit)
            {
                return false;
            }

            suit = SuitOf(code);
        }

        return true;
    }

    /// <summary>The run of five ranks starting at the lowest rank given (9 = ten to ace) that the hand forms, the joker filling one gap.</summary>
    private bool FormsRun(int lowest)
    {
        Span<bool> seen = stackalloc bool[RankCount];
        foreach (var code in kartica)
        {
            if (code == Joker)
            {
                continue;
            }

            var rank = RankOf(code);
            // The ace also stands above the king, in the run from ten.
            var place = rank == Ace && lowest == 9 ? RankCount : rank;
            if (place < lowest || place > lowest + 4 || seen[rank])
            {
                return false;
            }

            seen[rank] = true;
        }

        return true;
    }
}
