/*
 * Pins the two running counters of the gamble screen frame by frame: the count-up after a win and
 * the transfer after taking half. In both, dobitakint holds the final stake at once while the
 * texts catch up by a fixed step per frame, and one closing frame after the last step clears the
 * running flag. The transfer stores the credit only on that closing frame. Tests therefore either
 * count frames exactly or call Settle before they read the stored balance.
 */
using System.Globalization;
using Lorvanta.Script;
using static Lorvanta.Tests.Gamble.GambleScreen;

namespace Lorvanta.Tests.Gamble;

/// <summary>
/// Text formats with the invariant culture, so the expected strings do not depend on the machine's
/// settings.
/// </summary>
public sealed class CountUpAndTransferTests
{
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The step grows with the stake, from 2 coins up to 20000. It need not divide the amount: 55
    /// counts 65, 75 and on to 115, past the true 110, and the closing frame corrects the text. A
    /// joker turns 1000 into 4000, yet the count starts from 3000 and covers only the last 1000.
    /// </summary>
    [Theory]
    // stake, card, first three stake texts, frames that step, the text of the last step, stake at the end
    [InlineData(20, High, new[] { "22", "24", "26" }, 10, "40", 40)]
    [InlineData(50, High, new[] { "52", "54", "56" }, 25, "100", 100)]
    [InlineData(55, High, new[] { "65", "75", "85" }, 6, "115", 110)]
    [InlineData(400, High, new[] { "410", "420", "430" }, 40, "800", 800)]
    [InlineData(1000, Joker, new[] { "3020", "3040", "3060" }, 50, "4000", 4000)]
    [InlineData(2600, High, new[] { "2700", "2800", "2900" }, 26, "5200", 5200)]
    [InlineData(30000, High, new[] { "30100", "30200", "30300" }, 300, "60000", 60000)]
    [InlineData(200000, High, new[] { "200500", "201000", "201500" }, 400, "400000", 400000)]
    [InlineData(400000, High, new[] { "401000", "402000", "403000" }, 400, "800000", 800000)]
    [InlineData(600000, High, new[] { "620000", "640000", "660000" }, 30, "1200000", 1200000)]
    [InlineData(60000000, High, new[] { "60020000", "60040000", "60060000" }, 3000, "120000000", 120000000)]
    public void TheStakeCountsUpOneStepPerFrameWhateverTheFrameLasts(int stake, int card, string[] firstTexts, int steps, string lastStep, int end)
    {
        using var game = Open(Store(ulog: stake), card);
        var manager = game.Manager();
        game.Guess(higher: true);
        Assert.Equal(end, manager.dobitakint);

        var texts = new List<string>();
        for (var frame = 0; frame < steps; frame++)
        {
            // Long and short frames alternate to show that the step depends on the number of
            // frames and not on elapsed time.
            game.Frames(1, frame % 2 == 0 ? 0.5f : 0.001f);
            texts.Add(game.Node("dobitakintstring").Text);
        }

        Assert.Equal(firstTexts, texts.Take(3));
        Assert.Equal(lastStep, texts[^1]);
        // After the last step the flag is still set; it takes one more frame to clear it and write
        // the exact stake.
        Assert.True(manager.brojacUvecanja);
        game.Frames(1);
        Assert.False(manager.brojacUvecanja);
        Assert.Equal(Text(end), game.Node("dobitakintstring").Text);
        Assert.Equal(end, manager.dobitakint);
    }

    [Fact]
    public void AWinWithNothingAtStakeEndsTheCountUpOnTheNextFrame()
    {
        // This label is no paying hand, so the stored stake of 20 is not taken up and doubling
        // leaves 0.
        using var game = Open(Store(label: "POCETNI"), High);
        game.Guess(higher: true);

        game.Frames(1);

        Assert.False(game.Manager().brojacUvecanja);
        Assert.Equal("0", game.Node("dobitakintstring").Text);
    }

