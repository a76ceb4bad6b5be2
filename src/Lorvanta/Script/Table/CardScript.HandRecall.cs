namespace Lorvanta.Script;

/// <summary>
/// Each hand played goes into the recall when its final hand is settled, the one place a hand ends, so a hand
/// is kept once however it was dealt. What was dealt and held is taken at the draw, before the cards change,
/// and kept in the store too, so a draw the game resumes after a relaunch still knows them.
/// </summary>
public sealed partial class CardScript
{
    private RecallPanel? recall;

    // The hand stored at the draw with the text it was stored as: at its settlement the record is taken from here
    // while the store still holds that very text, and read back from the store otherwise (after a relaunch).
    private (string Text, HandRecord Hand)? drawingKept;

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

    /// <summary>At the draw: the dealt cards, the holds and the coach's best hold, stored as a hand not yet finished.</summary>
    private void RememberDealForRecall()
    {
        int[] dealt = [.. cards];
        if (!CardCodes.IsHand(dealt))
        {
            PlayerPrefs.SetString(PrefKeys.RecallDrawing, "");
            return;
        }

        var held = 0;
        for (var position = 1; position <= Positions; position++)
        {
            held |= HoldFlag(position) == 1 ? 1 << (position - 1) : 0;
        }

        BestHold? best = null;
        if (coaching && coachSums is { } sums)
        {
            var choice = sums.Best(dealt);
            best = new BestHold(choice.Positions, choice.Expected, sums.Expected(dealt, held));
        }

        var drawing = new HandRecord(dealt, held, dealt, null, 0, ulogigre, best);
        var text = drawing.Format();
        drawingKept = (text, drawing);
        PlayerPrefs.SetString(PrefKeys.RecallDrawing, text);
    }

    /// <summary>The hand stored at the draw, as the store holds it now; null when it holds none.</summary>
    private HandRecord? StoredDrawing()
    {
        var text = PlayerPrefs.GetString(PrefKeys.RecallDrawing);
        return drawingKept is { } kept && ReferenceEquals(kept.Text, text) ? kept.Hand : HandRecord.Parse(text);
    }

    /// <summary>After the draw's settlement: the hand, with its final cards and what it paid, goes to the front of the recall.</summary>
    private void RecordFinalHand()
    {
        int[] final = [.. cards];
        if (gambliranje != 1 || StoredDrawing() is not { } drawing || !CardCodes.IsHand(final))
        {
            return;
        }

        PlayerPrefs.SetString(PrefKeys.RecallDrawing, "");
        var won = storedThisHand is { } hand ? Amount(Row(hand)) : 0;
        var played = drawing with { Final = final, Hand = storedThisHand, Won = won };
        HandRecall.Push(PlayerPrefs, played);
        RecordPlay(played);
    }
}
