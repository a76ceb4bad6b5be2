/*
 * Checks how the statistics screen turns stored counters into text and how its links are opened.
 * OpenStatistics launches a game over a given store and goes straight to the screen. The tests
 * then read node texts, the component's fields or the log. The screen reads the store when it
 * opens, so a counter must be set before that.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Tests.Stats;

public sealed class StatisticsScreenTests
{
    /// <summary>
    /// The order matters: the first two entries are the rows shown with a leading space, and the
    /// whole order matches the field list compared at the end of the first test.
    /// </summary>
    private static readonly (string Key, string Text)[] Rows =
    [
        ("Par", "par"), ("DvaPara", "dvapara"), ("Triling", "triling"), ("Street", "street"), ("Flush", "flush"),
        ("FullHouse", "fullhouse"), ("Poker", "poker"), ("StreetFlush", "streetflush"), ("FlushRoyal", "flushroyal"), ("Five", "five"),
    ];

    [Fact]
    public void EachCounterIsShownAsStoredWithASpaceBeforeTheTwoPairRows()
    {
        var store = new PreferenceStore();
        for (var i = 0; i < Rows.Length; i++)
        {
            // Gives every row its own non-zero value, 1, 8, 15 up to 64, so two swapped rows or a
            // missing one cannot pass.
            store.SetInt(Rows[i].Key, (i * 7) + 1);
        }

        using var game = OpenStatistics(store);

        for (var i = 0; i < Rows.Length; i++)
        {
            var expected = (i * 7) + 1;
            var prefix = i < 2 ? " " : string.Empty;
            Assert.Equal(prefix + expected, game.Node(Rows[i].Text).Text);
        }

        var screen = game.Component<stat>();
        Assert.Equal([1, 8, 15, 22, 29, 36, 43, 50, 57, 64], new[] { screen.statPar, screen.statDvapara, screen.statTriling, screen.statStreet, screen.statFlush, screen.statFullHouse, screen.statPoker, screen.statStreetFlush, screen.statFlushRoyal, screen.statFive });
        Assert.Equal(1, game.Prefs.GetInt("Par"));
    }

    [Fact]
    public void MissingCountersShowZeroAndEveryVisitReadsTheStoreAfresh()
    {
        using var game = OpenStatistics(new PreferenceStore());
        Assert.Equal(" 0", game.Node("par").Text);
        Assert.Equal("0", game.Node("five").Text);

        // Leaving for the table and coming back builds the screen again, which is what makes the
        // new counter of 3 appear.
        game.Engine.Press("deli");
        Assert.Equal(GameScreens.Table, game.Screen.BuildIndex);
        game.Prefs.SetInt("Five", 3);
        game.Engine.Open(GameScreens.Statistics);

        Assert.Equal("3", game.Node("five").Text);
    }

    [Fact]
    public void TheFiveLinksOpenTheirSettingsAddresses()
    {
        // The last address uses ftp, to show that a scheme other than https here is refused and
        // logged and not opened.
        var settings = new GameSettings { OtherGames = ["https://a.example/1", "https://a.example/2", "https://a.example/3", "https://a.example/4", "ftp://a.example/5"] };
        using var game = OpenStatistics(new PreferenceStore(), settings);

        for (var link = 1; link <= 5; link++)
        {
            game.Engine.Press($"igra{link}");
        }

        Assert.Equal(
            ["Opening https://a.example/1", "Opening https://a.example/2", "Opening https://a.example/3", "Opening https://a.example/4"],
            game.Log.All.Where(line => line.StartsWith("Opening", StringComparison.Ordinal)));
        Assert.Contains(game.Log.All, line => line.StartsWith("Not opening 'ftp://a.example/5'", StringComparison.Ordinal));
        // Five presses give exactly one notice to the player, since four of the links open.
        Assert.Single(game.Log.All, HeadlessPlatform.NoticePrefix + PlayerNotices.NoBrowser);
    }

    private static HeadlessGame OpenStatistics(PreferenceStore store, GameSettings? settings = null)
    {
        var game = HeadlessGame.InMemory(store, settings: settings).Launch();
        game.Engine.Open(GameScreens.Statistics);
        return game;
    }
}
