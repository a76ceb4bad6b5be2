namespace Lorvanta.Script;

/// <summary>The table's side controls: sound, card backs, the information, settings, shop and exit panels, and the links.</summary>
public sealed partial class CardScript
{
    /// <summary>Sound off (isključen).</summary>
    public void soundIskljucen()
    {
        // The click comes first, so turning sound off is still heard once.
        PlayIfSoundOn("klik");
        soundoff.SetActive(true);
        soundon.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.Sound, 0);
    }

    /// <summary>Sound on (uključen).</summary>
    public void soundUkljucen()
    {
        // Tested before the change, so turning sound on from off is silent.
        PlayIfSoundOn("klik");
        soundoff.SetActive(false);
        soundon.SetActive(true);
        PlayerPrefs.SetInt(PrefKeys.Sound, 1);
    }

    /// <summary>Blue card backs (plava).</summary>
    public void plavabackground() => ChooseBack(0);

    /// <summary>Black card backs (crna).</summary>
    public void crnabackground() => ChooseBack(1);

    /// <summary>Red card backs (crvena).</summary>
    public void crvenabackground() => ChooseBack(2);

    /// <summary>Opens the settings panel.</summary>
    public void settingson()
    {
        PlayIfSoundOn("klik");
        panelSettings.SetActive(true);
        if (BackOf(PlayerPrefs.GetInt(PrefKeys.Background)) is { } chosen)
        {
            trenutnibtn.Picture = chosen;
        }
    }

    /// <summary>Closes the settings panel.</summary>
    public void settingsoff()
    {
        PlayIfSoundOn("klik");
        panelSettings.SetActive(false);
    }

    /// <summary>Opens the info panel.</summary>
    public void infoon()
    {
        PlayIfSoundOn("klik");
        ShowReturnFigures();
        panelInfo.SetActive(true);
    }

    /// <summary>Closes the info panel.</summary>
    public void infooff()
    {
        PlayIfSoundOn("klik");
        panelInfo.SetActive(false);
    }

    /// <summary>Opens the coin shop panel (kupovina: purchase).</summary>
    public void panelkupvinaon()
    {
        PlayIfSoundOn("klik");
        panelKupovina.SetActive(true);
    }

    /// <summary>Closes the coin shop panel.</summary>
    public void panelkupovinaoff()
    {
        PlayIfSoundOn("klik");
        panelKupovina.SetActive(false);
    }

    /// <summary>Free coins: arms the coin reward and asks for a rewarded advert.</summary>
    public void freecoins()
    {
        PlayerPrefs.SetInt(PrefKeys.PromoCoins, 1);
        PlayIfSoundOn("klik");
        ShowRewardedVideo();
    }

    /// <summary>Opens the store page to rate the game.</summary>
    public void rate()
    {
        PlayIfSoundOn("klik");
        if (!OpenUrl(Engine.PerGame.Get<GameSettings>().StorePage))
        {
            ShowNotice(PlayerNotices.NoBrowser);
        }
    }

    /// <summary>Opens the statistics screen.</summary>
    public void playerstats()
    {
        PlayIfSoundOn("klik");
        LoadScreen(GameScreens.Statistics);
    }

    public void OpenLeaderboard()
    {
        PlayIfSoundOn("klik");
        PlayIfSoundOn("klik");
    }

    /// <summary>Opens the exit question.</summary>
    public void exitPanelojha() => exitPanel.SetActive(true);

    /// <summary>Quits the game (kraj: end).</summary>
    public void kraj()
    {
        exitPanel.SetActive(false);
        Quit();
    }

    /// <summary>Closes the exit question and plays on.</summary>
    public void no() => exitPanel.SetActive(false);

    private void ChooseBack(int colour)
    {
        PlayIfSoundOn("klik");
        PlayerPrefs.SetInt(PrefKeys.Background, colour);
        if (PlayerPrefs.GetInt(PrefKeys.Background) == colour)
        {
            trenutnibtn.Picture = BackOf(colour);
        }
    }

    private void ShowRewardedVideo()
    {
        if (AdManager.Live(Engine) is { } ads)
        {
            ads.ShowRewardedVideo();
        }
        else
        {
            ShowNotice(AdManager.NoAdvertReady);
        }
    }
}
