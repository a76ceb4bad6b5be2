using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>How the gamble screen shows a guess's outcome: one mark on the card just played, green, red or plain for a tie.</summary>
public sealed partial class DupliranjeManager
{
    /// <summary>Puts the outcome's mark over card n in place of its position frame; earlier marks and frames go, so none pile up.</summary>
    private void ShowVerdict(int n, Outcome outcome)
    {
        var position = PositionMarks[n - 1];
        position.SetActive(false);
        var card = position.Bounds;
        var shown = outcome switch
        {
            Outcome.Win => rightGuess,
            Outcome.Loss => wrongGuess,
            _ => tieGuess,
        };
        foreach (var mark in (Node[])[rightGuess, wrongGuess, tieGuess])
        {
            mark.SetActive(ReferenceEquals(mark, shown));
        }

        // The mark's frame sits where the position's own frame does; its word sits in the hint row above.
        shown.MoveTo(card.X, shown.Bounds.Y);
    }

    /// <summary>Once the run is over, hints and the free look have nothing left to show.</summary>
    private void HideRunExtras()
    {
        foreach (var hint in HintButtons)
        {
            hint.SetActive(false);
        }

        promo.SetActive(false);
    }
}
