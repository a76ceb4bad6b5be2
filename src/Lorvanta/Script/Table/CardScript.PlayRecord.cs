using Lorvanta.Analysis;

namespace Lorvanta.Script;

/// <summary>
/// The player's figures (see PlayRecord): each settled hand is logged and counted, and valued against the best hold
/// once the coach's sums are there. They are built off the main thread, as for the coach: for the coach and the
/// mistake warning, for the statistics screen, and as soon as a hand waits for its value where background work runs
/// beside the frames (the window). A script or the simulator, whose background work runs at once, builds them
/// only when asked; the hands it settles meanwhile wait in the log and are valued then.
/// </summary>
public sealed partial class CardScript
{
    private void StartPlayRecord()
    {
        coachSums ??= Engine.PerGame.Get<CoachSums>().IfBuilt;
        AskForSumsWhenHandsWait();
        ValueWaitingHands();
    }

    private void RecordPlay(HandRecord hand)
    {
        // The credit the deal took the stake from: what it holds now, with the stake back.
        PlayRecord.AddHand(PlayerPrefs, hand, Coins.Add(PlayerPrefs.GetInt(PrefKeys.Kredit), hand.Bet), coachSums);
        AskForSumsWhenHandsWait();
    }

    private void AskForSumsWhenHandsWait()
    {
        if (coachSums is null && Engine.Services.Background.RunsBesideTheFrames && PlayRecord.Waiting(PlayerPrefs) > 0)
        {
            PrepareCoach();
        }
    }

    private void ValueWaitingHands()
    {
        if (coachSums is { } sums)
        {
            PlayRecord.ValueWaiting(PlayerPrefs, sums);
        }
    }
}
