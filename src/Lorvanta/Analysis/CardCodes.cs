namespace Lorvanta.Analysis;

/// <summary>The 53 card codes as the table deals them: 0 the joker, then four codes per rank from the ace up.</summary>
public static class CardCodes
{
    public const int Count = 53;
    public const int Joker = 0;
    public const int HandSize = 5;

    /// <summary>0 ace, 1 two, ..., 9 ten, 10 jack, 11 queen, 12 king.</summary>
    public static int Rank(int code) => (code - 1) / 4;

    public static int Suit(int code) => (code - 1) % 4;

    public static int Code(int rank, int suit) => (rank * 4) + suit + 1;

    /// <summary>True for five different codes of the 53.</summary>
    public static bool IsHand(ReadOnlySpan<int> codes)
    {
        if (codes.Length != HandSize)
        {
            return false;
        }

        for (var i = 0; i < codes.Length; i++)
        {
            if (codes[i] is < 0 or >= Count)
            {
                return false;
            }

            for (var j = 0; j < i; j++)
            {
                if (codes[i] == codes[j])
                {
                    return false;
                }
            }
        }

        return true;
    }
}
