namespace Lorvanta.Script;

/// <summary>The bet ladder, the paytable texts, the balance display and the interstitial cadence.</summary>
public sealed partial class CardScript
{
    private const int BetStep = 10;
    private const int InterstitialEvery = 14;

    // The bet the paytable texts show; none before the first fill.
    private int? paytableBet;

    /// <summary>Raises the bet (povećaj ulog) one step up the ladder, between games only.</summary>
    public void povecajulog()
    {
        PlayIfSoundOn("klik");
        if (z != 0)
        {
            return;
        }

        var raised = ulogpocetni + BetStep;
        if (raised == 110)
        {
            raised = 1000;
        }

        if (raised > 1000)
        {
            raised = 10000;
        }

        SetBet(raised);
    }

    /// <summary>Lowers the bet (smanji ulog) one step down the ladder, between games only.</summary>
    public void smanjiulog()
    {
        PlayIfSoundOn("klik");
        if (z != 0)
        {
            return;
        }

        var lowered = Math.Max(ulogpocetni - BetStep, BetStep);
        if (lowered is >= 900 and <= 1000)
        {
            lowered = 100;
        }
        else if (lowered is >= 9000 and <= 10000)
        {
            lowered = 1000;
        }

        SetBet(lowered);
    }

    /// <summary>Shows the stored credit balance.</summary>
    public void SetCoins()
    {
        preostalo_novcica = PlayerPrefs.GetInt(PrefKeys.Kredit);
        stanje.Text = Digits(preostalo_novcica);
    }

    private void SetBet(int bet)
    {
        if ((InPlayStage)PlayerPrefs.GetInt(InPlayKeys.Stage) != InPlayStage.None)
        {
            // A hand recalled after a relaunch then shows this bet, as the table did, not the stake its deal took.
            PlayerPrefs.SetInt(InPlayKeys.BetChosen, 1);
        }

        ulogpocetni = bet;
        PlayerPrefs.SetInt(PrefKeys.Ulogpocetni, bet);
        ulogtxt.Text = Digits(bet);
        FillPaytable(PaytableBetFor(bet));
        ShowNextStake();
    }

    /// <summary>The paytable shows what the next deal would pay: it stakes the whole credit when that is less than the bet.</summary>
    private int PaytableBetFor(int bet) => preostalo_novcica > 0 ? Math.Min(bet, preostalo_novcica) : bet;

    private void FillPaytable(int bet)
    {
        // Only this method writes the paytable texts, so a bet they already show needs no new texts.
        if (paytableBet == bet)
        {
            return;
        }

        paytableBet = bet;
        foreach (var row in WinRows)
        {
            row.PaytableText.Text = Digits(bet * row.Rule.Multiplier);
        }
    }

    private void CountDealForInterstitial()
    {
        reklama++;
        PlayerPrefs.SetInt(PrefKeys.Reklama, reklama);
        if (reklama != InterstitialEvery)
        {
            return;
        }

        reklama = 0;
        PlayerPrefs.SetInt(PrefKeys.Reklama, 0);
        if (PlayerPrefs.GetInt(PrefKeys.AdsRemove) == 0)
        {
            // With none loaded nothing shows, and this turn of the cadence is spent.
            AdManager.Live(Engine)?.ShowInterstitial();
        }
    }
}
