/*
 * Drives the leaderboard of a headless game against a FakeBoard, which records the calls it gets
 * as lines of text and answers from the lists a test puts in it. OpenTable launches the game and
 * opens the table, which by itself logs in and submits the score. A test then presses buttons by
 * node name and runs frames so the answers arrive before it reads the nodes, the
 * LeaderboardManager component or board.Calls. The board stays shared with the running game, so
 * changing its lists or failure switches midway shapes the next answer.
 */
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Tests.Leaderboard;

public sealed class LeaderboardManagerTests
{
    private static readonly Rgba White = new(255, 255, 255, 255);
    private static readonly Rgba Red = new(255, 128, 128, 255);

    /// <summary>
    /// The table is opened three times, once by OpenTable and twice here, so three pairs of login
    /// and stat are expected. The whole list is compared in order, so a skipped, doubled or early
    /// submission fails.
    /// </summary>
    [Fact]
    public void EveryOpeningOfTheTableLogsInAndSubmitsTheStoredTotal()
    {
        var board = new FakeBoard();
        using var game = OpenTable(board, score: 40);

        // Goes by way of another screen before the table is opened again; the last Open below
        // starts from the table itself. Both routes must log in and submit anew.
        game.Engine.Open(GameScreens.Statistics);
        game.Engine.Open(GameScreens.Table);
        game.Frames(2);
        game.Engine.Open(GameScreens.Table);
        game.Frames(2);

        Assert.Equal(["login GB", $"stat {LeaderboardManager.Statistic} 40", "login GB", $"stat {LeaderboardManager.Statistic} 40", "login GB", $"stat {LeaderboardManager.Statistic} 40"], board.Calls);
        Assert.Equal(FakeBoard.PlayerId, game.Component<LeaderboardManager>().loggedInPlayerId);
    }

    /// <summary>
    /// Skip(2) drops the login and the submission made by OpenTable, leaving what the button itself
    /// sent. Those two are sorted by ordinal value, which puts "stat" before "top" whichever was
    /// sent first.
    /// </summary>
    [Fact]
    public void TheLeaderboardButtonOpensTheViewSubmitsThenAsksForTheTopList()
    {
        var board = new FakeBoard { Top = FakeBoard.Entries(3) };
        using var game = OpenTable(board, score: 75);

        game.Engine.Press("GetLeaderboardUpdate");
        game.Frames(1);

        Assert.False(game.Node("pokerPanel").ActiveSelf);
        Assert.True(game.Node("ranglista").ActiveSelf);
        Assert.True(game.Node("leaderboardPanel").ActiveSelf);
        // Sent one after the other without waiting, so they may reach the backend in either order.
        Assert.Equal([$"stat {LeaderboardManager.Statistic} 75", "top 0 10"], board.Calls.Skip(2).Order(StringComparer.Ordinal));
        game.Engine.Press("izlaz");
        Assert.True(game.Node("pokerPanel").ActiveSelf);
        Assert.False(game.Node("ranglista").ActiveSelf);
    }

    /// <summary>
    /// The backend counts positions from 0 and the screen from 1, so position 4 reads "5" even
    /// though its entry sits in row 1. The last case also pins that 10000 is written without a
    /// digit separator.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(4, "5")]
    [InlineData(9999, "10000")]
    public void TheRankComesFromTheBackendsPositionNotTheRowNumber(int position, string shown)
    {
        var board = new FakeBoard { Top = [FakeBoard.Entry("p", position, 12)] };
        using var game = OpenTable(board);

        ShowTop(game);

        Assert.Equal(shown, game.Node("red1").Text);
        Assert.Equal("Player p", game.Node("user1").Text);
        Assert.Equal("12", game.Node("score1").Text);
    }

    /// <summary>
    /// An empty display name is replaced by "Player " and the account id, here 1234, while a given
    /// name stays as it is. KeepDigits must be set in both cases, as either text can hold digits.
    /// </summary>
    [Theory]
    [InlineData("", "Player 1234")]
    [InlineData("Bond 2007", "Bond 2007")]
    public void APlayerWithNoNameYetIsListedByTheAccountsNumber(string name, string shown)
    {
        var board = new FakeBoard { Top = [FakeBoard.Entry("1234", 0, 12) with { DisplayName = name }] };
        using var game = OpenTable(board);

        ShowTop(game);

        Assert.Equal(shown, game.Node("user1").Text);
        Assert.True(game.Node("user1").KeepDigits);
    }

