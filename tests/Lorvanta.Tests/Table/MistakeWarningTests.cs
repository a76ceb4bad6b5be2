/*
 * Checks the check made on DRAW, which compares the chosen hold with the best one. Open stores the
 * limit and turns auto-hold off, the test deals and sets holds, and a press on the draw button
 * either draws or shows the warning and leaves the cards alone. Pressing again with the same holds
 * draws; changing them first starts the comparison afresh. Gap gives the expected loss from the
 * shared sums.
 */
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>The mistake warning: off by default; when on, a hold that gives up more than its limit waits for a second DRAW.</summary>
public sealed class MistakeWarningTests
{
    /// <summary>
    /// The limit is in hundredths of a coin per coin bet, so 25 means 0.25, and 0 turns the warning
    /// off.
    /// </summary>
    private static TableDriver Open(int limit) => TableDriver.Open(prefs =>
    {
        prefs.SetInt(PrefKeys.HoldOn, 0);
        prefs.SetInt(PrefKeys.MistakeWarning, limit);
    });

    /// <summary>
    /// Bit 0 of holds is the leftmost card: 0b00011 holds positions 1 and 2.
    /// </summary>
    private static double Gap(string deal, int holds)
    {
        int[] cards = [.. deal.Split(' ').Select(TableDriver.Code)];
        return TableDriver.Sums.Best(cards).Expected - TableDriver.Sums.Expected(cards, holds);
    }

    [Fact]
    public void TheSwitchStepsThroughItsLimitsAndIsOffByDefault()
    {
        using var table = TableDriver.Open();
        table.Press("settingson");
        Assert.Equal("WARN ME: OFF", table.Game.Node("warnSwitch").Text);

        var shown = new List<(int, string)>();
        // Three presses step through 10, 25 and 50, and the fourth returns to 0.
        for (var press = 0; press < 4; press++)
        {
            table.Press("SwitchMistakeWarning");
            shown.Add((table.Game.Prefs.GetInt(PrefKeys.MistakeWarning), table.Game.Node("warnSwitch").Text));
        }

        Assert.Equal([(10, "WARN OVER 0.10"), (25, "WARN OVER 0.25"), (50, "WARN OVER 0.50"), (0, "WARN ME: OFF")], shown);
    }

    [Fact]
    public void AHoldThatGivesUpMoreThanTheLimitWaitsForASecondDraw()
    {
        using var table = Open(25);
        table.DealFirst("Kc Kd X 5h 8s");
        table.HoldOnly(1, 2);
        Assert.True(Gap("Kc Kd X 5h 8s", 0b00011) > 0.25);

        table.Press("drugodeljenje");
        // Half a second is longer than the delay before a draw deals its cards, so the unchanged
        // 5h below proves that no draw is pending.
        table.Game.Frames(30);

        Assert.True(table.Shown("mistakeWarning"));
        Assert.StartsWith($"This hold gives up {Gap("Kc Kd X 5h 8s", 0b00011):F2} a coin bet: the best holds K K Jo.", table.Game.Node("mistakeWarning").Text, StringComparison.Ordinal);
        Assert.True(table.Shown("draw"));
        Assert.Equal(TableDriver.Code("5h"), table.Table.cards[3]);

        table.Draw("2c 7d 9h");

        Assert.False(table.Shown("mistakeWarning"));
        Assert.Equal(TableDriver.Code("2c"), table.Table.cards[2]);
        Assert.Equal("HIGH PAIR", table.Game.Prefs.GetString(PrefKeys.Dobitnistring));
    }

    [Fact]
    public void HoldsChangedAfterTheWarningAreJudgedAgain()
    {
        using var table = Open(10);
        table.DealFirst("Ts 3c Js Qs Ks");
        table.HoldOnly(4, 5);
        table.Press("drugodeljenje");
        Assert.True(table.Shown("mistakeWarning"));

        // This hold differs from the one warned of, so the second press must not pass as its
        // confirmation.
        table.HoldOnly(1, 5);
        table.Press("drugodeljenje");
        Assert.True(table.Shown("draw"), "another poor hold is warned of too");

        table.HoldOnly(1, 3, 4, 5);
        table.Draw("2c");
        Assert.Equal(TableDriver.Code("2c"), table.Table.cards[1]);
        Assert.False(table.Shown("mistakeWarning"));
    }

    /// <summary>
    /// The first row gives up more than 0.25 but has the warning off; the second holds the best
    /// cards, so its loss is zero.
    /// </summary>
    [Theory]
    [InlineData(0, "Kc Kd X 5h 8s", new[] { 1, 2 })]
    [InlineData(50, "Kc Kd X 5h 8s", new[] { 1, 2, 3 })]
    public void OffOrWithinTheLimitTheFirstDrawDraws(int limit, string deal, int[] held)
    {
        using var table = Open(limit);
        table.DealFirst(deal);
        table.HoldOnly(held);

        string[] drawn = ["2c", "7d", "9h"];
        table.Draw(string.Join(' ', drawn.Take(5 - held.Length)));

        Assert.False(table.Shown("mistakeWarning"));
        Assert.False(table.Shown("draw"));
        // The held cards lead the hand, so the first card drawn lands just after them.
        int[] final = [.. table.Table.cards];
        Assert.Equal(TableDriver.Code("2c"), final[held.Length]);
    }
}
