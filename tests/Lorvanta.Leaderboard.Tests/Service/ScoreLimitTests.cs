using Lorvanta.Leaderboard.Rules;

namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>A raise the rules allow ranks at once; one they do not is held, answered like any write, and ranks nowhere
/// until a moderator approves it. One run adds at most 2190 and takes at least 1 s.</summary>
public sealed class ScoreLimitTests
{
    public static TheoryData<string, (double Wait, int Value)[], int?, int?> Cases()
    {
        var cases = new TheoryData<string, (double, int)[], int?, int?>();
        foreach (var backend in TestBoards.Backends)
        {
            // (seconds waited before a value, the value) ..., the value ranked, the value held
            cases.Add(backend, [(0, 2190)], 2190, null);
            cases.Add(backend, [(0, 2191)], null, 2191);
            cases.Add(backend, [(0, int.MaxValue)], null, int.MaxValue);
            // After the first value: two runs at once, then one run a second.
            cases.Add(backend, [(0, 100), (0, 100 + 4380)], 4480, null);
            cases.Add(backend, [(0, 100), (0, 100 + 4381)], 100, 4481);
            cases.Add(backend, [(0, 100), (10, 100 + 4380 + (10 * 2190))], 26380, null);
            cases.Add(backend, [(0, 100), (10, 100 + 4380 + (10 * 2190) + 1)], 100, 26381);
            // Many quick raises use up the burst: the rate holds however the raises are split.
            cases.Add(backend, [(0, 100), (0.1, 2290), (0.1, 4480), (0.1, 6670)], 4480, 6670);
            // An hour offline counts in full.
            cases.Add(backend, [(0, 0), (3600, 3000 * 2190)], 3000 * 2190, null);
            // A held value sent again stays held; once the time the rules need has passed, it ranks.
            cases.Add(backend, [(0, 100), (0, 50_000), (1, 50_000), (30, 50_000)], 50_000, null);
            cases.Add(backend, [(0, 100), (0, 50_000), (1, 3000)], 3000, 50_000);
            // Sending the same total again and again holds nothing and loses no time.
            cases.Add(backend, [(0, 1000), (5, 1000), (5, 1000), (0, 1000 + 4380 + (10 * 2190))], 1000 + 4380 + (10 * 2190), null);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task ARaiseBeyondTheRulesIsHeldAndRanksNowhere(string backend, (double Wait, int Value)[] sent, int? ranked, int? held)
    {
        await using var board = await TwoInstances.OpenAsync(backend);
        var rival = await board.Board.PlayerAsync("rival");
        await board.Writer.UpdateStatisticAsync(rival.SessionTicket, Board.Statistic, 1500);
        var player = await board.Board.PlayerAsync("player");
        Assert.Equal([(rival.PlayerId, 1500)], await board.TopAsync(rival.SessionTicket));

        foreach (var (wait, value) in sent)
        {
            board.Clock.Now += TimeSpan.FromSeconds(wait);
            await board.Writer.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, value);
        }

        (string, int)[] expected = ranked is { } shown
            ? [.. new[] { (player.PlayerId, shown), (rival.PlayerId, 1500) }.OrderByDescending(entry => entry.Item2)]
            : [(rival.PlayerId, 1500)];
        Assert.Equal(expected, await board.TopAsync(rival.SessionTicket));
        var around = await board.Reader.GetAroundAsync(player.SessionTicket, Board.Statistic, 10);
        Assert.Equal(ranked is null ? [] : expected, around.Select(entry => (entry.PlayerId, entry.Value)));
        var heldValues = await board.Reader.GetHeldAsync(50);
        Assert.Equal(held is null ? [] : [(player.PlayerId, held.Value, ranked)], heldValues.Select(entry => (entry.PlayerId, entry.Value, entry.RankedValue)));
        Assert.All(heldValues, entry => Assert.Contains("more than", entry.Reason, StringComparison.Ordinal));
    }

    public static TheoryData<string, bool> Decisions() => new()
    {
        { TestBoards.Sqlite, true },
        { TestBoards.Sqlite, false },
        { TestBoards.PostgresRedis, true },
        { TestBoards.PostgresRedis, false },
    };

    [SkippableTheory]
    [MemberData(nameof(Decisions))]
    public async Task ApprovingAHeldValueRanksItAndRejectingItDropsIt(string backend, bool approve)
    {
        await using var board = await TwoInstances.OpenAsync(backend);
        var player = await board.Board.PlayerAsync("player");
        await board.Writer.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 200);
        await board.Writer.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 99_999);
        Assert.Equal([(player.PlayerId, 200)], await board.TopAsync(player.SessionTicket));

        await board.Writer.DecideHeldAsync(player.PlayerId, approve);

        Assert.Equal([(player.PlayerId, approve ? 99_999 : 200)], await board.TopAsync(player.SessionTicket));
        Assert.Empty(await board.Reader.GetHeldAsync(50));
        var standing = await board.Reader.GetPlayerAsync(player.PlayerId);
        Assert.Equal([approve ? "approved" : "rejected", "held", "ranked"], standing.Submissions.Select(submission => submission.Outcome));
        Assert.Equal(approve ? 99_999 : 200, standing.Value);
        var missing = await Assert.ThrowsAsync<LeaderboardException>(() => board.Writer.DecideHeldAsync(player.PlayerId, approve));
        Assert.Equal(LeaderboardError.NotFound, missing.Error);
    }

    [Fact]
    public void TheLimitsFollowFromTheGamblesPointsAndTheTablesWaits()
    {
        Assert.Equal((9 * 20) + 10 + 1000 + 1000, ScoreRules.MaxRunPoints);
        Assert.Equal(TimeSpan.FromSeconds(5 * 0.2), ScoreRules.MinRunTime);
        Assert.Equal(3 * 2190, ScoreRules.Allowance(DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddSeconds(1)));
        Assert.Null(ScoreRules.Judge(0, DateTimeOffset.UnixEpoch, int.MaxValue, DateTimeOffset.UnixEpoch.AddDays(12)).HoldReason);
    }
}
