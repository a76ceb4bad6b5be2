namespace Lorvanta.Script;

/// <summary>What the table tells the player at the end of a game: the banner with its amount, a quiet "NO WIN", and how a win is collected.</summary>
public sealed partial class CardScript
{
    private const string BannerGap = "  ";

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