    /// <summary>
    /// The around list starts at position 20, so a row number cannot be mistaken for a position.
    /// With meAt "5" the manager must set ja to 5 and colour the three texts of row 5 alone; the
    /// top list, which has no entry of the player, must then clear them.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("5", 5)]
    [InlineData("10", 10)]
    public void AroundThePlayerOnlyThePlayersOwnRowIsRedAndTheTopListTurnsItWhiteAgain(string meAt, int row)
    {
        var board = new FakeBoard { Top = FakeBoard.Entries(10), Around = FakeBoard.Entries(10, firstPosition: 20, meAt: meAt) };
        using var game = OpenTable(board);
        ShowTop(game);

        game.Engine.Press("GetLeaderboardAroundPlayerGet");
        game.Frames(1);

        var manager = game.Component<LeaderboardManager>();
        Assert.Equal(row, manager.ja);
        for (var k = 1; k <= 10; k++)
        {
            Assert.All(RowTexts(game, k), text => Assert.Equal(k == row ? Red : White, text.TextColor));
        }

        game.Engine.Press("refreshLeaderboard");
        game.Frames(1);
        Assert.All(Enumerable.Range(1, 10).SelectMany(k => RowTexts(game, k)), text => Assert.Equal(White, text.TextColor));
    }

    /// <summary>
    /// Two around lists follow each other: the first marks row 3, the second has no entry of the
    /// player. The colour must go, yet ja still reads 3, so ja alone does not tell whether a row is
    /// coloured now.
    /// </summary>
    [Fact]
    public void AnAroundListWithoutThePlayerColoursNoRow()
    {
        var board = new FakeBoard { Around = FakeBoard.Entries(10, firstPosition: 30, meAt: "3") };
        using var game = OpenTable(board);
        ShowTop(game);
        game.Engine.Press("GetLeaderboardAroundPlayerGet");
        game.Frames(1);
        board.Around = FakeBoard.Entries(10, firstPosition: 40);

        game.Engine.Press("GetLeaderboardAroundPlayerGet");
        game.Frames(1);

        Assert.Equal(3, game.Component<LeaderboardManager>().ja);
        Assert.All(Enumerable.Range(1, 10).SelectMany(k => RowTexts(game, k)), text => Assert.Equal(White, text.TextColor));
    }

    /// <summary>
    /// Ten entries are followed by two. Only rows 1 and 2 are rewritten and n drops to 2, while
    /// rows 3 to 10 keep name, flag and score: row 10 still shows entry a9 with 500 - 9 = 491. The
    /// ime array keeps its full length of Slots.
    /// </summary>
    [Fact]
    public void AnAnswerWithFewerThanTenEntriesLeavesTheRowsBeyondItAsTheyWere()
    {
        var board = new FakeBoard { Top = [.. Enumerable.Range(0, 10).Select(i => FakeBoard.Entry($"a{i}", i, 500 - i, "FR"))] };
        using var game = OpenTable(board);
        ShowTop(game);
        board.Top = [FakeBoard.Entry("b0", 0, 900, "JP"), FakeBoard.Entry("b1", 1, 800, "JP")];

        game.Engine.Press("refreshLeaderboard");
        game.Frames(1);

        var manager = game.Component<LeaderboardManager>();
        Assert.Equal(2, manager.n);
        Assert.Equal(["Player b0", "Player b1", "Player a2", "Player a9"], new[] { 1, 2, 3, 10 }.Select(k => game.Node($"user{k}").Text));
        Assert.Equal(["JP", "JP", "FR", "FR"], new[] { 1, 2, 3, 10 }.Select(k => game.Node($"zas{k}").Picture!.Name));
        Assert.Equal("491", game.Node("score10").Text);
        Assert.Equal(LeaderboardManager.Slots, manager.ime.Length);
    }

