namespace Lorvanta.Script;

/// <summary>One game on the table: the deal, the hold toggles, the draw and the way to the gamble screen.</summary>
public sealed partial class CardScript
{
    /// <summary>Deal (deli): takes the bet from the credit and deals the first five cards.</summary>
    public void deli()
    {
        PlayerPrefs.SetInt(PrefKeys.Deljenje, Coins.Add(PlayerPrefs.GetInt(PrefKeys.Deljenje), 1));
        HideCoach();
        Array.Clear(shown);
        PlayerPrefs.SetInt(PrefKeys.Zadrzi_1, 0);
        PlayerPrefs.SetInt(PrefKeys.Nemapogodka, 1);
        PlayerPrefs.SetInt(PrefKeys.Zadrzi, 1);
        PlayIfSoundOn("deal");
        dontholdall();
        Array.Clear(toggles);
        ClearWinDisplay();
        z = 1;
        ClearResultFlags();
        Log("PRVO DELJENJE !!!");
        gambliranje = 0;

        var shortOfBet = preostalo_novcica < ulogpocetni;
        if (shortOfBet)
        {
            ulogpocetni = preostalo_novcica;
        }

        if (preostalo_novcica == 0)
        {
            if (ulogpocetni == 0)
            {
                panelKupovina.SetActive(true);
            }

            return;
        }

        if (preostalo_novcica < 0)
        {
            return;
        }

        HideNextStake();

        // The stake is what this game pays on, whatever the bet buttons do before it is settled.
        ulogigre = ulogpocetni;
        PlayerPrefs.SetInt(InPlayKeys.BetChosen, 0);
        preostalo_novcica -= ulogigre;
        PlayerPrefs.SetInt(PrefKeys.Kredit, preostalo_novcica);
        stanje.Text = Digits(preostalo_novcica);
        if (shortOfBet)
        {
            ulogtxt.Text = Digits(ulogigre);
            FillPaytable(ulogigre);
        }

        if (preostalo_novcica != 0 && preostalo_novcica <= ulogpocetni)
        {
            ulogpocetni = preostalo_novcica;
        }

        CountDealForInterstitial();
        ClearHoldFlags();
        ClearResultFlags();
        PlayerPrefs.SetInt(PrefKeys.Zadrzi_1, 0);
        prvo_delljenje = true;
        svihpet();
        deal.SetActive(false);
        if (preostalo_novcica == 0)
        {
            Log("Trebalo bi da pokzae nula uloga");
            ulogtxt.Text = Digits(ulogpocetni);
        }
    }

    /// <summary>The draw (drugo deljenje: second deal): replaces the unheld cards and evaluates the final hand.</summary>
    public void drugodeljenje()
    {
        if (WarnBeforeDraw())
        {
            return;
        }

        RememberDealForRecall();
        CoachAtDraw();
        PlayerPrefs.SetInt(PrefKeys.Zadrzi, 0);
        z = 0;
        ClearResultFlags();
        ClearWinDisplay();
        draw.SetActive(false);
        deal.SetActive(false);
        Log("DRUGO DELJENJE !!!");
        pauza();
        HideHoldMarkers();
        gambliranje = 1;
        prvo_delljenje = false;
        if (AllHeld())
        {
            par();
            return;
        }

        PlayIfSoundOn("deli");
        KeepHand(InPlayStage.Drawing);
        Invoke(nameof(svihpet), CardTurnSeconds);
    }

    /// <summary>Turns every unheld card face down before the draw deals them.</summary>
    public void pauza() => ShowBacks(all: false);

    /// <summary>Toggles the hold of the first card (zadrži prvu: hold the first).</summary>
    public void zdraziprvu()
    {
        ToggleHold(1);
        PlayerPrefs.SetInt(PrefKeys.Nemapogodka, 0);
    }

    /// <summary>Toggles the hold of the second card.</summary>
    public void zdrazidrugu() => ToggleHold(2);

    /// <summary>Toggles the hold of the third card.</summary>
    public void zdrazitrecu() => ToggleHold(3);

    /// <summary>Toggles the hold of the fourth card.</summary>
    public void zdrazicetvrtu() => ToggleHold(4);

    /// <summary>Toggles the hold of the fifth card.</summary>
    public void zdrazipetu() => ToggleHold(5);

    /// <summary>Marks the first card held (zadrži prvu: hold the first), as auto-hold does.</summary>
    public void zadrziPrvu()
    {
        Log("Klikam prvu ===========");
        Log("vrednosr ===========" + Digits(PlayerPrefs.GetInt(PrefKeys.Zadrzi_1)));
        if (PlayerPrefs.GetInt(PrefKeys.Zadrzi_1) == 1)
        {
            PlayerPrefs.SetInt(PrefKeys.Zadrzi_1, 0);
            hold_1.SetActive(false);
            shown[0] = 0;
            holds[0] = 0;
            Log("UKLONI HOLD");
        }
        else
        {
            PlayerPrefs.SetInt(PrefKeys.Zadrzi_1, 1);
            hold_1.SetActive(true);
            shown[0] = 1;
            holds[0] = 1;
        }

        KeepHolds();
        Log("kkkraj prvu ===========");
        Log("vrednosr ===========" + Digits(PlayerPrefs.GetInt(PrefKeys.Zadrzi_1)));
    }

    /// <summary>Goes to the double-up gamble with the win at stake.</summary>
    public void gambler()
    {
        z = 0;
        if (!prvo_delljenje)
        {
            HideHoldMarkers();
        }

        LoadScreen(GameScreens.Gamble);
        poker.SetActive(false);
        duplanje.SetActive(true);
    }

    /// <summary>Switches auto-hold on.</summary>
    public void holdon() => SwitchAutoHold(1);

    /// <summary>Switches auto-hold off.</summary>
    public void holdoff() => SwitchAutoHold(0);

    /// <summary>Offers the gamble (duplaj: double): hides deal and draw, shows the gamble button.</summary>
    public void duplaj()
    {
        deal.SetActive(false);
        draw.SetActive(false);
        gamble.SetActive(true);
    }

    /// <summary>Turns the unheld first three cards face down (pozovi: call) before the draw.</summary>
    public void pozovi()
    {
        for (var position = 1; position <= 3; position++)
        {
            if (HoldFlag(position) == 0)
            {
                CardButton(position).Picture = Image53;
            }
        }
    }

    private void ToggleHold(int position)
    {
        var accepted = z != 0 && PlayerPrefs.GetInt(PrefKeys.Zadrzi) == 1;
        // The first two positions click on every tap unless the no-win hold has just set them.
        var clicks = position <= 2 ? PlayerPrefs.GetInt(PrefKeys.Nemapogodka) == 0 : accepted;
        if (clicks)
        {
            PlayIfSoundOn("klik");
        }

        if (!accepted)
        {
            return;
        }

        ref var state = ref ToggleState(position);
        var hold = state == 0 ? 1 : 0;
        HoldMarker(position).SetActive(hold == 1);
        state = hold;
        HoldFlag(position) = hold;
        KeepHolds();
    }

    private void SwitchAutoHold(int on)
    {
        PlayIfSoundOn("klik");
        autoholdOn.SetActive(on == 0);
        autoholdOff.SetActive(on == 1);
        PlayerPrefs.SetInt(PrefKeys.HoldOn, on);
        keephold = PlayerPrefs.GetInt(PrefKeys.HoldOn);
    }

    private void ClearResultFlags() =>
        trilingN = holdpar = holddvapara = streetflush = street = flush = pokerN = pet = holdfull = flushroyal = 0;
}
