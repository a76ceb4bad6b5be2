using System.Globalization;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The RECALL panel, on the table (from its settings) and on the statistics screen: the last hands played, newest
/// first, in the layout's rows recallRow1 to recallRow10 (their parts named recall1Dealt1, recall1Held1, ...): the
/// dealt cards with the held ones framed, the final cards, the hand paid and its coins, the bet, and the coach's
/// best hold when the coach was on for it.
/// </summary>
public sealed class RecallPanel(Node panel, Node empty)
{
    private static readonly string[] ShownNames =
    [
        "JACKS OR BETTER", "TWO PAIRS", "THREE OF A KIND", "STRAIGHT", "FLUSH", "FULL HOUSE", "FOUR OF A KIND",
        "STRAIGHT FLUSH", "ROYAL FLUSH", "FIVE OF A KIND",
    ];

    /// <summary>Fills the rows from the store and shows the panel.</summary>
    public void Open(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var hands = HandRecall.Read(prefs);
        var fourColours = prefs.GetInt(PrefKeys.FourColours) == 1;
        for (var row = 1; row <= HandRecall.Slots; row++)
        {
            Part($"recallRow{row}").SetActive(row <= hands.Count);
            if (row <= hands.Count)
            {
                Fill(row, hands[row - 1], fourColours);
            }
        }

        empty.SetActive(hands.Count == 0);
        panel.SetActive(true);
    }

    private void Fill(int row, HandRecord hand, bool fourColours)
    {
        for (var position = 1; position <= CardCodes.HandSize; position++)
        {
            Part($"recall{row}Dealt{position}").Picture = CardFaces.Of(hand.Dealt[position - 1], fourColours);
            Part($"recall{row}Held{position}").SetActive(hand.IsHeld(position));
            Part($"recall{row}Final{position}").Picture = CardFaces.Of(hand.Final[position - 1], fourColours);
        }

        Part($"recall{row}Hand").Text = hand.Hand is { } paid
            ? string.Create(CultureInfo.InvariantCulture, $"{ShownNames[(int)paid]}  +{hand.Won}")
            : "NO WIN";
        Part($"recall{row}Bet").Text = string.Create(CultureInfo.InvariantCulture, $"BET {hand.Bet}") + (hand.Best is { } best ? "   " + BestText(best) : "");
    }

    /// <summary>"BEST HOLD 1 4 5: 1.53 A COIN (YOURS 0.69)"; "BEST DRAW FIVE: ..." when holding nothing was best.</summary>
    private static string BestText(BestHold best)
    {
        var held = Enumerable.Range(1, CardCodes.HandSize).Where(position => (best.Positions & (1 << (position - 1))) != 0).ToList();
        var hold = held.Count == 0 ? "DRAW FIVE" : "HOLD " + string.Join(' ', held);
        return string.Create(CultureInfo.InvariantCulture, $"BEST {hold}: {best.Worth:F2} A COIN (YOURS {best.PlayersWorth:F2})");
    }

    private Node Part(string name) =>
        panel.SelfAndDescendants().FirstOrDefault(node => node.Name == name)
        ?? throw new InvalidOperationException($"the recall panel has no node '{name}'");
}