    [Theory]
    [InlineData("GB", "GB")]
    [InlineData("../x", FlagPictures.NeutralName)]
    [InlineData("1A", FlagPictures.NeutralName)]
    [InlineData("", FlagPictures.NeutralName)]
    [InlineData(null, FlagPictures.NeutralName)]
    [InlineData("gb", FlagPictures.NeutralName)]
    [InlineData("GBR", FlagPictures.NeutralName)]
    [InlineData("\u0130T", FlagPictures.NeutralName)]
    public void OnlyACodeOfTwoLettersAToZNamesAFlagPicture(string? country, string picture)
    {
        var board = new FakeBoard { Top = [FakeBoard.Entry("p", 0, 1, country)] };
        using var game = OpenTable(board);

        ShowTop(game);

        Assert.Equal(picture, game.Node("zas1").Picture!.Name);
    }

    /// <summary>
    /// Surrounding spaces, a single letter and an empty name all go out unchanged; the fake board
    /// writes the name in brackets so that spaces show in the comparison.
    /// </summary>
    [Theory]
    [InlineData(" Zed ")]
    [InlineData("x")]
    [InlineData("")]
    public void TheNameIsSentAsTypedAndOnceSavedThePanelClosesAndTheListIsFetchedAgain(string typed)
    {
        var board = new FakeBoard();
        using var game = OpenTable(board);
        game.Engine.Press("GetLeaderboardUpdate");
        game.Frames(1);
        game.Engine.Press("promeniIme");
        Assert.True(game.Node("nickName").ActiveInHierarchy);
        game.Node("nameInput").Text = typed;

        game.Engine.Press("SubmitNameButton");

        // No frame has run since the press, so the answer is still out: the panel must be open
        // with the saving text. It closes only in the frames that follow.
        Assert.True(game.Node("nickName").ActiveSelf);
        Assert.Equal(LeaderboardManager.Saving, game.Node("nameReason").Text);
        game.Frames(2);
        Assert.False(game.Node("nickName").ActiveSelf);
        // Drops everything up to and including the name call, so the single top request left must
        // have been sent after the name.
        Assert.Equal(["top 0 10"], board.Calls.SkipWhile(call => call != $"name [{typed}]").Skip(1));
    }

    [Fact]
    public void ANameTheBoardCannotBeReachedForKeepsThePanelOpenAndSaysSo()
    {
        var board = new FakeBoard();
        using var game = OpenTable(board);
        game.Engine.Press("GetLeaderboardUpdate");
        game.Frames(1);
        game.Engine.Press("promeniIme");
        game.Node("nameInput").Text = "Zed";
        // Set only now, so that the login and the opening of the list succeeded and the name is
        // the call that fails.
        board.Unreachable = true;

        game.Engine.Press("SubmitNameButton");
        game.Frames(1);

        Assert.True(game.Node("nickName").ActiveSelf);
        Assert.Equal(LeaderboardManager.Unreachable, game.Node("nameReason").Text);
        Assert.Equal("Zed", game.Node("nameInput").Text);
        Assert.Equal(["Error", "refused by the fake board"], game.Log.All.TakeLast(2));
    }

