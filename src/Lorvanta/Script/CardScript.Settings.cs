namespace Lorvanta.Script;

/// <summary>
/// The table's side controls. The layout already carries them; apart from closing the shop panel, which the
/// deal opens at a zero balance, their behaviour arrives with the settings panels.
/// </summary>
public sealed partial class CardScript
{
    public void panelkupovinaoff()
    {
        PlayIfSoundOn("klik");
        panelKupovina.SetActive(false);
    }

    public void soundIskljucen()
    {
    }

    public void soundUkljucen()
    {
    }

    public void plavabackground()
    {
    }

    public void crnabackground()
    {
    }

    public void crvenabackground()
    {
    }

    public void settingson()
    {
    }

    public void settingsoff()
    {
    }

    public void infoon()
    {
    }

    public void infooff()
    {
    }

    public void panelkupvinaon()
    {
    }

    public void freecoins()
    {
    }

    public void rate()
    {
    }

    public void playerstats()
    {
    }

    public void OpenLeaderboard()
    {
    }

    public void exitPanelojha()
    {
    }

    public void kraj()
    {
    }

    public void no()
    {
    }
}
