using Lorvanta.Script;

namespace Lorvanta.Analysis;

/// <summary>
/// A fast pay of final hands from a slow one: what a hand pays depends only on its ranks, the joker and whether
/// its cards share one suit, so the slow rule is asked once per such shape and remembered.
/// </summary>
public sealed class PaysByShape
{
    private const int Digits = 14;
    private const int Unknown = -1;

    private readonly FinalHandPay slow;
    private readonly int[] known = Enumerable.Repeat(Unknown, Pow(Digits, CardCodes.HandSize) * 2).ToArray();

    public PaysByShape(FinalHandPay slow)
    {
        this.slow = slow ?? throw new ArgumentNullException(nameof(slow));
    }

    /// <summary>How many shapes the slow rule has been asked about.</summary>
    public int ShapesAsked { get; private set; }

    public int Pay(ReadOnlySpan<int> ascending)
    {
        var key = 0;
        var suit = -1;
        var oneSuit = 1;
        foreach (var code in ascending)
        {
            // The joker sorts first and counts as digit 0; real cards count by rank, one above it.
            key = (key * Digits) + (code == CardCodes.Joker ? 0 : CardCodes.RankOf(code) + 1);
            if (code == CardCodes.Joker)
            {
                continue;
            }

            if (suit >= 0 && CardCodes.SuitOf(code) != suit)
            {
                oneSuit = 0;
            }

            suit = CardCodes.SuitOf(code);
        }

        ref var pay = ref known[(key * 2) + oneSuit];
        if (pay == Unknown)
        {
            pay = slow(ascending);
            ShapesAsked++;
        }

        return pay;
    }

    private static int Pow(int value, int power) => power == 0 ? 1 : value * Pow(value, power - 1);
}
