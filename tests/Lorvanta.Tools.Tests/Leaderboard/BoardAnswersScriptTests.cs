/*
 * Each test hands a list of commands to Scripts.Run, with a folder of its own, and judges the
 * dumps that come back, one for each "dump" command. The scripts open the table with igraj, let
 * frames pass so that the login and the score can be answered, then press on into the list or the
 * name panel. The frames between commands matter, because answers show on screen only once frames
 * have run.
 */
namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>What the board answers, on screen: refusals under the name field, saved names in the list, the sound of LEADERS, scores from closed tables.</summary>
public sealed class BoardAnswersScriptTests
{
    [Theory]
    [InlineData("ab")]
    [InlineData("x")]
    [InlineData("a;b")]
    [InlineData("Zed<script>")]
    [InlineData("é ß Ω Ж")]
    public void ARefusedNameKeepsThePanelOpenWithTheBoardsReasonUnderTheField(string name)
    {
        using var folder = new TempFolder();

        var dump = Scripts.Run(
            folder,
            "press igraj", "frames 2", "press GetLeaderboardUpdate", "frames 1",
            "press promeniIme", $"type nameInput \"{name}\"", "press SubmitNameButton", "frames 1", "dump").Single();

        Assert.True(dump.Active("nickName"));
        Assert.Equal(name, dump.Text("nameInput"));
        var reason = dump.Text("nameReason");
        // This comes before the log check because a blank reason would let any report that ends in
        // a colon and a space pass it.
        Assert.NotEqual(string.Empty, reason.Trim());
        // The log holds the report as the entry after "Error", so skipping to the first "Error"
        // and taking element 1 gives it. With no error logged, ElementAt throws and the test
        // fails.
        var report = dump.Log().SkipWhile(line => line != "Error").ElementAt(1);
        Assert.EndsWith($": {reason}", report, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Zed Testér")]
    [InlineData("Straße")]
    [InlineData("Ωμέγα")]
    [InlineData("Жанна")]
    [InlineData("李小龍")]
    public void ASavedNameClosesThePanelAndIsInTheListAtOnce(string name)
    {
        using var folder = new TempFolder();

        // Two frames follow the submit, as the save has to be answered before the list that shows
        // the new name can be fetched.
        var dump = Scripts.Run(
            folder,
            "press igraj", "frames 2", "press GetLeaderboardUpdate", "frames 1",
            "press promeniIme", $"type nameInput \"{name}\"", "press SubmitNameButton", "frames 2", "dump").Single();

        Assert.False(dump.Active("nickName"));
        Assert.Equal(name, dump.Text("user1"));
    }

    [Fact]
    public void ANameSavedWhileTheListAroundThePlayerIsShownIsFetchedIntoThatList()
    {
        using var folder = new TempFolder();
        // The scores run from 999 down to 988, all above the player's 5, so the player ranks 13th.
        var players = Enumerable.Range(1, 12).Select(i => $"backend player Player{i:00} {1000 - i}");

        var dump = Scripts.Run(
            folder,
            [.. players, "pref int Score 5", "press igraj", "frames 2", "press GetLeaderboardUpdate", "frames 1",
             "press GetLeaderboardAroundPlayerGet", "frames 1",
             "press promeniIme", "type nameInput Newcomer", "press SubmitNameButton", "frames 2", "dump"]).Single();

        // A top ten fetched here would hold ranks 1 to 10 and no Newcomer, so finding the row with
        // rank 13 shows that the list around the player was the one fetched again.
        var ownRow = Enumerable.Range(1, 10).Single(row => dump.Text($"user{row}") == "Newcomer");
        Assert.Equal("13", dump.Text($"red{ownRow}"));
    }

    [Theory]
    [InlineData("press OpenLeaderboard")]
    [InlineData("press GetLeaderboardUpdate")]
    public void LeadersPlaysItsTwoClicksAndAsksForTheList(string press)
    {
        using var folder = new TempFolder();

        var dump = Scripts.Run(folder, "pref int Sound 1", "press igraj", "frames 2", "dump", press, "frames 1", "dump")[1];

        Assert.Equal(["klik", "klik"], dump.GetProperty("sounds").EnumerateArray().Select(sound => sound.GetString()));
        Assert.True(dump.Active("ranglista"));
        Assert.Equal(["1", "Player 1", "0"], dump.Row(1));
    }

    [Theory]
    [InlineData("open 3")]
    [InlineData("call playerstats")]
    [InlineData("open 2")]
    public void ATableClosedBeforeItsLoginAnswerStillSubmitsThatOpeningsScore(string close)
    {
        using var folder = new TempFolder();

        // No frames stand between igraj and the close, so the login is still unanswered when the
        // table goes. The second opening sends only 10, which cannot account for the 70.
        var dump = Scripts.Run(
            folder,
            "pref int Score 70", "press igraj", close, "frames 3",
            "pref int Score 10", "open 1", "frames 2", "press GetLeaderboardUpdate", "frames 1", "dump").Single();

        // The board keeps each player's highest score: 70 is there only if the closed table sent it.
        Assert.Equal(["1", "Player 1", "70"], dump.Row(1));
    }

    [Fact]
    public void RowsNoAnswerHasFilledShowNoFlagBadge()
    {
        using var folder = new TempFolder();

        var dump = Scripts.Run(
            folder,
            "backend player Ann 300 GB", "backend player Bob 200",
            "press igraj", "frames 2", "press GetLeaderboardUpdate", "frames 1", "dump").Single();

        // Three rows are filled: Ann, Bob and the player with 0. Bob has no country, yet his badge
        // is shown.
        Assert.Equal([true, true, true], new[] { dump.Active("zas1"), dump.Active("zas2"), dump.Active("zas3") });
        // Range(4, 7) covers rows 4 to 10.
        Assert.All(Enumerable.Range(4, 7), row => Assert.False(dump.Active($"zas{row}")));
        Assert.All(Enumerable.Range(4, 7), row => Assert.Equal([string.Empty, string.Empty, string.Empty], dump.Row(row)));
    }
}
