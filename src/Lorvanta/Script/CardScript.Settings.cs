using Lorvanta.Platform.Engine;

namespace Lorvanta.Script;

/// <summary>The table's side controls: sound, card backs, the information, settings, shop and exit panels, and the links.</summary>
public sealed partial class CardScript
{
    public Node panelSettings = null!;
    public Node panelInfo = null!;
    public Node exitPanel = null!;
    public Node trenutnibtn = null!;

    public void soundIskljucen()
    {
        // The click comes first, so turning sound off is still heard once.
        PlayIfSoundOn("klik");
        soundoff.SetActive(true);
        soundon.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.Sound, 0);
    }

    public void soundUkljucen()
    {
        // Tested before the change, so turning sound on from off is silent.
        PlayIfSoundOn("klik");
        soundoff.SetActive(false);
        soundon.SetActive(true);
        PlayerPrefs.SetInt(PrefKeys.Sound, 1);
    }

    public void plavabackground() => ChooseBack(0);

    public void crnabackground() => ChooseBack(1);

    public void crvenabackground() => ChooseBack(2);

    public void settingson()
    {
        PlayIfSoundOn("klik");
        panelSettings.SetActive(true);
        if (BackOf(PlayerPrefs.GetInt(PrefKeys.Background)) is { } chosen)
        {
            trenutnibtn.Picture = chosen;
        }
    }

    public void settingsoff()
    {
        PlayIfSoundOn("klik");
        panelSettings.SetActive(false);
    }

    public void infoon()
    {
        PlayIfSoundOn("klik");
        panelInfo.SetActive(true);
    }

    public void infooff()
    {
        PlayIfSoundOn("klik");
        panelInfo.SetActive(false);
    }

    public void panelkupvinaon()
    {
        PlayIfSoundOn("klik");
        panelKupovina.SetActive(true);
    }

    public void panelkupovinaoff()
    {
        PlayIfSoundOn("klik");
        panelKupovina.SetActive(false);
    }

    public void freecoins()
    {
        PlayerPrefs.SetInt(PrefKeys.PromoCoins, 1);
        PlayIfSoundOn("klik");
        ShowRewardedVideo();
    }

    public void rate()
    {
        PlayIfSoundOn("klik");
        OpenUrl(Engine.Services.Settings.StorePage);
    }

    public void playerstats()
    {
        PlayIfSoundOn("klik");
        LoadScreen(3);
    }

    public void OpenLeaderboard()
    {
        PlayIfSoundOn("klik");
        PlayIfSoundOn("klik");
    }

    public void exitPanelojha() => exitPanel.SetActive(true);

    public void kraj()
    {
        exitPanel.SetActive(false);
        Quit();
    }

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

    // The advert service is not part of the game yet: the reward stays armed in PromoCoins for a later advert.
    private void ShowRewardedVideo() => Log("No rewarded advert is available");
}
