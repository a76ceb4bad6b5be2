using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>Short names of card codes for messages: "Ah", "Tc", "Jo" for the joker; suits in code order clubs, diamonds, hearts, spades.</summary>
internal static class CardNames
{
    private const string Ranks = "A23456789TJQK";
    private const string Suits = "cdhs";

    public static string Of(int code) =>
        code == CardCodes.Joker ? "Jo" : $"{Ranks[CardCodes.RankOf(code)]}{Suits[CardCodes.SuitOf(code)]}";

    public static string Of(ReadOnlySpan<int> codes)
    {
        var names = new string[codes.Length];
        for (var i = 0; i < codes.Length; i++)
        {
            names[i] = $"{Of(codes[i])} ({codes[i]})";
        }

        return string.Join(' ', names);
    }
}
