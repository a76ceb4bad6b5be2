using Lorvanta.Leaderboard.Rules;

namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>A raise the rules allow ranks at once; one they do not is held, answered like any write, and ranks nowhere,
/// not even in the player's own list around them, until a moderator approves it. A player may add two runs (2190 points
/// each) at once and 150 points for every second since, time away counting for at most eight hours.</summary>
public sealed class ScoreLimitTests
{
    private const int Burst = 2 * 2190;
    private const int Pace = 150;
    private const int Day = 24 * 3600;

    // The most that eight hours away allow: the idle cap's time at the pace, and the burst.
    private const int AfterTheCap = Burst + (8 * 3600 * Pace);

    public static TheoryData<string, (double Wait, int Value)[], int?, int?> Cases()
    {
        var cases = new TheoryData<string, (double, int)[], int?, int?>();
        foreach (var backend in TestBoards.Backends)
        {
            // (seconds waited before a value, the value) ..., the value ranked, the value held
            cases.Add(backend, [(0, 2190)], 2190, null);
            cases.Add(backend, [(0, 2191)], null, 2191);
            cases.Add(backend, [(0, int.MaxValue)], null, int.MaxValue);
            // After the first value: two runs at once, then the pace of honest play.
            cases.Add(backend, [(0, 100), (0, 100 + Burst)], 100 + Burst, null);
            cases.Add(backend, [(0, 100), (0, 100 + Burst + 1)], 100, 100 + Burst + 1);
            cases.Add(backend, [(0, 100), (10, 100 + Burst + (10 * Pace))], 100 + Burst + (10 * Pace), null);
            cases.Add(backend, [(0, 100), (10, 100 + Burst + (10 * Pace) + 1)], 100, 100 + Burst + (10 * Pace) + 1);
            // Many quick raises use up the burst: the pace holds however the raises are split.
            cases.Add(backend, [(0, 100), (0.1, 2290), (0.1, 4480), (0.1, 6670)], 4480, 6670);
            // An hour offline counts in full.
            cases.Add(backend, [(0, 0), (3600, Burst + (3600 * Pace))], Burst + (3600 * Pace), null);
            // A day or thirty days away count for eight hours: their raise, and one point more.
            cases.Add(backend, [(0, 0), (Day, AfterTheCap)], AfterTheCap, null);
            cases.Add(backend, [(0, 0), (Day, AfterTheCap + 1)], 0, AfterTheCap + 1);
            cases.Add(backend, [(0, 0), (30 * Day, AfterTheCap)], AfterTheCap, null);
            cases.Add(backend, [(0, 0), (30 * Day, AfterTheCap + 1)], 0, AfterTheCap + 1);
            // The raise after a long time away used the burst as well: the next point waits for play time.
            cases.Add(backend, [(0, 0), (30 * Day, AfterTheCap), (0, AfterTheCap + 1)], AfterTheCap, AfterTheCap + 1);
            cases.Add(backend, [(0, 0), (30 * Day, AfterTheCap), ((Burst / Pace) + 1, AfterTheCap + Burst)], AfterTheCap + Burst, null);
            // A held value sent again stays held; once the time the rules need has passed, it ranks.
            cases.Add(backend, [(0, 100), (0, 50_000), (1, 50_000), (400, 50_000)], 50_000, null);
            cases.Add(backend, [(0, 100), (0, 50_000), (1, 3000)], 3000, 50_000);
            // Sending the same total again and again holds nothing and loses no time.
            cases.Add(backend, [(0, 1000), (5, 1000), (5, 1000), (0, 1000 + Burst + (10 * Pace))], 1000 + Burst + (10 * Pace), null);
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
            // As the game does at each opening of the table: a day away outlives a ticket.
            player = await board.Board.PlayerAsync("player");
            await board.Writer.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, value);
        }

        rival = await board.Board.PlayerAsync("rival");

        (string, int)[] expected = ranked is { } shown
            ? [.. new[] { (player.PlayerId, shown), (rival.PlayerId, 1500) }.OrderByDescending(entry => entry.Item2)]
            : [(rival.PlayerId, 1500)];
        Assert.Equal(expected, await board.TopAsync(rival.SessionTicket));
        var around = await board.Reader.GetAroundAsync(player.SessionTicket, Board.Statistic, 10);
        Assert.Equal(ranked is null ? [] : expected, around.Select(entry => (entry.PlayerId, entry.Value)));
        var heldValues = await board.Reader.GetHeldAsync(50);
        Assert.Equal(held is null ? [] : [(player.PlayerId, held.Value, ranked)], heldValues.Select(entry => (entry.PlayerId, entry.Value, entry.RankedValue)));
        Assert.All(heldValues, entry => Assert.Matches("more than|within one run", entry.Reason));
        // The player's own list around them is the board's: a held value shows there as nowhere else.
        var own = await board.Writer.GetAroundAsync(player.SessionTicket, Board.Statistic, 10);
        Assert.Equal(ranked is null ? [] : expected, own.Select(entry => (entry.PlayerId, entry.Value)));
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
    public void TheLimitsFollowFromTheGamblesPointsAndThePaceOfHonestPlay()
    {
        var rules = new ScoreRules(ScoreRules.DefaultIdleCap);
        var start = DateTimeOffset.UnixEpoch;
        Assert.Equal((9 * 20) + 10 + 1000 + 1000, ScoreRules.MaxRunPoints);
        Assert.Equal(Burst + Pace, rules.Allowance(start, start.AddSeconds(1)));
        Assert.Equal(AfterTheCap, rules.Allowance(start, start.AddDays(365)));
        Assert.Equal(TimeSpan.FromHours(2), new ScoreRules(TimeSpan.FromHours(2)).IdleCap);
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScoreRules(TimeSpan.Zero));
    }

    /// <summary>A value within one run of the largest integer could never be passed (equal values rank whoever reached
    /// them first), so it waits for a moderator however long the player has played.</summary>
    [Theory]
    [InlineData(int.MaxValue - 2190, false)]
    [InlineData(int.MaxValue - 2189, true)]
    [InlineData(int.MaxValue, true)]
    public void NoValueNearTheLargestIntegerRanksUnasked(int value, bool held)
    {
        var rules = new ScoreRules(TimeSpan.FromDays(36500));
        var start = DateTimeOffset.UnixEpoch;
        var (reason, _) = rules.Judge(int.MaxValue - 100_000, start, value, start.AddDays(30));
        Assert.Equal(held, reason is not null);
        if (held)
            Assert.Contains("within one run", reason, StringComparison.Ordinal);
    }
}
