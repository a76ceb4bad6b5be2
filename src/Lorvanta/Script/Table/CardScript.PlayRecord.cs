using Lorvanta.Analysis;

namespace Lorvanta.Script;

/// <summary>
/// The player's figures (see PlayRecord): each settled hand is logged and counted, and valued against the best hold
/// once the coach's sums are there. The table builds them only for the coach and the mistake warning (off the main
/// thread); the window builds them once it is up, and the statistics screen when it opens, so hands settled before
/// are valued then, from the log.
/// </summary>
public sealed partial class CardScript
{
    private void StartPlayRecord()
    {
        coachSums ??= Engine.PerGame.Get<CoachSums>().IfBuilt;
        ValueWaitingHands();
    }

    private void RecordPlay(HandRecord hand)
    {
        // The credit the deal took the stake from: what it holds now, with the stake back.
        PlayRecord.AddHand(PlayerPrefs, hand, Coins.Add(PlayerPrefs.GetInt(PrefKeys.Kredit), hand.Bet), coachSums);
    }

    private void ValueWaitingHands()
    {
        if (coachSums is { } sums)
        {
            PlayRecord.ValueWaiting(PlayerPrefs, sums);
        }
    }
}
