/*
 * Checks the credit plot at two levels. Most tests hand made-up hands to CreditPlot directly and
 * work out the expected line of best play from the cards' average pay. The last one plays a real
 * hand at a headless table, opens the figures and reads the plot from its node.
 */
using Lorvanta.Script;
using Lorvanta.Tests.Table;

namespace Lorvanta.Tests.Stats;

/// <summary>The statistics screen's plot: the credit before each hand and now, the line of best play beside it, and round axes.</summary>
public sealed class CreditPlotTests
{
    /// <summary>
    /// Fills in only what these tests vary. The final cards repeat the deal and nothing is held or
    /// won, so an expected credit must come from the credits passed in, not from a payout.
    /// </summary>
    private static LoggedHand Hand(string deal, int bet, int creditBefore, int advertCoins = 0)
    {
        var cards = deal.Split(' ').Select(TableDriver.Code).ToArray();
        return new LoggedHand(cards, 0, cards, null, 0, bet, creditBefore, advertCoins);
    }

    [Fact]
    public void TheCreditLineEndsAtTheCreditNowAndBestPlayAddsEachBetTimesTheBestHoldsWorthLessOne()
    {
        LoggedHand[] hands = [Hand("Ts 3c Js Qs Ks", 10, 500), Hand("Kc Kd X 5h 8s", 20, 490), Hand("9c Ac Kh Ad 4s", 10, 470)];

        var plot = CreditPlot.Build(hands, 455, 0, TableDriver.Sums)!;

        // Three hands give four points: the credit before each, then the 455 passed as the credit
        // now.
        Assert.Equal([500.0, 490, 470, 455], plot.Lines[0].Values);
        var expected = new List<double> { 500 };
        foreach (var (hand, best) in hands.Zip(new[] { new[] { 1, 3, 4, 5 }, [1, 2, 3], [2, 4] }))
        {
            // Positions count from 1 and the array from 0. A bet of 10 on a hold worth 1.5 would
            // move the line by 10 * (1.5 - 1) = 5.
            var worth = DrawAverages.AveragePay([.. best.Select(position => hand.Dealt[position - 1])]);
            expected.Add(expected[^1] + (hand.Bet * (worth - 1)));
        }

        Assert.Equal(expected, plot.Lines[1].Values, new Tolerance(1e-9));
        Assert.Equal(3, plot.XMax);
        Assert.True(plot.YMin <= plot.Lines.Min(line => line.Values.Min()) && plot.YMax >= plot.Lines.Max(line => line.Values.Max()));
    }

    [Fact]
    public void CoinsFromAnAdvertRaiseTheLineOfBestPlayWhenTheyCame()
    {
        // 500 came between the first hand and the second; 500 more after the last.
        LoggedHand[] hands = [Hand("Ts 3c Js Qs Ks", 10, 0), Hand("Kc Kd X 5h 8s", 10, 490, advertCoins: 500)];

        // Advert coins are running totals: 0 at the first hand, 500 at the second, 1000 now. Each
        // step of the line takes the difference, 500 both times.
        var plot = CreditPlot.Build(hands, 1470, 1000, TableDriver.Sums)!;

        var best = plot.Lines[1].Values;
        var first = TableDriver.Sums.Best(hands[0].Dealt).Expected;
        var second = TableDriver.Sums.Best(hands[1].Dealt).Expected;
        Assert.Equal(10 * (first - 1) + 500, best[1] - best[0], 9);
        Assert.Equal(10 * (second - 1) + 500, best[2] - best[1], 9);
    }

    [Fact]
    public void WithoutTheSumsOnlyTheCreditIsDrawnAndWithoutHandsNothing()
    {
        // Without the sums the best line cannot be valued and is left out; an empty list of hands
        // gives null instead of an empty plot.
        var plot = CreditPlot.Build([Hand("Ts 3c Js Qs Ks", 10, 500)], 490, 0, sums: null)!;

        Assert.Equal("YOUR CREDIT", Assert.Single(plot.Lines).Name);
        Assert.Null(CreditPlot.Build([], 500, 0, TableDriver.Sums));
    }

    [Theory]
    [InlineData(470, 530, 460, 540, "460 480 500 520 540")]
    [InlineData(0, 19400, 0, 20000, "0 5000 10000 15000 20000")]
    [InlineData(0, 500, 0, 500, "0 100 200 300 400 500")]
    [InlineData(500, 500, 499, 501, "499 500 501")]
    public void TheAxesStepInOnesTwosOrFivesTimesAPowerOfTen(double low, double high, double from, double to, string labels)
    {
        // A span of 60 over about 5 steps needs 12 and gets 20, so 470 to 530 widens to 460 to
        // 540. Equal ends still give a usable axis, one either side.
        var (first, last, ticks) = CreditPlot.Ticks(low, high, 5);

        Assert.Equal((from, to), (first, last));
        Assert.Equal(labels, string.Join(' ', ticks.Select(tick => tick.Label)));
    }

    [Fact]
    public void ThePageShowsThePlotOfTheHandsPlayed()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));
        table.DealFirst("Ts 3c Js Qs Ks");
        table.HoldOnly(1, 3, 4, 5);
        table.Draw("2c");
        table.Game.Wait(1.1);
        table.Press("playerstats");
        table.Game.Frames(1);

        Assert.Null(table.Game.Engine.Press("OpenFigures"));
        // The second line needs the sums, which are ready only after a frame has passed.
        table.Game.Frames(2);

        var plot = table.Game.Node("creditPlot").Plot;
        Assert.NotNull(plot);
        // The lost hand cost its bet of 10: 500 before it, 490 now.
        Assert.Equal([500.0, 490], plot.Lines[0].Values);
        Assert.Equal(2, plot.Lines.Count);
        Assert.False(table.Game.Node("plotNote").ActiveSelf);
    }

    private sealed class Tolerance(double within) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= within;

        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the only simple way to ensure that.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
