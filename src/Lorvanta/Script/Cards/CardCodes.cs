namespace Lorvanta.Script;

/// <summary>
/// Card codes, the one numbering every screen and the card art share: 0 the joker, 1 to 52 the standard cards,
/// code k of rank (k-1)/4 and suit (k-1)%4 (clubs, diamonds, hearts, spades), and their picture names.
/// </summary>
public static class CardCodes
{
    public const int Joker = 0;
    public const int HighestCode = 52;

    /// <summary>All codes, the joker included, and the cards of a hand.</summary>
    public const int Count = 53;
    public const int HandSize = 5;

    /// <summary>Ranks: 0 ace, 1 two, ..., 9 ten, 10 jack, 11 queen, 12 king.</summary>
    public const int Ace = 0;
    public const int Jack = 10;
    public const int King = 12;
    public const int RankCount = 13;

    /// <summary>On the gamble the four sevens (codes 25 to 28) tie: up to 24 is low, from 29 high.</summary>
    public const int LastLowCode = 24;
    public const int FirstHighCode = 29;

    /// <summary>Picture numbers beyond the faces: the joker and the blue, black and red backs.</summary>
    public const int JokerPicture = 54;
    public const int BlueBackPicture = 53;
    public const int BlackBackPicture = 55;
    public const int RedBackPicture = 56;

    public const string PicturePrefix = "Image";

    /// <summary>The faces of the four-colour deck: FourColourImage1 to FourColourImage52, numbered as the faces.</summary>
    public const string FourColourPrefix = "FourColourImage";

    public static int RankOf(int code) => (code - 1) / 4;

    public static int SuitOf(int code) => (code - 1) % 4;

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

    /// <summary>The picture number of a code's face: Image1 to Image52 for the standard cards, Image54 for the joker.</summary>
    public static int PictureOf(int code) => code == Joker ? JokerPicture : code;
}