    [Fact]
    public void ClosingTheNamePanelSendsNothing()
    {
        var board = new FakeBoard();
        using var game = OpenTable(board);
        game.Engine.Press("GetLeaderboardUpdate");
        game.Engine.Press("promeniIme");
        game.Node("nameInput").Text = "Someone";

        game.Engine.Press("userkraj");
        game.Frames(1);

        Assert.False(game.Node("nickName").ActiveSelf);
        Assert.DoesNotContain(board.Calls, call => call.StartsWith("name", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no login to send under, the five presses must add neither a call nor an error line.
    /// What a handler does before its call still happens: the view and the name panel open, but
    /// leaderboardPanel, which a working login shows, stays hidden.
    /// </summary>
    [Fact]
    public void BeforeAnyLoginOfTheProcessEveryCallIsRefusedAtOnceAndTheHandlerStops()
    {
        var board = new FakeBoard { LoginFails = true, Top = FakeBoard.Entries(3) };
        using var game = OpenTable(board);
        Assert.Equal(["Error", "refused by the fake board"], game.Log.All.SkipWhile(line => line != "Error").Take(2));
        // Marks the end of the log after the failed login, so the last assertion looks only at
        // lines the presses added.
        var logged = game.Log.All.Count;

        game.Engine.Press("GetLeaderboardUpdate");
        game.Engine.Press("GetLeaderboardAroundPlayerGet");
        game.Engine.Press("refreshLeaderboard");
        game.Engine.Press("promeniIme");
        game.Engine.Press("SubmitNameButton");
        game.Frames(2);

        Assert.Equal(["login GB"], board.Calls);
        Assert.False(game.Node("pokerPanel").ActiveSelf);
        Assert.True(game.Node("ranglista").ActiveSelf);
        Assert.False(game.Node("leaderboardPanel").ActiveSelf);
        Assert.True(game.Node("nickName").ActiveSelf);
        Assert.DoesNotContain("Error", game.Log.All.Skip(logged));
    }

    /// <summary>
    /// The first login succeeds and the second, on reopening the table, fails. Requests still go
    /// through, but loggedInPlayerId is empty, so the entry marked as the player's at row 4 matches
    /// nothing and stays white.
    /// </summary>
    [Fact]
    public void AFailedLoginAfterAnEarlierOneSendsUnderTheEarlierLoginAndColoursNoRow()
    {
        var board = new FakeBoard { Around = FakeBoard.Entries(10, meAt: "4") };
        using var game = OpenTable(board);
        board.LoginFails = true;
        game.Engine.Open(GameScreens.Table);
        game.Frames(1);
        ShowTop(game);

        game.Engine.Press("GetLeaderboardAroundPlayerGet");
        game.Frames(1);

        var manager = game.Component<LeaderboardManager>();
        Assert.Equal(string.Empty, manager.loggedInPlayerId);
        Assert.Equal("around 10", board.Calls[^1]);
        Assert.Equal("Player p0", game.Node("user1").Text);
        Assert.All(Enumerable.Range(1, 10).SelectMany(k => RowTexts(game, k)), text => Assert.Equal(White, text.TextColor));
    }

    /// <summary>
    /// A deal must still take its bet from the credit. The log is filtered to the two error lines
    /// and compared whole, so exactly one failure may be logged in the session: a second, from a
    /// submission after the failed login, would break it.
    /// </summary>
    [Fact]
    public void AnUnreachableBackendLeavesTheTablePlayableAndOnlyLogs()
    {
        var board = new FakeBoard { Unreachable = true };
        using var game = OpenTable(board);
        var credit = game.Prefs.GetInt(PrefKeys.Kredit);

        game.Engine.Press("deli");
        game.Wait(1.1);

        Assert.Equal(credit - game.Prefs.GetInt(PrefKeys.Ulogpocetni), game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(["Error", "refused by the fake board"], game.Log.All.Where(line => line is "Error" or "refused by the fake board"));
    }

    /// <summary>
    /// The score is stored before the launch because opening the table submits it. The two frames
    /// let the login and that submission finish, so after a good login board.Calls starts with
    /// exactly these two entries. The caller owns the game and must dispose it.
    /// </summary>
    private static HeadlessGame OpenTable(FakeBoard board, int score = 0)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(PrefKeys.Score, score);
        var game = HeadlessGame.InMemory(prefs, backend: new HeadlessBackend(board, "GB")).Launch();
        game.Engine.Press("igraj");
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// Opens the view and runs the one frame the answer needs; without it the rows would still hold
    /// their earlier texts.
    /// </summary>
    private static void ShowTop(HeadlessGame game)
    {
        game.Engine.Press("GetLeaderboardUpdate");
        game.Frames(1);
    }

    /// <summary>
    /// Rows count from 1, as the node names do. These are the three texts that take the row's
    /// colour; the flag, zas, is a picture and is left out.
    /// </summary>
    private static Node[] RowTexts(HeadlessGame game, int row) => [game.Node($"red{row}"), game.Node($"user{row}"), game.Node($"score{row}")];
}
