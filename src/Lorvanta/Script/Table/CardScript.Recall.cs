namespace Lorvanta.Script;

/// <summary>
/// Each hand played goes into the recall when its final hand is settled, the one place a hand ends, so a hand
/// is kept once however it was dealt. What was dealt and held is taken at the draw, before the cards change.
/// </summary>
public sealed partial class CardScript
{
    private RecallPanel? recall;
    private int[]? recallDealt;
    private int recallHeld;
    private BestHold? recallBest;

    /// <summary>Opens the recall of the last hands, over the settings panel it is opened from.</summary>
    public void recallon()
    {
        PlayIfSoundOn("klik");
        (recall ??= new RecallPanel(recallPanel, recallEmpty)).Open(PlayerPrefs);
    }

    /// <summary>Closes the recall.</summary>
    public void recalloff()
    {
        PlayIfSoundOn("klik");
        recallPanel.SetActive(false);
    }

    private void RememberDealForRecall()
    {
        int[] dealt = [karta1, karta2, karta3, karta4, karta5];
        recallDealt = CardCodes.IsHand(dealt) ? dealt : null;
        recallHeld = 0;
        for (var position = 1; position <= Positions; position++)
        {
            recallHeld |= HoldFlag(position) == 1 ? 1 << (position - 1) : 0;
        }

        recallBest = null;
        if (coaching && coachSums is { } sums && recallDealt is { } hand)
        {
            var best = sums.Best(hand);
            recallBest = new BestHold(best.Positions, best.Expected, sums.Expected(hand, recallHeld));
        }
    }

    private void RecordFinalHand()
    {
        int[] final = [karta1, karta2, karta3, karta4, karta5];
        if (gambliranje != 1 || recallDealt is not { } dealt || !CardCodes.IsHand(final))
        {
            return;
        }

        recallDealt = null;
        var won = storedThisHand is { } hand ? Amount(Row(hand)) : 0;
        HandRecall.Push(PlayerPrefs, new HandRecord(dealt, recallHeld, final, storedThisHand, won, ulogigre, recallBest));
    }
}
