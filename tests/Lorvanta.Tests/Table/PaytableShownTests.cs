using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>What the paytable and BET read when the credit is short of the bet or gone, and a row's amount beside another win.</summary>
public sealed class PaytableShownTests
{
    [Theory]
    // credit, bet stored, button pressed, BET reads, JACKS OR BETTER and FIVE OF A KIND read, the note under BET
    [InlineData(500, 100, "povecajulog", "1000", "500", "550000", "500 will be staked")]
    [InlineData(5000, 1000, "povecajulog", "10000", "5000", "5500000", "5000 will be staked")]
    [InlineData(500, 10000, "smanjiulog", "490", "490", "539000", "")]
    [InlineData(100000, 1000, "povecajulog", "10000", "10000", "11000000", "")]
    [InlineData(0, 100, null, "100", "100", "110000", "")]
    [InlineData(0, 10000, null, "10000", "10000", "11000000", "")]
    public void ThePaytableShowsWhatTheNextDealWouldPayAndOutOfCoinsTheBetChosen(int credit, int bet, string? press, string betShown, string highPair, string fiveOfAKind, string note)
    {
        using var table = TableDriver.Open(prefs =>
        {
            prefs.SetInt(PrefKeys.Kredit, credit);
            prefs.SetInt(PrefKeys.Ulogpocetni, bet);
        });
        if (press is not null)
        {
            table.Press(press);
        }

        Assert.Equal(betShown, table.Game.Node("ulogtxt").Text);
        Assert.Equal(highPair, table.Game.Node("parNstart").Text);
        Assert.Equal(fiveOfAKind, table.Game.Node("fiveNstart").Text);
        Assert.Equal(note, table.Game.Node("stakeNote").Text);
        Assert.Equal(credit == 0, table.Shown("outOfCoins"));
    }

    [Theory]
    // A straight made with the joker, which also pairs a high card.
    [InlineData("Qc X Ts Ah Kc")]
    [InlineData("X Jd Qh Kc As")]
    public void AHighPairFoundBesideAStraightStillShowsItsPaytableAmount(string deal)
    {
        using var table = TableDriver.Open(prefs =>
        {
            prefs.SetInt(PrefKeys.HoldOn, 0);
            prefs.SetInt(PrefKeys.Ulogpocetni, 30);
        });

        table.DealFirst(deal);

        Assert.True(table.Shown("streetdobitni"));
        Assert.True(table.Shown("parNstart") || table.Shown("parnovcic"), "the JACKS OR BETTER row reads blank");
        Assert.Equal("30", table.Game.Node("parNstart").Text);

        table.HoldOnly(1, 2, 3, 4, 5);
        table.Draw();
        Assert.True(table.Shown("parNstart") || table.Shown("parnovcic"), "the JACKS OR BETTER row reads blank after the draw");
        Assert.Equal("STREET", table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
    }
}
