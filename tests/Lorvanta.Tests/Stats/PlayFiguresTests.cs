/*
 * Plays scripted hands and double-ups in a headless game and compares PlayRecord's figures, and
 * the texts on the figures page, with values worked out again here. Play takes a hand from deal to
 * ready table, and OpenFigures brings up the page and waits for its sums. Expected worths come
 * from DrawAverages and the fixed holds in BestHeld. Session figures and all-time figures are read
 * separately, since a reset must touch only the first.
 */
using System.Globalization;
using Lorvanta.Engine.Headless;
using Lorvanta.Script;
using Lorvanta.Tests.Table;
using static Lorvanta.Tests.Gamble.GambleScreen;

namespace Lorvanta.Tests.Stats;

/// <summary>The trainer's figures over hands played with known holds, the double-up's record, the session's reset and a relaunch.</summary>
public sealed class PlayFiguresTests
{
    /// <summary>A hand: the deal, the positions held, the cards drawn, and what the final hand won at a bet of 10.</summary>
    public sealed record Hand(string Deal, int[] Held, string Drawn, int Won);

    /// <summary>
    /// Keeps four cards to a royal flush, which is the best hold; the 2c completes nothing, so a
    /// perfect hold still wins 0.
    /// </summary>
    private static readonly Hand RoyalDraw = new("Ts 3c Js Qs Ks", [1, 3, 4, 5], "2c", 0);
    /// <summary>
    /// Two kings and the joker make three of a kind, paying 3 * 10 = 30.
    /// </summary>
    private static readonly Hand KingsAndJoker = new("Kc Kd X 5h 8s", [1, 2, 3], "2c 7d", 30);
    private static readonly Hand Aces = new("9c Ac Kh Ad 4s", [2, 4], "2c 7d 9h", 10);
    /// <summary>
    /// Lets the joker go, a mistake that still wins 10 on the pair: mistakes are judged by the
    /// hold, not by the result.
    /// </summary>
    private static readonly Hand KingsWithoutTheJoker = new("Kc Kd X 5h 8s", [1, 2], "2c 7d 9h", 10);
    /// <summary>
    /// The same deal as RoyalDraw with the ten and jack thrown away, so the two share one best
    /// hold.
    /// </summary>
    private static readonly Hand HighSpadesOnly = new("Ts 3c Js Qs Ks", [4, 5], "2c 7d 9h", 0);

