namespace Lorvanta.Desktop.Art;

public enum Suit
{
    Clubs,
    Diamonds,
    Hearts,
    Spades,
}

/// <summary>What a card picture shows. Code k (1..52) has rank (k-1)/4 and suit (k-1)%4 in the fixed order clubs, diamonds, hearts, spades.</summary>
public readonly record struct CardFace(string Rank, Suit Suit)
{
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    public bool IsRed => Suit is Suit.Hearts or Suit.Diamonds;

    public bool IsCourt => Rank is "J" or "Q" or "K";

    public static CardFace OfCode(int code)
    {
        if (code is < 1 or > 52)
        {
            throw new ArgumentOutOfRangeException(nameof(code), code, "standard card codes run from 1 to 52");
        }

        return new CardFace(Ranks[(code - 1) / 4], (Suit)((code - 1) % 4));
    }
}
