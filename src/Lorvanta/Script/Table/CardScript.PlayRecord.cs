using Lorvanta.Analysis;

namespace Lorvanta.Script;

/// <summary>
/// The player's figures (see PlayRecord): each settled hand is logged and counted, and valued against the best hold
/// as soon as the coach's sums are there. The sums are built off the main thread, as for the coach: asked for when
/// the coach or the mistake warning needs them, or once enough hands wait for their value.
/// </summary>
public sealed partial class CardScript
{
    private void StartPlayRecord()
    {
        coachSums ??= Engine.PerGame.Get<CoachSums>().IfBuilt;
        if (PlayRecord.Waiting(PlayerPrefs) >= PlayRecord.WaitingBeforeValuing)
        {
            PrepareCoach();
        }

        ValueWaitingHands();
    }

    private void RecordPlay(HandRecord hand)
    {
        // The credit the deal took the stake from: what it holds now, with the stake back.
        PlayRecord.AddHand(PlayerPrefs, hand, Coins.Add(PlayerPrefs.GetInt(PrefKeys.Kredit), hand.Bet));
        ValueWaitingHands();
    }

    private void ValueWaitingHands()
    {
        if (coachSums is { } sums)
        {
            PlayRecord.ValueWaiting(PlayerPrefs, sums);
        }
    }
}
