namespace Lorvanta.Script;

/// <summary>The free look at the first card, the rewarded hint offer and the rules panels.</summary>
public sealed partial class DupliranjeManager
{
    private const int PromotionPresses = 11;

    /// <summary>While the promotion lasts, shows the first card; every press counts, and adds a hint credit.</summary>
    public void promocija()
    {
        brojacPromo = PlayerPrefs.GetInt(PrefKeys.brojacPromo);
        if (PlayerPrefs.GetInt(PrefKeys.Promo) == 0)
        {
            ShowHint(1);
        }

        brojacPromo = Coins.Add(brojacPromo, 1);
        PlayerPrefs.SetInt(PrefKeys.brojacPromo, brojacPromo);
        if (brojacPromo >= PromotionPresses)
        {
            PlayerPrefs.SetInt(PrefKeys.Promo, 1);
        }
    }

    /// <summary>Asks for a rewarded advert that unlocks the hints; the flag stays owed until a reward pays it.</summary>
    public void promoNagradni()
    {
        PlayerPrefs.SetInt(PrefKeys.PromoNagradni, 1);
        if (AdManager.Live(Engine) is { } ads)
        {
            ads.ShowRewardedVideo();
        }
        else
        {
            ShowNotice(AdManager.NoAdvertReady);
        }
    }

    /// <summary>Dismisses the rules panels for good.</summary>
    public void pravilametoda()
    {
        PlayerPrefs.SetInt(PrefKeys.Pravila, 1);
        HideRules();
    }

    private void HideRules()
    {
        pravila.SetActive(false);
        pravila1.SetActive(false);
        pravila2.SetActive(false);
    }
}
