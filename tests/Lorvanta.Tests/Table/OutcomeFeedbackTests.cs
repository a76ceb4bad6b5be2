/*
 * Checks what the player is told when a hand is settled. PlayToTheEnd brings a chosen hand to its
 * final settlement, and the tests then read the banners, the NO WIN text and the hint for
 * collecting. A paying first deal is checked separately, since it shows its amount but cannot be
 * collected before the draw. A last theory looks up each key in the information panel.
 */
using System.Text.RegularExpressions;
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>What the table shows the player once a hand is settled: the banner with its amount, NO WIN, and how a win is collected.</summary>
public sealed class OutcomeFeedbackTests
{
    private static readonly string[] Banners =
    [
        "petjednakih", "flushroyaldobitni", "streetflushdobitni", "flushstreetdobitni", "pokerdobitni", "fulldobitni",
        "flushdobitini", "streetdobitni", "trilingdobitni", "dvaparadobitni", "pardobitni",
    ];

    /// <summary>
    /// Amounts are those for a bet of 10. The banner wording differs from the stored label: a hand
    /// stored as HIGH PAIR reads JACKS OR BETTER, and POKER reads FOUR OF A KIND. The straight
    /// flush lists two banners, in the order of the Banners array.
    /// </summary>
    public static TheoryData<string, string[], string> FinalWins => new()
    {
        { "Ks Kd 5c 8h 2s", ["pardobitni"], "JACKS OR BETTER  10" },
        { "4c 4d 9h 9s Kc", ["dvaparadobitni"], "TWO PAIRS  20" },
        { "2h 5h 7h 9h Jh", ["flushdobitini"], "FLUSH  70" },
        { "7c 7d 7h 7s 2c", ["pokerdobitni"], "FOUR OF A KIND  400" },
        { "9s Ts Js Qs Ks", ["streetflushdobitni", "flushstreetdobitni"], "STRAIGHT FLUSH  1000" },
    };

    [Theory]
    [MemberData(nameof(FinalWins))]
    public void AFinalWinShowsItsBannerWithTheAmountAndHowToCollectIt(string hand, string[] banners, string bannerText)
    {
        using var table = PlayToTheEnd(hand);

        // An exact sequence, so an extra banner fails the test as surely as a missing one.
        Assert.Equal(banners, Banners.Where(table.Shown));
        Assert.All(banners, banner => Assert.Equal(bannerText, table.Game.Node(banner).Text));
        Assert.True(table.Shown("gamble"));
        Assert.True(table.Shown("collectHint"));
        Assert.Equal("DOUBLE UP to collect or gamble [G]", table.Game.Node("collectHint").Text);
        Assert.False(table.Shown("noWin"));
    }

    [Fact]
    public void ALossSaysNoWinUntilTheTableIsReadyAgain()
    {
        using var table = PlayToTheEnd("2c 5d 7h 9s Tc");

        Assert.True(table.Shown("noWin"));
        Assert.Equal("NO WIN", table.Game.Node("noWin").Text);
        Assert.DoesNotContain(Banners, table.Shown);
        Assert.False(table.Shown("collectHint"));

        // A lost hand holds the table for one second before the deal button returns, and NO WIN
        // goes away with that wait.
        table.Game.Wait(1);

        Assert.True(table.Shown("deal"));
        Assert.False(table.Shown("noWin"));
    }

    [Fact]
    public void AWinOnTheFirstDealShowsItsAmountButNoWayToCollectBeforeTheDraw()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));

        table.DealFirst("Qs Qd 5c 8h 2s");

        Assert.Equal("JACKS OR BETTER  10", table.Game.Node("pardobitni").Text);
        Assert.True(table.Shown("pardobitni"));
        Assert.False(table.Shown("collectHint"));
        Assert.False(table.Shown("noWin"));
    }

    [Fact]
    public void TheNextDealClearsTheAmountsOfTheLastWin()
    {
        // After a win the deal button stays hidden, so the way to the next hand leads through the
        // gamble.
        using var table = PlayToTheEnd("Ks Kd 5c 8h 2s");
        // The player comes back from the double-up.
        table.Press("gambler");
        table.Game.Engine.Call("deli");

        table.DealFirst("2c 5d 7h 9s Tc");

        Assert.DoesNotContain(Banners, table.Shown);
        Assert.False(table.Shown("collectHint"));
        Assert.False(table.Shown("noWin"));
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("Up")]
    [InlineData("Down")]
    [InlineData("Esc")]
    [InlineData("G")]
    [InlineData("S")]
    [InlineData("I")]
    [InlineData("H")]
    [InlineData("L")]
    [InlineData("T")]
    [InlineData("C")]
    public void TheInformationPanelListsEveryKey(string key)
    {
        using var table = TableDriver.Open();

        // The word boundaries keep a single letter from matching inside a word: H must stand alone
        // as a key and is not found in "Hold".
        Assert.Matches(new Regex($@"\b{key}\b"), table.Game.Node("panelInfoKeys").Text);
    }

    /// <summary>Deals the hand with auto-hold off, holds all five and draws, so the hand is settled as the final one.</summary>
    private static TableDriver PlayToTheEnd(string hand)
    {
        // The table is returned open, so the caller has to dispose it.
        var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));
        table.DealFirst(hand);
        table.HoldOnly(1, 2, 3, 4, 5);
        table.Draw();
        return table;
    }
}
