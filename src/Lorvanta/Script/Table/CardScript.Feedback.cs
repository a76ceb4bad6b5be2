namespace Lorvanta.Script;

/// <summary>
/// What the table tells the player: at the end of a game the banner with its amount, a quiet "NO WIN" and how
/// a win is collected; between games that the coins are gone, and what the next deal stakes when the balance
/// makes it less than the bet chosen.
/// </summary>
public sealed partial class CardScript
{
    public const string OutOfCoins = "Out of coins: FREE COINS under COINS";

    private const string BannerGap = "  ";

    /// <summary>Says what the next deal will take, as the deal works it out: the bet, or the whole credit when that is less.</summary>
    private void ShowNextStake()
    {
        outOfCoins.SetActive(preostalo_novcica == 0);
        var stake = Math.Min(ulogpocetni, preostalo_novcica);
        var differs = stake != PlayerPrefs.GetInt(PrefKeys.Ulogpocetni) || ulogtxt.Text != Digits(stake);
        stakeNote.Text = preostalo_novcica > 0 && differs ? $"{Digits(stake)} will be staked" : string.Empty;
    }

    /// <summary>A game is under way: the notes about the next deal wait until it is over.</summary>
    private void HideNextStake()
    {
        outOfCoins.SetActive(false);
        stakeNote.Text = string.Empty;
    }

    private void ShowBanners(WinRow row)
    {
        var amount = Digits(Amount(row));
        for (var i = 0; i < row.Banners.Length; i++)
        {
            row.Banners[i].Text = row.BannerCaptions[i] + BannerGap + amount;
            row.Banners[i].SetActive(true);
        }
    }
}
