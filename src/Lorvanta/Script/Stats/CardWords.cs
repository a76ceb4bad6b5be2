namespace Lorvanta.Script;

/// <summary>Cards as words: "Q♣", "10♠", "Jo" on screen; "Qc", "10s", "Jo" in a file a spreadsheet reads.</summary>
public static class CardWords
{
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    // By suit as the card codes number them: clubs, diamonds, hearts, spades.
    private static readonly string[] Symbols = ["♣", "♦", "♥", "♠"];
    private static readonly string[] Letters = ["c", "d", "h", "s"];

    public static string Shown(int code) => code == CardCodes.Joker ? "Jo" : Ranks[CardCodes.RankOf(code)] + Symbols[CardCodes.SuitOf(code)];

    public static string Plain(int code) => code == CardCodes.Joker ? "Jo" : Ranks[CardCodes.RankOf(code)] + Letters[CardCodes.SuitOf(code)];

    /// <summary>The cards at the positions set in the mask (bit p-1 for position p), left to right.</summary>
    public static IEnumerable<int> Held(int[] cards, int positions) =>
        Enumerable.Range(0, cards.Length).Where(i => (positions & (1 << i)) != 0).Select(i => cards[i]);
}
