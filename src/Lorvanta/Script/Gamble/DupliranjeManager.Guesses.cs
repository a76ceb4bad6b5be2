using static Lorvanta.Script.CardCodes;

namespace Lorvanta.Script;

/// <summary>The two guesses, their outcomes, the tenth card and its extra reward.</summary>
public sealed partial class DupliranjeManager
{
    private const int TenthCardPoints = 10;
    private const int JokerPoints = 20;
    private const int ExtraRewardPoints = 1000;
    private const int ExtraRewardCoins = 10000;

    // A win at the tenth card credits the stake; from then on it is shown but no longer at stake.
    private bool stakeCredited;

    private enum Outcome
    {
        Win,
        Loss,
        Tie,
    }

    /// <summary>Guess higher for the card of the current position.</summary>
    public void veca() => Guess(higher: true);

    /// <summary>Guess lower for the card of the current position.</summary>
    public void manja() => Guess(higher: false);

    /// <summary>
    /// Closes the tenth card's reward (COLLECT). Reaching the tenth card has already paid the reward and, on a win,
    /// the stake; this banks only what is still at stake and not yet credited, so nothing is paid twice.
    /// </summary>
    public void deljenje()
    {
        if (!Extranagrada.ActiveSelf)
        {
            return;
        }

        // A take-half under way moves its half first; the stake it leaves is what is banked here.
        FinishTransfer();
        brojacUvecanja = false;
        if (!stakeCredited)
        {
            StoreCredit(Coins.Add(iznoskredita, dobitakint));
            ShowCredit();
        }

        stakeCredited = true;
        dobitakint = 0;
        ShowStake(dobitakint);
        Extranagrada.SetActive(false);
        EndRun();
        KeepRun();
    }

    /// <summary>The seventh rank is a tie either way; the joker wins either way.</summary>
    private static Outcome Classify(int code, bool higher)
    {
        if (code == Joker)
        {
            return Outcome.Win;
        }

        if (IsTie(code))
        {
            return Outcome.Tie;
        }

        return (code >= FirstHighCode) == higher ? Outcome.Win : Outcome.Loss;
    }

    private static bool IsTie(int code) => code > LastLowCode && code < FirstHighCode;

    private void Guess(bool higher)
    {
        var n = kartazadupliranje;
        if (n < 1 || n > Positions)
        {
            return;
        }

        if (n == 1)
        {
            promo.SetActive(false);
        }

        var code = duplanje[n - 1];
        HistoryPush(code);
        HintPictures[n - 1].SetActive(false);
        HintButtons[n - 1].SetActive(false);
        if (n == Positions)
        {
            HelpBtn9.SetActive(false);
        }

        var outcome = Classify(code, higher);
        if (outcome == Outcome.Win)
        {
            PlayRecord.AddRightGuess(PlayerPrefs, tenth: n == Positions);
        }

        ShowVerdict(n, outcome);
        switch (outcome)
        {
            case Outcome.Loss:
                Lose(n);
                break;
            case Outcome.Win when n < Positions:
                Win(n, code, higher);
                break;
            case Outcome.Tie when n < Positions:
                prikazikarte();
                Advance(n);
                break;
            case Outcome.Win:
                WinTenth(code, higher);
                break;
            default:
                TieTenth(higher);
                break;
        }

        if (kartazadupliranje > Positions)
        {
            HideRunExtras();
        }

        KeepRun();
    }

    private void Win(int n, int code, bool higher)
    {
        PlayIfSoundOn(!higher && n == 6 ? "pobeda" : "pobeda1");
        prikazikarte();
        Advance(n);
        AddScore(code == Joker ? JokerPoints : n);
        var stake = dobitakint;
        if (code != Joker)
        {
            dobitakint = Coins.Times(stake, 2);
            StartCountUp(stake, dobitakint);
            return;
        }

        dobitakint = Coins.Times(stake, 4);
        if (!higher)
        {
            PlayIfSoundOn("pobeda1");
        }

        StartCountUp(Coins.Times(stake, 3), dobitakint);
    }

    private void Lose(int n)
    {
        if (n < Positions)
        {
            HintButtons[n].SetActive(false);
        }

        PlayIfSoundOn("promasaj");
        EndRun();
        prikazikarte();
        // A count-up still running from the previous win would otherwise bring the lost stake back.
        brojacUvecanja = false;
        dobitakint = 0;
        ShowStake(dobitakint);
    }

    private void WinTenth(int code, bool higher)
    {
        if (higher)
        {
            EndRun();
            prikazikarte();
            kartazadupliranje = Positions + 1;
            AddScore(TenthCardPoints);
            PlayIfSoundOn("pobeda");
            PayTenth(code);
        }
        else
        {
            prikazikarte();
            PlayIfSoundOn("pobeda1");
            if (code == Joker)
            {
                PlayIfSoundOn("pobeda1");
            }

            kartazadupliranje = Positions + 1;
            AddScore(TenthCardPoints);
            PayTenth(code);
            EndRun();
        }

        ExtraReward();
    }

    /// <summary>With guess higher the guess controls stay and do nothing; with guess lower the run ends unpaid.</summary>
    private void TieTenth(bool higher)
    {
        prikazikarte();
        kartazadupliranje = Positions + 1;
        if (!higher)
        {
            EndRun();
        }

        ExtraReward();
    }

    private void PayTenth(int code)
    {
        // The stake is set at once here; a count-up left from the ninth card must not overwrite it.
        brojacUvecanja = false;
        dobitakint = Coins.Times(dobitakint, code == Joker ? 4 : 2);
        ShowStake(dobitakint);
        StoreCredit(Coins.Add(iznoskredita, dobitakint));
        stakeCredited = true;
        ShowCredit();
    }

    /// <summary>Paid once, on reaching the tenth card; COLLECT only closes it (and banks a stake still at stake).</summary>
    private void ExtraReward()
    {
        uzmiScore = Coins.Add(PlayerPrefs.GetInt(PrefKeys.Score), ExtraRewardPoints);
        PlayerPrefs.SetInt(PrefKeys.Score, uzmiScore);
        // As a change on the stored balance, so coins a take-half has already shown in the credit are kept.
        StoreCredit(Coins.Add(iznoskredita, ExtraRewardCoins));
        // The panel says the reward is the player's, so the counters show it at once.
        ShowCredit();
        ShowScore();
        Extranagrada.SetActive(true);
    }

    private void Advance(int n)
    {
        kartazadupliranje = n + 1;
        PositionMarks[n].SetActive(true);
    }

    private void AddScore(int points)
    {
        uzmiScore = Coins.Add(uzmiScore, points);
        PlayerPrefs.SetInt(PrefKeys.Score, uzmiScore);
        ShowScore();
    }

    /// <summary>Turns the card of the current position face up.</summary>
    private void prikazikarte()
    {
        var n = kartazadupliranje;
        if (n >= 1 && n <= Positions)
        {
            CardButtons[n - 1].Picture = FaceOf(duplanje[n - 1]);
            KeepPlayed(n);
        }
    }

    /// <summary>The run is over: only the way back to the table is left.</summary>
    private void EndRun()
    {
        runOver = true;
        GOmanja.SetActive(false);
        GOveca.SetActive(false);
        GOpola.SetActive(false);
        GOdeli.SetActive(true);
        HideRunExtras();
    }
}
