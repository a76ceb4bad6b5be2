using System.Globalization;

namespace Lorvanta.Script;

/// <summary>
/// One hand as the hand log keeps it: the dealt cards, the positions held (bit p-1 for position p), the final
/// cards, the hand paid (null for none), the coins won, the bet, the credit before the deal, and the coins the
/// adverts had given by then (so the plot's line of best play rises with them too). Kept short, since the log
/// holds thousands: the ten cards, the holds and the hand as one letter each, then four numbers,
/// "AbcdeZfghijB,100,0,4500,0".
/// </summary>
public readonly record struct LoggedHand(int[] Dealt, int Held, int[] Final, PayingHand? Hand, int Won, int Bet, int CreditBefore, int AdvertCoins)
{
    // One letter per card code 0 to 52, and per holds 0 to 31.
    private const string Letters = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopq";
    private const int LetterCount = (2 * CardCodes.HandSize) + 2;

    /// <summary>The hand as the log writes it.</summary>
    public string Format()
    {
        Span<char> letters = stackalloc char[LetterCount];
        for (var i = 0; i < CardCodes.HandSize; i++)
        {
            letters[i] = Letters[Dealt[i]];
            letters[CardCodes.HandSize + 1 + i] = Letters[Final[i]];
        }

        letters[CardCodes.HandSize] = Letters[Held];
        letters[LetterCount - 1] = Letters[Hand is { } paid ? (int)paid + 1 : 0];
        return string.Create(CultureInfo.InvariantCulture, stackalloc char[64], $"{letters},{Won},{Bet},{CreditBefore},{AdvertCoins}");
    }

    /// <summary>The hand a piece of the log holds; null for one that is not a hand (cut short, damaged).</summary>
    public static LoggedHand? Parse(ReadOnlySpan<char> text)
    {
        if (text.Length < LetterCount + 8 || text[LetterCount] != ',')
        {
            return null;
        }

        var dealt = new int[CardCodes.HandSize];
        var final = new int[CardCodes.HandSize];
        for (var i = 0; i < CardCodes.HandSize; i++)
        {
            dealt[i] = Letters.IndexOf(text[i], StringComparison.Ordinal);
            final[i] = Letters.IndexOf(text[CardCodes.HandSize + 1 + i], StringComparison.Ordinal);
        }

        var held = Letters.IndexOf(text[CardCodes.HandSize], StringComparison.Ordinal);
        var hand = Letters.IndexOf(text[LetterCount - 1], StringComparison.Ordinal);
        if (!CardCodes.IsHand(dealt) || !CardCodes.IsHand(final) || held is < 0 or >= 32 || hand < 0 || hand > PayingHands.All.Count)
        {
            return null;
        }

        Span<int> numbers = stackalloc int[4];
        var rest = text[(LetterCount + 1)..];
        for (var i = 0; i < numbers.Length; i++)
        {
            var comma = rest.IndexOf(',');
            var part = i == numbers.Length - 1 ? rest : comma < 0 ? [] : rest[..comma];
            if ((i < numbers.Length - 1 && comma < 0) || !int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }

            rest = comma < 0 ? [] : rest[(comma + 1)..];
        }

        return new LoggedHand(dealt, held, final, hand == 0 ? null : (PayingHand)(hand - 1), numbers[0], numbers[1], numbers[2], numbers[3]);
    }
}
