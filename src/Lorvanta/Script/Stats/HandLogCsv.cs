using System.Globalization;
using System.Text;
using Lorvanta.Analysis;

namespace Lorvanta.Script;

/// <summary>
/// The hand log as CSV, one hand a row, oldest first: its number, the dealt cards, the positions held, the final
/// cards, the hand paid, the bet, the coins paid, the best hold's positions and its worth, and the worth of the hold
/// played, both in coins per coin bet. Cards are written "Qc", "10s", "Jo"; positions "1 4 5".
/// </summary>
public static class HandLogCsv
{
    public const string FileName = "hand-log.csv";
    public const string Header = "hand,dealt,held,final,paid_hand,bet,paid,best_hold,best_worth,your_hold_worth";

    public static string Write(IReadOnlyList<(int Number, LoggedHand Hand)> hands, HoldSums sums)
    {
        ArgumentNullException.ThrowIfNull(hands);
        ArgumentNullException.ThrowIfNull(sums);
        var csv = new StringBuilder((hands.Count + 1) * 96);
        csv.Append(Header).Append('\n');
        foreach (var (number, hand) in hands)
        {
            var best = sums.Best(hand.Dealt);
            var paid = hand.Hand is { } won ? PayingHands.Of(won).Name : "";
            csv.Append(CultureInfo.InvariantCulture, $"{number + 1},{Cards(hand.Dealt)},{Positions(hand.Held)},{Cards(hand.Final)},{paid},{hand.Bet},{hand.Won},")
                .Append(CultureInfo.InvariantCulture, $"{Positions(best.Positions)},{best.Expected:F4},{sums.Expected(hand.Dealt, hand.Held):F4}\n");
        }

        return csv.ToString();
    }

    private static string Cards(int[] codes) => string.Join(' ', codes.Select(CardWords.Plain));

    private static string Positions(int mask) =>
        string.Join(' ', Enumerable.Range(1, CardCodes.HandSize).Where(position => (mask & (1 << (position - 1))) != 0));
}
