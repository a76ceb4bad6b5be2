/*
 * Drives the game with script commands and reads names, scores, colours and pictures from the
 * dumps they produce. Every test starts in an empty folder, so the first account made there is
 * Player 1 unless the script adds players with "backend player" first. Opening the table sends the
 * stored score, and a list is fetched by a later press or call, so each script lets frames run
 * between the two. Where a script dumps more than once, the dumps are indexed in the order of its
 * "dump" commands.
 */
using Lorvanta.Tools.Headless;

namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>The leaderboard through the script runner over the embedded backend, as a player's launches meet it.</summary>
public sealed class LeaderboardScriptTests
{
    /// <summary>
    /// Row colours are compared as the dump gives them, four channels from 0 to 255, and must match
    /// exactly.
    /// </summary>
    private static readonly int[] White = [255, 255, 255, 255];
    private static readonly int[] Red = [255, 128, 128, 255];

    [Fact]
    public void AFirstLaunchCreatesTheAccountAndSubmitsZero()
    {
        using var folder = new TempFolder();

        var dump = Scripts.Run(folder, "press igraj", "frames 2", "press GetLeaderboardUpdate", "frames 1", "dump").Single();

        Assert.NotEqual(string.Empty, dump.Manager().GetProperty("loggedInPlayerId").GetString());
        Assert.Equal(1, dump.Manager().GetProperty("n").GetInt32());
        Assert.Equal(["1", "Player 1", "0"], dump.Row(1));
        Assert.Equal(0, dump.Manager().GetProperty("ja").GetInt32());
    }

    [Fact]
    public void EveryOpeningSubmitsTheStoredTotalAndTheBoardNeverShowsASum()
    {
        using var folder = new TempFolder();

        // The table is opened three times with 50 stored, so a board that added submissions would
        // show 150 in the first dump. The 70 is then stored with no play in between, and a single
        // opening follows it.
        var dumps = Scripts.Run(
            folder,
            "pref int Score 50",
            "press igraj", "frames 2",
            "open 3", "frames 1", "open 1", "frames 2",
            "open 3", "frames 1", "open 1", "frames 2",
            "press GetLeaderboardUpdate", "frames 1", "dump",
            "pref int Score 70",
            "open 1", "frames 2",
            "call refreshLeaderboard", "frames 1", "dump");

        Assert.Equal("50", dumps[0].Text("score1"));
        // Raised between openings, the total reaches the board by the opening alone.
        Assert.Equal("70", dumps[1].Text("score1"));
        Assert.Equal(1, dumps[1].Manager().GetProperty("n").GetInt32());
    }

    [Fact]
    public void TheTopListShowsRanksNamesScoresAndFlagsAllInWhite()
    {
        using var folder = new TempFolder();

        // The list around the player is fetched first because it turns the player's own row red.
        // The top list that follows must set that row back to white, which the colour check at the
        // end proves.
        var dump = Scripts.Run(
            folder,
            "backend player Ann_Lee 300 GB",
            "backend player Bob 200 JP",
            "pref int Score 100",
            "press igraj", "frames 2",
            "call GetLeaderboardAroundPlayerGet", "frames 1",
            "press GetLeaderboardUpdate", "frames 1", "dump").Single();

        // The underscore of the script's Ann_Lee is shown as a space.
        Assert.Equal(["1", "Ann Lee", "300"], dump.Row(1));
        Assert.Equal(["2", "Bob", "200"], dump.Row(2));
        // The player has chosen no name: the list shows the account's number.
        Assert.Equal(["3", "Player 3", "100"], dump.Row(3));
        Assert.Equal(["GB", "JP"], new[] { dump.Image("zas1"), dump.Image("zas2") });
        Assert.Equal(2, dump.Manager().GetProperty("ja").GetInt32());
        Assert.All(Enumerable.Range(1, 10).SelectMany(row => dump.RowColours(row)), colour => Assert.Equal(White, colour));
    }

