namespace Lorvanta.Script;

/// <summary>
/// Each hand played goes into the recall when its final hand is settled, the one place a hand ends, so a hand
/// is kept once however it was dealt. What was dealt and held is taken at the draw, before the cards change,
/// and kept in the store too, so a draw the game resumes after a relaunch still knows them.
/// </summary>
public sealed partial class CardScript
{
    private RecallPanel? recall;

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
        int[] dealt = [karta1, karta2, karta3, karta4, karta5];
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

        PlayerPrefs.SetString(PrefKeys.RecallDrawing, new HandRecord(dealt, held, dealt, null, 0, ulogigre, best).Format());
    }

    /// <summary>After the draw's settlement: the hand, with its final cards and what it paid, goes to the front of the recall.</summary>
    private void RecordFinalHand()
    {
        int[] final = [karta1, karta2, karta3, karta4, karta5];
        if (gambliranje != 1 || HandRecord.Parse(PlayerPrefs.GetString(PrefKeys.RecallDrawing)) is not { } drawing || !CardCodes.IsHand(final))
        {
            return;
        }

        PlayerPrefs.SetString(PrefKeys.RecallDrawing, "");
        var won = storedThisHand is { } hand ? Amount(Row(hand)) : 0;
        HandRecall.Push(PlayerPrefs, drawing with { Final = final, Hand = storedThisHand, Won = won });
    }
}
