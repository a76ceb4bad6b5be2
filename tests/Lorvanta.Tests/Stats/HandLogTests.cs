/*
 * Covers the hand log from storage to export. Hands appended to a bare PreferenceStore are read
 * back through HandLog, first one, then enough to push out the oldest, then with one damaged in
 * place. A theory checks that a broken record of figures is refused under its own key. The last
 * two tests play a hand at the table and press the save button, with a data folder and without.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;
using Lorvanta.Tests.Table;

namespace Lorvanta.Tests.Stats;

/// <summary>The hand log: kept in the store text by text, its last 10,000 hands, and written as CSV into the data folder.</summary>
public sealed class HandLogTests
{
    /// <summary>
    /// The mask's lowest bit is position 1, so 0b10011 holds positions 1, 2 and 5, and only the
    /// third and fourth cards differ between deal and final hand. A paid hand wins just its bet,
    /// whatever its rank: these tests store hands and do not settle them.
    /// </summary>
    private static LoggedHand Hand(int bet, int credit, PayingHand? paid = null)
    {
        int[] dealt = [0, 8, 29, 33, 52];
        int[] final = [0, 8, 1, 2, 52];
        return new LoggedHand(dealt, 0b10011, final, paid, paid is null ? 0 : bet, bet, credit, 1000);
    }

    [Fact]
    public void AHandIsReadBackAsItWasLogged()
    {
        var prefs = new PreferenceStore();
        // The credit lies near the top of int's range (2,147,483,647), so a narrower stored form
        // would show up here.
        var hand = Hand(10000, 2_000_000_000, PayingHand.FiveOfAKind);

        HandLog.Append(prefs, hand);

        var (number, read) = Assert.Single(HandLog.From(prefs, 0));
        Assert.Equal(0, number);
        Assert.Equal(hand.Dealt, read.Dealt);
        Assert.Equal(hand.Final, read.Final);
        // The card arrays are compared on their own above, because a tuple would compare them by
        // reference and fail on equal contents.
        Assert.Equal((hand.Held, hand.Hand, hand.Won, hand.Bet, hand.CreditBefore, hand.AdvertCoins), (read.Held, read.Hand, read.Won, read.Bet, read.CreditBefore, read.AdvertCoins));
    }

    [Fact]
    public void TheLogKeepsTheLastTenThousandHandsAndADamagedHandLosesOnlyItself()
    {
        var prefs = new PreferenceStore();
        for (var i = 0; i < HandLog.Capacity + 250; i++)
        {
            // The index doubles as the credit, which lets each kept hand be recognised: after
            // 10,250 appends, credits 250 to 10,249 must remain.
            HandLog.Append(prefs, Hand(10, i));
        }

        var kept = HandLog.From(prefs, 0);
        Assert.Equal(HandLog.Capacity, kept.Count);
        // Numbers are not restarted when old hands drop out, so the first kept hand is 250.
        Assert.Equal(250, kept[0].Number);
        Assert.Equal(Enumerable.Range(250, HandLog.Capacity), kept.Select(entry => entry.Hand.CreditBefore));
        Assert.Equal([HandLog.Capacity + 248, HandLog.Capacity + 249], HandLog.Last(prefs, 2).Select(entry => entry.Number));

        // The text holding hands 10,100 to 10,199 (the 102nd, kept in HandLog1 again) with its fifth hand damaged.
        var words = prefs.GetString(HandLog.TextKey(1)).Split(' ');
        // Word 4 of a text that starts at hand 10,100 is hand 10,104. Only its first character
        // changes, so the number of words, and with it the numbering of the other hands, stays the
        // same.
        words[4] = "x" + words[4][1..];
        prefs.SetString(HandLog.TextKey(1), string.Join(' ', words));
        var numbers = HandLog.From(prefs, 0).Select(entry => entry.Number).ToList();
        Assert.DoesNotContain(10_104, numbers);
        Assert.Equal(HandLog.Capacity - 1, numbers.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("v1 hands=3")]
    [InlineData("v1 from=0 hands=-1 bet=0 won=0 valued=0 valuedbet=0 played=0 best=0 mistakes=0 givenup=0 runs=0 right=0 tenth=0 halves=0 staked=0 back=0")]
    [InlineData("v2 from=0 hands=1 bet=0 won=0 valued=0 valuedbet=0 played=0 best=0 mistakes=0 givenup=0 runs=0 right=0 tenth=0 halves=0 staked=0 back=0")]
    public void AStoredRecordOfFiguresThatIsNotWholeFallsBackAlone(string text)
    {
        // The rows are an empty text, one with most fields absent, one with a negative count of
        // hands and one starting with v2.
        Assert.False(PlayFigures.IsRecord(text));
        // Refuses gives null for a value it accepts. The refusal belongs to one key, so a bad
        // session text leaves the valued count usable.
        Assert.Null(PrefKeys.Schema.Refuses(PlayRecord.ValuedKey, PreferenceValue.Of(3)));
        Assert.NotNull(PrefKeys.Schema.Refuses(PlayRecord.SessionKey, PreferenceValue.Of(text)));
    }

    [Fact]
    public void SavingTheLogWritesACsvOfEveryHandIntoTheDataFolderAndSaysWhere()
    {
        using var folder = new TempFolder();
        using var game = HeadlessGame.InFolder(folder.Path).Launch();
        game.Prefs.SetInt(PrefKeys.HoldOn, 0);
        using var table = TableDriver.Attach(game);
        table.DealFirst("Ts 3c Js Qs Ks");
        table.HoldOnly(4, 5);
        // Positions 1 to 3 were let go, so three cards are needed, and they fill those places in
        // order.
        table.Draw("2c 7d 9h");
        game.Wait(1.1);
        table.Press("playerstats");
        game.Frames(1);
        Assert.Null(game.Engine.Press("OpenFigures"));
        game.Log.TakeNew();

        Assert.Null(game.Engine.Press("SaveHandLog"));
        game.Frames(1);

        var path = Path.Combine(folder.Path, HandLogCsv.FileName);
        var lines = File.ReadAllLines(path);
        Assert.Equal(HandLogCsv.Header, lines[0]);
        var best = TableDriver.Sums.Best([.. "Ts 3c Js Qs Ks".Split(' ').Select(TableDriver.Code)]);
        // The text after the last comma is cut off and not compared. The T of the deal is written
        // as 10, the empty column stands where a paying hand would be named, and the invariant
        // culture keeps a decimal comma from splitting the worth into two columns.
        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"1,10s 3c Js Qs Ks,4 5,2c 7d 9h Qs Ks,,10,0,1 3 4 5,{best.Expected:F4},"), lines[1][..lines[1].LastIndexOf(',')] + ",");
        Assert.Equal(2, lines.Length);
        Assert.Contains(game.Log.TakeNew(), line => line == $"{HeadlessPlatform.NoticePrefix}1 hands saved to {Path.GetFullPath(path)}");
    }

    [Fact]
    public void WithoutADataFolderTheNoticeSaysTheLogCouldNotBeSaved()
    {
        using var table = TableDriver.Open();
        table.DealFirst("Ts 3c Js Qs Ks");
        table.Draw("2c");
        table.Game.Wait(1.1);
        table.Press("playerstats");
        table.Game.Frames(1);
        Assert.Null(table.Game.Engine.Press("OpenFigures"));
        table.Game.Log.TakeNew();

        Assert.Null(table.Game.Engine.Press("SaveHandLog"));
        table.Game.Frames(1);

        // Only the start of the notice is compared, as the reason after the colon is left open.
        Assert.Contains(table.Game.Log.TakeNew(), line => line.StartsWith(HeadlessPlatform.NoticePrefix + "The hand log could not be saved: ", StringComparison.Ordinal));
    }
}
