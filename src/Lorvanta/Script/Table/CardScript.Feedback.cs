using Lorvanta.Platform.Engine;

namespace Lorvanta.Script;

/// <summary>What the table tells the player at the end of a game: the banner with its amount, a quiet "NO WIN", and how a win is collected.</summary>
public sealed partial class CardScript
{
    private const string BannerGap = "  ";

    /// <summary>Shown where the banner would be, from a losing draw until the table is ready again.</summary>
    public Node noWin = null!;

    /// <summary>Shown with the gamble button: a win is banked in the double-up, not at the table.</summary>
    public Node collectHint = null!;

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
