/*
 * Turns a standard card code into rank and suit, with simple tests on the result; OfCode rejects
 * codes outside 1 to 52 before any lookup.
 */
using Lorvanta.Script;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// OfCode casts a suit number straight to this enum, so the order of members decides which suit a
/// code gets.
/// </summary>
public enum Suit
{
    Clubs,
    Diamonds,
    Hearts,
    Spades,
}

/// <summary>What a card picture shows: the rank and suit of a standard card code.</summary>
public readonly record struct CardFace(string Rank, Suit Suit)
{
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    public bool IsRed => Suit is Suit.Hearts or Suit.Diamonds;

    public bool IsCourt => Rank is "J" or "Q" or "K";

    public static CardFace OfCode(int code)
    {
        if (code is < 1 or > CardCodes.HighestCode)
        {
            throw new ArgumentOutOfRangeException(nameof(code), code, "standard card codes run from 1 to 52");
        }

        return new CardFace(Ranks[CardCodes.RankOf(code)], (Suit)CardCodes.SuitOf(code));
    }
}