    public static TheoryData<string, Hand[], int> Sessions() => new()
    {
        { "perfect", [RoyalDraw, KingsAndJoker, Aces], 0 },
        { "two mistakes", [KingsWithoutTheJoker, HighSpadesOnly, Aces], 2 },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void TheFiguresOfASessionFollowTheHoldsPlayed(string name, Hand[] hands, int mistakes)
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));
        foreach (var hand in hands)
        {
            Play(table, hand);
        }

        OpenFigures(table.Game);

        var figures = PlayRecord.Session(table.Game.Prefs);
        // Both sums are in coins: the average pay for one coin bet, times the bet of 10, added up
        // over the hands.
        var (played, best) = (0.0, 0.0);
        var givenUp = 0.0;
        var worst = new List<double>();
        foreach (var hand in hands)
        {
            var cards = hand.Deal.Split(' ').Select(TableDriver.Code).ToArray();
            var playedWorth = DrawAverages.AveragePay([.. hand.Held.Select(position => cards[position - 1])]);
            var bestWorth = DrawAverages.AveragePay([.. BestHeld(hand.Deal).Select(position => cards[position - 1])]);
            played += 10 * playedWorth;
            best += 10 * bestWorth;
            // The gap is compared per coin bet, before the bet multiplies it. A smaller gap would
            // still lower the play share, but it is neither counted as a mistake nor added to the
            // coins given up.
            if (bestWorth - playedWorth >= PlayRecord.NoticeableGap)
            {
                givenUp += 10 * (bestWorth - playedWorth);
                worst.Add(10 * (bestWorth - playedWorth));
            }
        }

        Assert.Equal(hands.Length, figures.Hands);
        Assert.Equal(10 * hands.Length, figures.TableBet);
        Assert.Equal(hands.Sum(hand => hand.Won), figures.TableWon);
        Assert.Equal(hands.Length, figures.Valued);
        Assert.Equal(mistakes, figures.Mistakes);
        Assert.Equal(100 * played / best, figures.PlayShare!.Value, 9);
        // Scaled to 100 hands: 6 coins given up over 3 hands would read 200.
        Assert.Equal(100 * givenUp / hands.Length, figures.GivenUpPer100Hands!.Value, 9);
        // The costliest mistake comes first, whatever the order of play.
        Assert.Equal(worst.OrderDescending(), figures.Worst.Select(mistake => mistake.Cost), new Tolerance(1e-9));
        Assert.Equal(mistakes == 0, table.Shown("mistakesNone"));
        // Rows 1, 2, 5 and 7 are hands, coins bet, play share in percent and mistakes.
        Assert.Equal(
            [hands.Length.ToString(CultureInfo.InvariantCulture), (10 * hands.Length).ToString(CultureInfo.InvariantCulture), (100 * played / best).ToString("F2", CultureInfo.InvariantCulture) + "%", mistakes.ToString(CultureInfo.InvariantCulture)],
            new[] { 1, 2, 5, 7 }.Select(row => table.Game.Node($"figSession{row}").Text));
        // Every winning hand went to the double-up and was lost there: staked, nothing brought back.
        Assert.Equal(hands.Count(hand => hand.Won > 0), figures.Runs);
        Assert.Equal(hands.Sum(hand => hand.Won), figures.Staked);
        Assert.Equal(0, figures.BroughtBack);
        Assert.Equal("0.00%", table.Game.Node("figSession15").Text);
        // The name only labels the theory's row; the discard counts as a use of the parameter.
        _ = name;
    }

    [Fact]
    public void ACostlyMistakeIsListedWithTheCardsTheHoldAndTheBestHold()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.HoldOn, 0));
        Play(table, HighSpadesOnly);

        OpenFigures(table.Game);

        var mistake = Assert.Single(PlayRecord.Session(table.Game.Prefs).Worst);
        // The lowest bit is position 1: 0b11000 is positions 4 and 5, and 0b11101 is 1, 3, 4 and
        // 5.
        Assert.Equal(0b11000, mistake.Held);
        Assert.Equal(0b11101, mistake.Best);
        // Start and end are checked apart, which leaves the cost between them unpinned.
        Assert.StartsWith("1. 10♠ 3♣ J♠ Q♠ K♠, BET 10: COST ", table.Game.Node("mistake1").Text, StringComparison.Ordinal);
        Assert.EndsWith("HELD Q♠ K♠, BEST 10♠ J♠ Q♠ K♠", table.Game.Node("mistake1").Text, StringComparison.Ordinal);
        Assert.True(table.Shown("mistake1"));
        Assert.False(table.Shown("mistake2"));
    }

    /// <summary>
    /// The three numbers are right guesses, tenth cards reached and halves taken. A tie is no right
    /// guess, so nine ties and one hit count as 1.
    /// </summary>
    public static TheoryData<string, int[], Action<HeadlessGame>, int, int, int> DoubleUps() => new()
    {
        // Two right guesses (20 to 40 to 80), half of 80 taken, then a wrong guess.
        { "take half, then a loss", [High, High, Low], game => { game.Guess(true); game.Settle(); game.Guess(true); game.Settle(); game.Engine.Press("polovina"); game.Settle(); game.Guess(true); }, 2, 0, 1 },
        // Ties through the ninth, then the tenth card guessed right.
        { "the tenth card", At(10, High), game => { game.TieUntil(10); game.Guess(true); game.Settle(); }, 1, 1, 0 },
        { "a wrong first guess", [Low], game => game.Guess(true), 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(DoubleUps))]
    public void TheDoubleUpsRecordCountsItsRunGuessesAndCoins(string name, int[] cards, Action<HeadlessGame> play, int right, int tenth, int halves)
    {
        using var game = Open(Store(ulog: 20, label: "TWO PAIRS"), cards);
        var creditBefore = game.Prefs.GetInt(PrefKeys.Kredit);

        play(game);

        // The store is new, so this one run must stand alike in both records.
        foreach (var figures in new[] { PlayRecord.Session(game.Prefs), PlayRecord.AllTime(game.Prefs) })
        {
            Assert.Equal(1, figures.Runs);
            Assert.Equal(20, figures.Staked);
            Assert.Equal(right, figures.RightGuesses);
            Assert.Equal(tenth, figures.TenthCards);
            Assert.Equal(halves, figures.TakeHalves);
            // The credit's rise is what the run brought back: 40 when half of 80 was taken, 0
            // after a wrong first guess.
            Assert.Equal(game.Prefs.GetInt(PrefKeys.Kredit) - creditBefore, figures.BroughtBack);
        }

        _ = name;
    }

    [Fact]
    public void TheFiguresOutliveARelaunchAndAResetStartsOnlyTheSessionAfresh()
    {
        // The launches share this folder, and each game is disposed before the next starts, so
        // what the next one reads has come through the disk.
        using var folder = new TempFolder();
        using (var game = HeadlessGame.InFolder(folder.Path).Launch())
        {
            game.Prefs.SetInt(PrefKeys.HoldOn, 0);
            using var table = TableDriver.Attach(game);
            Play(table, HighSpadesOnly);
            Play(table, Aces);
        }

        using (var game = HeadlessGame.InFolder(folder.Path).Launch())
        {
            using var table = TableDriver.Attach(game);
            OpenFigures(game);
            Assert.Equal(2, PlayRecord.Session(game.Prefs).Hands);
            Assert.Equal(1, PlayRecord.Session(game.Prefs).Mistakes);
            Assert.Equal("2", game.Node("figSession1").Text);

            game.Engine.Press("ResetSession");

            Assert.Equal("0", game.Node("figSession1").Text);
            // With no hands in the session the mistakes row shows a dash, while the hands row
            // shows 0.
            Assert.Equal("-", game.Node("figSession7").Text);
            Assert.Equal("2", game.Node("figAllTime1").Text);
            Assert.Equal("1", game.Node("figAllTime7").Text);
            game.Engine.Press("CloseFigures");
            // Play begins at the table, so the page is closed and the statistics screen left
            // before the next hand.
            game.Engine.Press("deli");
            Play(table, KingsAndJoker);
        }

        using (var game = HeadlessGame.InFolder(folder.Path).Launch())
        {
            using var table = TableDriver.Attach(game);
            OpenFigures(game);
            var session = PlayRecord.Session(game.Prefs);
            var allTime = PlayRecord.AllTime(game.Prefs);
            // The session holds only the hand after the reset. All time adds up to 0 + 10 + 30 =
            // 40 won, with the one mistake from the first launch.
            Assert.Equal((1, 0, 30), (session.Hands, session.Mistakes, session.TableWon));
            Assert.Equal((3, 1, 40), (allTime.Hands, allTime.Mistakes, allTime.TableWon));
            // The reset leaves the hand log whole: its three hands are still there.
            Assert.Equal(3, HandLog.Count(game.Prefs));
        }
    }

    /// <summary>Plays a hand from the deal to the table being ready again; a win goes to the double-up and is lost on its first guess.</summary>
    private static void Play(TableDriver table, Hand hand)
    {
        table.DealFirst(hand.Deal);
        table.HoldOnly(hand.Held);
        table.Draw(hand.Drawn);
        // The double-up is offered only after a win, so this tells the two ways back to the table
        // apart.
        if (table.Shown("gamble"))
        {
            // Queued before the press, so that the run is dealt these cards: all ten are low, and
            // guessing higher loses at once.
            table.Game.Random.Enqueue(Enumerable.Repeat(Low, 10));
            table.Press("gambler");
            table.Game.Frames(1);
            table.Game.Guess(higher: true);
            Assert.Null(table.Game.Engine.Press("deli"));
            table.Game.Frames(1);
        }
        else
        {
            // A lost hand has no screen to leave; time must pass before the table can deal again.
            table.Game.Wait(1.1);
        }

        // Callers play hands back to back and rely on the table being ready here.
        Assert.True(table.Shown("deal"));
    }

    /// <summary>
    /// Works from the table, going through the statistics screen, or from that screen itself, as
    /// after a relaunch moved there.
    /// </summary>
    private static void OpenFigures(HeadlessGame game)
    {
        if (game.Screen.BuildIndex == GameScreens.Table)
        {
            Assert.Null(game.Engine.Press("playerstats"));
            game.Frames(1);
        }

        Assert.Null(game.Engine.Press("OpenFigures"));
        // The sums are built as background work, which a headless game runs at once and hands back at the next frame.
        game.Frames(2);
        Assert.True(game.Node("figuresPanel").ActiveInHierarchy);
    }

    /// <summary>
    /// Written by hand, in positions from 1, and looked up by the exact text of the deal. A new
    /// deal in Sessions needs its own entry, or the test throws.
    /// </summary>
    private static int[] BestHeld(string deal) => deal switch
    {
        "Ts 3c Js Qs Ks" => [1, 3, 4, 5],
        "Kc Kd X 5h 8s" => [1, 2, 3],
        "9c Ac Kh Ad 4s" => [2, 4],
        _ => throw new ArgumentException("a deal of no known best hold", nameof(deal)),
    };

    private sealed class Tolerance(double within) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= within;

        /// <summary>
        /// A constant keeps the rule that equal values share a hash code, which no hash of the
        /// number could do under a tolerance.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
