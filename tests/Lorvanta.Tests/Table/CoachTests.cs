/*
 * Drives a whole table through TableDriver and checks what the coach shows by node names and
 * stored preferences. Most tests open with the coach preference set, deal chosen cards, set the
 * holds, draw, and then look at the stars or at the line under the cards. Stars belong to the time
 * between deal and draw, and the line to the time from a poor draw to the next deal, so the order
 * of these calls decides what can be seen. Expected gains come from DrawAverages, which counts
 * draws independently of the game's own sums.
 */
using System.Globalization;
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>The coach: its switch, the stars on the best hold after the deal, the line after a draw that gave up return, the panel's figures.</summary>
public sealed class CoachTests
{
    /// <summary>
    /// Positions run from 1 to 5, left to right, so a card array needs position - 1 as its index.
    /// </summary>
    private static int[] Starred(TableDriver table) => [.. Enumerable.Range(1, 5).Where(position => table.Shown($"coachStar{position}"))];

    private static TableDriver OpenCoached() => TableDriver.Open(prefs => prefs.SetInt(PrefKeys.Coach, 1));

    /// <summary>
    /// The button on show offers the opposite state: coachOn is visible while the coach is off.
    /// Opening the table screen again proves that the stored value, not just the live button,
    /// carries the state.
    /// </summary>
    [Fact]
    public void TheSwitchIsOffByDefaultAndStoresItsState()
    {
        using var table = TableDriver.Open();
        table.Press("settingson");
        Assert.True(table.Shown("coachOn"));
        Assert.False(table.Shown("coachOff"));

        table.Press("coachon");
        Assert.Equal(1, table.Game.Prefs.GetInt(PrefKeys.Coach));
        Assert.False(table.Shown("coachOn"));
        Assert.True(table.Shown("coachOff"));

        table.Game.Engine.Open(GameScreens.Table);
        table.Press("settingson");
        Assert.True(table.Shown("coachOff"));
        table.Press("coachoff");
        Assert.Equal(0, table.Game.Prefs.GetInt(PrefKeys.Coach));
        Assert.True(table.Shown("coachOn"));
    }

    [Theory]
    [InlineData("Ts 3c Js Qs Ks", new[] { 1, 3, 4, 5 })]
    [InlineData("Kc Kd X 5h 8s", new[] { 1, 2, 3 })]
    [InlineData("9c Ac Kh Ad 4s", new[] { 2, 4 })]
    public void AfterTheDealTheBestHoldsCardsCarryAStar(string deal, int[] best)
    {
        using var table = OpenCoached();

        table.DealFirst(deal);

        Assert.Equal(best, Starred(table));
        Assert.False(table.Shown("coachLine"));
    }

    /// <summary>
    /// Names in the line use "Jo" for X and "10" for T, in dealt order.
    /// </summary>
    [Theory]
    [InlineData("Kc Kd X 5h 8s", new[] { 1, 2 }, "2c 7d 9h", "K K Jo")]
    [InlineData("Ts 3c Js Qs Ks", new[] { 4, 5 }, "2c 7d 9h", "10 J Q K")]
    public void AfterADrawThatGaveUpReturnALineNamesTheBestHoldAndWhatItWasWorthMore(string deal, int[] held, string drawn, string bestNames)
    {
        using var table = OpenCoached();
        table.DealFirst(deal);
        var cards = deal.Split(' ').Select(TableDriver.Code).ToArray();
        // The best cards are read from the stars before the draw, because the draw removes them.
        var best = Starred(table).Select(position => cards[position - 1]).ToArray();
        table.HoldOnly(held);

        table.Draw(drawn);

        Assert.Empty(Starred(table));
        // AveragePay draws from all 53 codes except those held, thrown-away cards included:
        // holding K K X leaves 50 codes and 1225 draws of two, holding only K K leaves 51 codes
        // and 20825 draws of three.
        var gap = DrawAverages.AveragePay(best) - DrawAverages.AveragePay([.. held.Select(position => cards[position - 1])]);
        Assert.True(table.Shown("coachLine"));
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"Best hold: {bestNames}, +{gap:F2} coins per coin bet"), table.Game.Node("coachLine").Text);
    }

    [Fact]
    public void TheLineStaysUntilTheNextDeal()
    {
        using var table = OpenCoached();
        table.DealFirst("Ts 3c Js Qs Ks");
        table.HoldOnly(4, 5);
        table.Draw("2c 7d 9h");

        // A lost hand offers DEAL again after a second, so this shows that becoming ready does not
        // clear the line.
        table.Game.Wait(1);
        Assert.True(table.Shown("deal"));
        Assert.True(table.Shown("coachLine"));

        table.DealFirst("2c 5d 9h Jc Kd");
        Assert.False(table.Shown("coachLine"));
    }

    [Fact]
    public void AfterADrawWithTheBestHoldThereIsNoLine()
    {
        using var table = OpenCoached();
        table.DealFirst("Ts 3c Js Qs Ks");
        // Auto-hold is on by default and already keeps the starred cards, so the draw follows
        // without touching the holds.
        Assert.Equal([1, 3, 4, 5], table.Held);

        table.Draw("2h");

        Assert.False(table.Shown("coachLine"));
        Assert.Empty(Starred(table));
    }

    [Fact]
    public void SwitchedOffTheCoachSaysNothing()
    {
        using var table = TableDriver.Open();
        table.DealFirst("Kc Kd X 5h 8s");
        Assert.Empty(Starred(table));
        table.HoldOnly(1, 2);

        table.Draw("2c 7d 9h");

        Assert.False(table.Shown("coachLine"));
    }

    [Fact]
    public void SwitchingTheCoachOffMidGameTakesTheStarsAway()
    {
        using var table = OpenCoached();
        table.DealFirst("Ts 3c Js Qs Ks");
        Assert.NotEmpty(Starred(table));

        table.Press("settingson");
        table.Press("coachoff");
        table.Press("settingsoff");
        Assert.Empty(Starred(table));
        // A poor hold is chosen on purpose: with the coach on, this same draw would bring up the
        // line.
        table.HoldOnly(4, 5);
        table.Draw("2c 7d 9h");

        Assert.False(table.Shown("coachLine"));
    }

    [Fact]
    public void TheInformationPanelShowsTheExactReturnFigures()
    {
        using var table = TableDriver.Open();

        table.Press("infoon");

        Assert.Equal("Return with auto-hold: 162.40 %\nReturn with the best hold: 170.44 %", table.Game.Node("returnFigures").Text);
        Assert.True(table.Shown("returnFigures"));
    }
}