    [Fact]
    public void AWinDuringACountUpStartsFromTheStakeTheFirstWinSet()
    {
        using var game = Open(Store(ulog: 20), High, High);
        game.Guess(higher: true);
        game.Frames(3);

        // The text stands at 26 here, on its way from 20 to 40. The second win doubles the full 40
        // to 80 and restarts the count at 40, so the next frame shows 42 and not 28.
        game.Guess(higher: true);
        game.Frames(1);

        Assert.Equal(80, game.Manager().dobitakint);
        Assert.Equal("42", game.Node("dobitakintstring").Text);
        game.Settle();
        Assert.Equal("80", game.Node("dobitakintstring").Text);
    }

    /// <summary>
    /// An odd coin goes to the credit: 101 gives up 51 and keeps 50. The last step is cut to what
    /// remains, so 102 falls by tens to 52 and then by 1 to 51. Rows with null check only the
    /// totals, and 2001 lists just its first two texts.
    /// </summary>
    [Theory]
    // stake, stake texts frame by frame, credit gained, stake left
    [InlineData(1, new[] { "0" }, 1, 0)]
    [InlineData(7, new[] { "6", "5", "4", "3" }, 4, 3)]
    [InlineData(102, new[] { "92", "82", "72", "62", "52", "51" }, 51, 51)]
    [InlineData(101, new[] { "91", "81", "71", "61", "51", "50" }, 51, 50)]
    [InlineData(60, new[] { "58", "56", "54", "52", "50", "48", "46", "44", "42", "40", "38", "36", "34", "32", "30" }, 30, 30)]
    [InlineData(3000, null, 1500, 1500)]
    [InlineData(8000, null, 4000, 4000)]
    [InlineData(20000, null, 10000, 10000)]
    [InlineData(60001, null, 30001, 30000)]
    [InlineData(200000, null, 100000, 100000)]
    [InlineData(600000, null, 300000, 300000)]
    [InlineData(2000001, null, 1000001, 1000000)]
    [InlineData(2001, new[] { "1981", "1961" }, 1001, 1000)]
    public void TakingHalfMovesCoinsIntoTheCreditStepByStepAndStoresThemAtTheEnd(int stake, string[]? texts, int gained, int left)
    {
        using var game = Open(Store(ulog: stake));
        var manager = game.Manager();

        game.Engine.Press("polovina");

        // The stake is already halved before any frame runs. The guess controls stay hidden until
        // the transfer ends, while the way back appears at once if nothing is left.
        Assert.Equal(left, manager.dobitakint);
        Assert.False(game.Shown("GOveca"));
        Assert.False(game.Shown("GOmanja"));
        Assert.Equal(left == 0, game.Shown("GOdeli"));
        var shown = new List<string>();
        // The loop ends on the frame that brings the shown stake down to its target. Until then
        // the stored credit must stay at 500, even though the credit text is rising.
        while (manager.meduskor1 > manager.meduskor2)
        {
            game.Frames(1);
            shown.Add(game.Node("dobitakintstring").Text);
            Assert.Equal(500, game.Prefs.GetInt(PrefKeys.Kredit));
        }

        if (texts is not null)
        {
            Assert.Equal(texts, shown.Take(texts.Length));
        }

        Assert.Equal(Text(500 + gained), game.Node("kredit").Text);
        // The credit text is complete here but the balance is not stored yet; the next frame does
        // that and brings back the controls.
        Assert.True(manager.brojacDobitka);
        game.Frames(1);
        Assert.False(manager.brojacDobitka);
        Assert.Equal(500 + gained, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(Text(left), game.Node("dobitakintstring").Text);
        Assert.Equal(left > 0, game.Shown("GOveca"));
        Assert.Equal(left > 0, game.Shown("GOmanja"));
        Assert.Equal(left > 0, game.Shown("GOpola"));
        Assert.Equal(left == 0, game.Shown("GOdeli"));
        Assert.True(manager.mozePola);
    }

    [Fact]
    public void TakingHalfAgainWhileATransferRunsDoesNothing()
    {
        using var game = Open(Store(ulog: 100));

        // Moving 50 coins in steps of 2 takes 25 frames, so both repeated calls fall inside the
        // transfer. They must neither halve the stake again nor play another click.
        game.Engine.Call("polovina");
        game.Engine.Call("polovina");
        game.Frames(3);
        game.Engine.Call("polovina");
        game.Settle();

        Assert.Equal(50, game.Manager().dobitakint);
        Assert.Equal(550, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Single(game.Sounds.Played, "klik");
    }

    [Fact]
    public void TakingHalfStopsTheCountUpAndHalvesTheNewStake()
    {
        using var game = Open(Store(ulog: 20), High);
        game.Guess(higher: true);
        game.Frames(2);

        game.Engine.Press("polovina");

        Assert.False(game.Manager().brojacUvecanja);
        // The count-up had reached 24. The press jumps the text to the full 40 first, so half is
        // taken from the won stake and not from the number on show.
        Assert.Equal("40", game.Node("dobitakintstring").Text);
        game.Settle();
        Assert.Equal(20, game.Manager().dobitakint);
        Assert.Equal(520, game.Prefs.GetInt(PrefKeys.Kredit));
    }

    [Fact]
    public void HalvingTheStakeDownToNothingEndsTheRun()
    {
        using var game = Open(Store(ulog: 3));
        // The first press takes 2 of the 3 coins and the second takes the last one, giving 500 + 2
        // + 1.
        game.Engine.Press("polovina");
        game.Settle();
        game.Engine.Press("polovina");
        game.Settle();

        Assert.Equal(0, game.Manager().dobitakint);
        Assert.Equal(503, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.True(game.Shown("GOdeli"));
        Assert.False(game.Shown("GOpola"));
        Assert.False(game.Shown("GOveca"));
    }

    /// <summary>
    /// The stake before the press picks the step, and each upper edge belongs to the lower band:
    /// 100 moves 2 coins per frame and 101 moves 10.
    /// </summary>
    [Theory]
    // stake before the press, the transfer step of its band
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(50, 1)]
    [InlineData(51, 2)]
    [InlineData(70, 2)]
    [InlineData(100, 2)]
    [InlineData(101, 10)]
    [InlineData(150, 10)]
    [InlineData(1000, 10)]
    [InlineData(1001, 20)]
    [InlineData(5000, 20)]
    [InlineData(5001, 100)]
    [InlineData(10000, 100)]
    [InlineData(10001, 100)]
    [InlineData(50000, 100)]
    [InlineData(50001, 200)]
    [InlineData(100000, 200)]
    [InlineData(100001, 500)]
    [InlineData(500000, 500)]
    [InlineData(500001, 1000)]
    [InlineData(1000000, 1000)]
    [InlineData(1000001, 2000)]
    public void TakingHalfAtEveryBandEdgeBanksExactlyWhatItTakesOffTheStake(int stake, int step)
    {
        using var game = Open(Store(ulog: stake, kredit: 500));
        var manager = game.Manager();

        game.Engine.Press("polovina");
        game.Frames(1);

        // Integer division rounds down, so this is half rounded up. For 5001 it is 2501, and the
        // first frame moves 100 of them, showing 4901 and 600.
        var taken = stake - (stake / 2);
        Assert.Equal(Text(stake - Math.Min(step, taken)), game.Node("dobitakintstring").Text);
        Assert.Equal(Text(500 + Math.Min(step, taken)), game.Node("kredit").Text);
        game.Settle();
        Assert.Equal(stake / 2, manager.dobitakint);
        Assert.Equal(500 + taken, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(Text(500 + taken), game.Node("kredit").Text);
    }

    [Fact]
    public void PressAfterPressTheCoinsOfCreditAndStakeStayTheSame()
    {
        using var game = Open(Store(ulog: 150, kredit: 500));
        var manager = game.Manager();

        // Halving with rounding down always reaches zero: 75, 37, 18, 9, 4, 2, 1, 0. The sum is
        // checked only after Settle, because the stake drops at the press but the credit is stored
        // at the end.
        while (manager.dobitakint > 0)
        {
            game.Engine.Press("polovina");
            game.Settle();
            Assert.Equal(650, game.Prefs.GetInt(PrefKeys.Kredit) + manager.dobitakint);
        }

        Assert.Equal(650, game.Prefs.GetInt(PrefKeys.Kredit));
    }
}
