/*
 * Drives the table through its buttons and compares the stored bet and credit with the texts
 * shown. Three values must be kept apart: the bet chosen, which is stored; the bet shown, which
 * the credit may limit; and the stake a deal took, on which its win pays. Step and Paytable read
 * the first and the payout row for the ladder tests. The rest fix what happens during a hand, at
 * zero credit and when an advert falls due.
 */
using Lorvanta.Engine.Ads;
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>The bet ladder, the paytable texts, the balance limits at the deal, the stake a win pays on, and the cadence.</summary>
public sealed class BetTests
{
    /// <summary>
    /// From the lowest paying hand to the highest. Paytable returns its texts in this order, so the
    /// expected arrays depend on it.
    /// </summary>
    private static readonly string[] PaytableTexts =
        ["parNstart", "dvaparaNstart", "trilingNstart", "streetNstart", "flushNstart", "fullNstart", "pokerNstart", "streetflushNstart", "flushroyalNstart", "fiveNstart"];

    [Theory]
    [InlineData("povecajulog", 10, 20)]
    [InlineData("povecajulog", 90, 100)]
    [InlineData("povecajulog", 100, 1000)]
    [InlineData("povecajulog", 990, 1000)]
    [InlineData("povecajulog", 1000, 10000)]
    [InlineData("povecajulog", 10000, 10000)]
    [InlineData("povecajulog", 537, 547)]
    [InlineData("povecajulog", 997, 10000)]
    [InlineData("smanjiulog", 10000, 1000)]
    [InlineData("smanjiulog", 1000, 100)]
    [InlineData("smanjiulog", 1005, 100)]
    [InlineData("smanjiulog", 5000, 4990)]
    [InlineData("smanjiulog", 100, 90)]
    [InlineData("smanjiulog", 15, 10)]
    [InlineData("smanjiulog", 10, 10)]
    [InlineData("smanjiulog", 537, 527)]
    public void TheBetButtonsStepTheLadder(string button, int from, int to)
    {
        // Bets off the ladder move by 10 until they cross a rung: 537 goes to 547, but 997 passes
        // 1000 and lands on 10000, and 1005 falls below 1000 and lands on 100. The ends hold:
        // 10000 stays, and 15 stops at 10.
        using var table = TableDriver.Open(prefs =>
        {
            prefs.SetInt(PrefKeys.Kredit, 1_000_000);
            prefs.SetInt(PrefKeys.Ulogpocetni, from);
        });

        table.Press(button);

        Assert.Equal(to, table.Game.Prefs.GetInt(PrefKeys.Ulogpocetni));
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), table.Game.Node("ulogtxt").Text);
        // The lowest paying hand pays the bet once, so its text equals the bet.
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), table.Game.Node("parNstart").Text);
        Assert.Equal("klik", table.Game.Sounds.Played[^1]);
    }

    [Fact]
    public void TheLadderClimbsAndFallsThroughItsValues()
    {
        // Coins enough for the top bet: with less, the paytable shows what the next deal would pay.
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.Kredit, 1_000_000));
        // Twelve presses from the default bet of 10 are one more than the ladder has steps, which
        // shows the top holding at 10000.
        var up = Enumerable.Range(0, 12).Select(_ => Step(table, "povecajulog")).ToArray();
        Assert.Equal([20, 30, 40, 50, 60, 70, 80, 90, 100, 1000, 10000, 10000], up);
        // At 10000 the texts give the multiples 1, 2, 3, 5, 7, 10, 40, 100, 500 and 1100.
        Assert.Equal(["10000", "20000", "30000", "50000", "70000", "100000", "400000", "1000000", "5000000", "11000000"],
            Paytable(table, 10000));

        var down = Enumerable.Range(0, 12).Select(_ => Step(table, "smanjiulog")).ToArray();
        Assert.Equal([1000, 100, 90, 80, 70, 60, 50, 40, 30, 20, 10, 10], down);
    }

    [Fact]
    public void TheBetButtonsOnlyClickDuringAGame()
    {
        using var table = TableDriver.Open();
        table.DealFirst("2c 5d 7h 9s Tc");

        table.Press("povecajulog");
        table.Press("smanjiulog");

        Assert.Equal(10, table.Game.Prefs.GetInt(PrefKeys.Ulogpocetni));
        Assert.Equal("10", table.Game.Node("ulogtxt").Text);
        // Both presses are accepted and heard, though neither changes the bet.
        Assert.Equal(["klik", "klik"], table.Game.Sounds.Played.TakeLast(2));
    }

    [Fact]
    public void ABalanceBelowTheStoredBetLimitsTheBetShownWhenTheTableOpens()
    {
        using var table = TableDriver.Open(prefs =>
        {
            prefs.SetInt(PrefKeys.Kredit, 70);
            prefs.SetInt(PrefKeys.Ulogpocetni, 100);
        });

        Assert.Equal("70", table.Game.Node("ulogtxt").Text);
        Assert.Equal("70", table.Game.Node("parNstart").Text);
        // The payouts follow the limited bet: 70 * 1100 = 77000.
        Assert.Equal("77000", table.Game.Node("fiveNstart").Text);
        // Only the display is limited; the chosen 100 stays stored.
        Assert.Equal(100, table.Game.Prefs.GetInt(PrefKeys.Ulogpocetni));
    }

    [Theory]
    [InlineData(150, 100, 50, "100", 100)]
    [InlineData(70, 100, 0, "70", 70)]
    [InlineData(100, 100, 0, "100", 100)]
    [InlineData(500, 10, 490, "10", 10)]
    public void AWinPaysOnTheStakeTheDealTook(int balance, int bet, int left, string betShown, int highPairPays)
    {
        // With 70 coins and a bet of 100 the deal takes 70, leaves 0 and pays on 70. With 150 it
        // takes 100, and the bet shown stays 100 although only 50 are left.
        using var table = TableDriver.Open(prefs =>
        {
            prefs.SetInt(PrefKeys.Kredit, balance);
            prefs.SetInt(PrefKeys.Ulogpocetni, bet);
        });

        table.DealFirst("Ac Ad 7h 9s 2c");
        Assert.Equal(left, table.Game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), table.Game.Node("stanje").Text);
        Assert.Equal(betShown, table.Game.Node("ulogtxt").Text);
        Assert.Equal(betShown, table.Game.Node("parNstart").Text);
        // Holding all five makes the dealt pair of aces the final hand, so Draw needs no cards.
        table.HoldOnly(1, 2, 3, 4, 5);
        table.Draw();

        Assert.Equal(highPairPays, table.Game.Prefs.GetInt(PrefKeys.Ulog));
        Assert.Equal(" " + highPairPays.ToString(System.Globalization.CultureInfo.InvariantCulture), table.Game.Node("parnovcic").Text);
    }

    [Fact]
    public void ABetChangedBeforeTheSettlementStepsTheNextGameAndNotThisPayout()
    {
        using var table = TableDriver.Open();
        table.DealFirst("Kc Kd 7h 9s 2c");
        // The kings stay held without a call to HoldOnly, so three cards are queued for the other
        // places, and the first makes three of a kind.
        table.Game.Random.Enqueue(TableDriver.Code("Ks"), TableDriver.Code("3c"), TableDriver.Code("4d"));
        table.Press("drugodeljenje");

        // Pressed after the draw and before the wait that settles it. The payout stays 3 * 10 =
        // 30, while the paytable already shows 3 * 20 = 60 for the next game.
        table.Press("povecajulog");
        table.Game.Wait(1);

        Assert.Equal("THREE OF A KIND", table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
        Assert.Equal(30, table.Game.Prefs.GetInt(PrefKeys.Ulog));
        Assert.Equal(20, table.Game.Prefs.GetInt(PrefKeys.Ulogpocetni));
        Assert.Equal("60", table.Game.Node("trilingNstart").Text);
    }

    [Fact]
    public void ADealAtZeroBalanceOpensTheShopAndLocksTheBet()
    {
        using var table = TableDriver.Open(prefs =>
        {
            prefs.SetInt(PrefKeys.Kredit, 0);
            prefs.SetInt(PrefKeys.Deljenje, 4);
            prefs.SetInt(PrefKeys.Reklama, 13);
        });

        table.Press("deli");

        // The press is counted as a deal, but the advert counter stays at 13, since no stake was
        // paid.
        Assert.Equal(5, table.Game.Prefs.GetInt(PrefKeys.Deljenje));
        Assert.Equal(13, table.Game.Prefs.GetInt(PrefKeys.Reklama));
        Assert.True(table.Shown("panelKupovina"));
        Assert.True(table.Shown("deal"));
        Assert.Equal(1, table.Table.z);
        Assert.Equal(0, table.Game.Random.QueuedCount);
        Assert.False(table.Table.animejsnKarta);
        // Press answers null when a button could be pressed, so a value here means it was refused.
        // Call then runs the method without the button, and the bet must hold even so.
        Assert.NotNull(table.Game.Engine.Press("povecajulog"));
        table.Game.Engine.Call("povecajulog");
        // Out of coins BET keeps the bet chosen (10 by default), for when coins come again.
        Assert.Equal("10", table.Game.Node("ulogtxt").Text);
        table.Press("panelkupovinaoff");
        Assert.False(table.Shown("panelKupovina"));
    }

    [Theory]
    [InlineData(12, 0, 13, false)]
    [InlineData(13, 0, 0, true)]
    [InlineData(13, 1, 0, false)]
    public void EveryFourteenthPaidDealShowsALoadedInterstitial(int before, int adsRemove, int after, bool asked)
    {
        using var table = TableDriver.Open(prefs =>
        {
            prefs.SetInt(PrefKeys.Reklama, before);
            prefs.SetInt(PrefKeys.AdsRemove, adsRemove);
        });
        // The advert has to be loaded before the deal, or none could cover the screen.
        table.Game.Ads.LoadAll();

        // A counter of 12 only rises to 13; at 13 the deal sets it back to 0 and shows the advert.
        // With adverts removed it still goes back to 0, but nothing is shown.
        table.Press("deli");

        Assert.Equal(after, table.Game.Prefs.GetInt(PrefKeys.Reklama));
        Assert.Equal(after, table.Table.reklama);
        Assert.Equal(asked ? AdKind.Interstitial : null, table.Game.Ads.Covering);
    }

    /// <summary>
    /// Gives back the stored bet, not the text, which a low credit could limit.
    /// </summary>
    private static int Step(TableDriver table, string button)
    {
        table.Press(button);
        return table.Game.Prefs.GetInt(PrefKeys.Ulogpocetni);
    }

    private static string[] Paytable(TableDriver table, int bet)
    {
        // Makes sure the texts are read at the bet the caller expects, so a wrong step fails here
        // and not as a puzzling payout.
        Assert.Equal(bet, table.Table.ulogpocetni);
        return PaytableTexts.Select(name => table.Game.Node(name).Text).ToArray();
    }
}
