namespace Lorvanta.Leaderboard.Tests.Service;

public sealed class DisplayNameTests
{
    public static TheoryData<string, string, string> AcceptedNames()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var backend in TestBoards.Backends)
        {
            cases.Add(backend, " Zed ", "Zed");
            cases.Add(backend, "\uFF3A\uFF45\uFF44", "Zed");
            cases.Add(backend, "Ana-Marija_1.", "Ana-Marija_1.");
            cases.Add(backend, "\u0110or\u0111e Jovi\u0107", "\u0110or\u0111e Jovi\u0107");
            cases.Add(backend, new string('x', 25), new string('x', 25));
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(AcceptedNames))]
    public async Task ANameIsStoredTrimmedAndNormalised(string backend, string sent, string stored)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("device");
        await board.Service.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 1);

        Assert.Equal(stored, await board.Service.SetDisplayNameAsync(player.SessionTicket, sent));
        Assert.Equal(stored, Assert.Single(await board.TopAsync(player.SessionTicket)).DisplayName);
    }

    public static TheoryData<string, string?> RefusedNames()
    {
        var cases = new TheoryData<string, string?>();
        foreach (var backend in TestBoards.Backends)
        {
            cases.Add(backend, null);
            cases.Add(backend, "ab");
            cases.Add(backend, "   a   ");
            cases.Add(backend, new string('x', 26));
            cases.Add(backend, new string('x', 1000));
            cases.Add(backend, "\u0001\u0002\u0003\u0004");
            cases.Add(backend, "Ro\u200Bbert");
            cases.Add(backend, "two\nlines");
            cases.Add(backend, "x'); DROP TABLE players;--");
            cases.Add(backend, "Robert' OR '1'='1");
            cases.Add(backend, "<b>bold</b>");
            cases.Add(backend, "bad\uD800half");
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(RefusedNames))]
    public async Task ARefusedNameSaysWhyAndKeepsTheOldOne(string backend, string? sent)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("device");
        await board.Service.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 1);
        await board.Service.SetDisplayNameAsync(player.SessionTicket, "Zed");

        var refused = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.SetDisplayNameAsync(player.SessionTicket, sent));

        Assert.Equal(LeaderboardError.BadInput, refused.Error);
        Assert.False(string.IsNullOrWhiteSpace(refused.Message));
        Assert.Equal("Zed", Assert.Single(await board.TopAsync(player.SessionTicket)).DisplayName);
    }
}