    [Theory]
    [InlineData(5000, 1)]
    [InlineData(1475, 5)]
    [InlineData(0, 10)]
    public void AroundThePlayerTheOwnRowIsRedWhereverItIs(int score, int redRow)
    {
        using var folder = new TempFolder();
        // The scores run from 1950 down to 1000 in steps of 50. With 5000 the player is first and
        // stands in row 1. With 1475, ten players (1950 to 1500) are above, so the player ranks
        // 11th, and row 5 means the list runs from rank 7 to 16. With 0 the player is 21st and
        // last, so the list ends at the own row, row 10.
        var players = Enumerable.Range(1, 20).Select(i => $"backend player Player{i:00} {2000 - (i * 50)}");

        var dumps = Scripts.Run(
            folder,
            [.. players, $"pref int Score {score}", "press igraj", "frames 2", "press GetLeaderboardUpdate", "frames 1",
             "press GetLeaderboardAroundPlayerGet", "frames 1", "dump", "press refreshLeaderboard", "frames 1", "dump"]);

        var around = dumps[0];
        Assert.Equal(redRow, around.Manager().GetProperty("ja").GetInt32());
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), around.Text($"score{redRow}"));
        for (var row = 1; row <= 10; row++)
        {
            Assert.All(around.RowColours(row), colour => Assert.Equal(row == redRow ? Red : White, colour));
        }

        // The same ten rows are read again after refreshLeaderboard, so a red left over from the
        // list around the player would show here.
        Assert.All(Enumerable.Range(1, 10).SelectMany(row => dumps[1].RowColours(row)), colour => Assert.Equal(White, colour));
    }

    [Fact]
    public void AChangedNameClosesThePanelOnceSavedAndShowsInTheListFetchedAgainWhileClosingThePanelSendsNothing()
    {
        using var folder = new TempFolder();

        // The four dumps are taken after typing, straight after the submit with no frame run, once
        // the save and the new list have been answered, and after a second name was typed but the
        // panel closed with userkraj. The refresh before the last dump would bring up "Someone
        // Else" if closing had sent it.
        var dumps = Scripts.Run(
            folder,
            "press igraj", "frames 2", "press GetLeaderboardUpdate", "frames 1",
            "press promeniIme", "type nameInput \" Zed Two \"", "dump",
            "press SubmitNameButton", "dump", "frames 2", "dump",
            "press promeniIme", "type nameInput Someone Else", "press userkraj", "frames 1",
            "press refreshLeaderboard", "frames 1", "dump");

        Assert.Equal(" Zed Two ", dumps[0].Text("nameInput"));
        Assert.True(dumps[0].Active("nickName"));
        Assert.True(dumps[1].Active("nickName"));
        // No frame has run since the press, so the save is still waiting for its answer and the
        // panel has to stay open.
        Assert.Equal("Saving...", dumps[1].Text("nameReason"));
        Assert.False(dumps[2].Active("nickName"));
        // The field kept the outer spaces as typed, but the saved name is shown without them.
        Assert.Equal("Zed Two", dumps[2].Text("user1"));
        Assert.False(dumps[3].Active("nickName"));
        Assert.Equal("Zed Two", dumps[3].Text("user1"));
    }

    [Fact]
    public void OfflineTheGameIsPlayableAndBeforeAnyLoginTheViewAsksForNothing()
    {
        using var folder = new TempFolder();

        var dumps = Scripts.Run(
            folder,
            "backend offline",
            "press igraj", "frames 2", "dump",
            "seed 3", "press deli", "wait 1.2", "dump",
            "press GetLeaderboardUpdate", "frames 2",
            "press promeniIme", "type nameInput Zed", "press SubmitNameButton", "frames 2", "dump",
            "backend online", "open 1", "frames 3", "press GetLeaderboardUpdate", "frames 1", "dump");

        // The filter leaves just these two kinds of line, so equality means that one failure was
        // reported, and only once.
        Assert.Equal(["Error", ScriptedBackend.OfflineReport], dumps[0].Log().Where(line => line is "Error" or ScriptedBackend.OfflineReport));
        // The deal takes its 10 from the 500 credits although no login has succeeded.
        Assert.Equal(500 - 10, dumps[1].GetProperty("prefs").GetProperty("Kredit").GetInt32());
        var refused = dumps[2];
        Assert.False(refused.Active("pokerPanel"));
        Assert.True(refused.Active("ranglista"));
        Assert.False(refused.Active("leaderboardPanel"));
        Assert.True(refused.Active("nickName"));
        // The first dump did hold an "Error", so this relies on a dump carrying only the lines
        // logged since the one before it. Neither the list nor the name may add a failed call
        // while there is no login.
        Assert.DoesNotContain("Error", refused.Log());
        // Opening the table again once online is enough to log in; the game is not launched anew.
        Assert.True(dumps[3].Active("leaderboardPanel"));
        Assert.Equal(["1", "Player 1", "0"], dumps[3].Row(1));
    }

    [Theory]
    [InlineData("GB", "GB")]
    [InlineData("../x", "NoFlag")]
    [InlineData("1A", "NoFlag")]
    [InlineData("gb", "NoFlag")]
    [InlineData("", "NoFlag")]
    public void AFlagCodeThatIsNotTwoLettersAToZShowsTheNeutralBadge(string country, string picture)
    {
        using var folder = new TempFolder();

        // TrimEnd drops the space left by an empty country, so that case sends a command with no
        // country at all. The score of 900 puts the player in row 1, above the account's own 0.
        var dump = Scripts.Run(folder, $"backend player Flagged 900 {country}".TrimEnd(), "press igraj", "frames 2", "press GetLeaderboardUpdate", "frames 1", "dump").Single();

        Assert.Equal("Flagged", dump.Text("user1"));
        Assert.Equal(picture, dump.Image("zas1"));
    }
}
