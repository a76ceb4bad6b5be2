/*
 * Checks how submitted values become places on the leaderboard: a player's highest value counts,
 * equal values go by who reached them first, and positions start at 0. Values go in through
 * UpdateStatisticAsync and come back as pages or as a window around a player. Many tests use
 * RankedPlayersAsync, where player i stands at position i with the value count - i, so expected
 * rows can be computed from the index. Two tests also restart under another Redis key prefix, so
 * that the order has to come from the database and not from the old index.
 */
namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>
/// Except for the concurrent test, values are sent one after another, so the order in which they
/// are reached is known.
/// </summary>
public sealed class RankingTests
{
    /// <summary>
    /// The last column is the highest of the values sent, whether it comes first, in the middle or
    /// alone.
    /// </summary>
    public static TheoryData<string, int[], int> KeepHighestCases()
    {
        var cases = new TheoryData<string, int[], int>();
        foreach (var backend in TestBoards.Backends)
        {
            cases.Add(backend, [5, 3], 5);
            cases.Add(backend, [3, 5, 4], 5);
            // Zero is a value like others: it puts the player on the list, unlike never sending
            // one.
            cases.Add(backend, [0], 0);
            cases.Add(backend, [2190, 0, 1000], 2190);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(KeepHighestCases))]
    public async Task APlayerKeepsTheHighestValueSent(string backend, int[] sent, int kept)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("device");
        foreach (var value in sent)
            await board.Service.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, value);

        var entry = Assert.Single(await board.TopAsync(player.SessionTicket));
        // The player is alone on the board, so the position is 0 whatever the value.
        Assert.Equal((player.PlayerId, kept, 0), (entry.PlayerId, entry.Value, entry.Position));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task ANegativeValueIsRefusedAndStoresNothing(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("device");
        await board.Service.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 7);

        // -1 is the nearest value below the accepted zero, and int.MinValue is the far end of the
        // range.
        foreach (var value in new[] { -1, int.MinValue })
        {
            var refused = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, value));
            Assert.Equal(LeaderboardError.BadInput, refused.Error);
        }

        Assert.Equal(7, Assert.Single(await board.TopAsync(player.SessionTicket)).Value);
        // A refused value is not kept among the submissions either, so the 7 is the only one
        // there.
        Assert.Equal(["ranked"], (await board.Service.GetPlayerAsync(player.PlayerId)).Submissions.Select(s => s.Outcome));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task EqualValuesRankTheOneReachedFirstHigher(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var early = await board.PlayerAsync("early");
        var late = await board.PlayerAsync("late");
        var climber = await board.PlayerAsync("climber");
        // This player sends nothing and must be missing from the result.
        await board.PlayerAsync("silent");
        // The climber is the first to send a value but the last to reach 10, so ranking by first
        // submission would give another order.
        await board.Service.UpdateStatisticAsync(climber.SessionTicket, Board.Statistic, 5);
        await board.Service.UpdateStatisticAsync(early.SessionTicket, Board.Statistic, 10);
        await board.Service.UpdateStatisticAsync(late.SessionTicket, Board.Statistic, 10);
        // Sending the same value again is not a new reach: early keeps its place.
        await board.Service.UpdateStatisticAsync(early.SessionTicket, Board.Statistic, 10);
        // The climber draws level only now and goes below both others, giving early, late,
        // climber.
        await board.Service.UpdateStatisticAsync(climber.SessionTicket, Board.Statistic, 10);

        var top = await board.TopAsync(late.SessionTicket);
        Assert.Equal([early.PlayerId, late.PlayerId, climber.PlayerId], top.Select(e => e.PlayerId));
        Assert.Equal([0, 1, 2], top.Select(e => e.Position));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task ConcurrentWritesKeepEachPlayersHighestInTheDatabaseAndTheIndex(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var players = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => board.PlayerAsync("racer" + i)));
        // The fixed seed gives the same shuffle in each run; only the timing of the writes
        // differs.
        var random = new Random(7);
        // Ten players get 30 values each, 300 writes in all. Player i gets i * 100 + 1 to i * 100
        // + 30, so the ranges never overlap: player 0 ends with 30 and player 9 with 930. ToList
        // fixes the shuffled order once.
        var writes = players.SelectMany((player, i) => Enumerable.Range(1, 30).Select(step => (player, value: (i * 100) + step)))
            .OrderBy(_ => random.Next()).ToList();

        // The writes start together, so a player's highest may be handled before lower ones and
        // must survive them.
        await Task.WhenAll(writes.Select(write => board.Service.UpdateStatisticAsync(write.player.SessionTicket, Board.Statistic, write.value)));

        // Values grow with the index, so the list is reversed to put player 9 first.
        var expected = players.Select((player, i) => (player.PlayerId, (i * 100) + 30)).Reverse().ToArray();
        Assert.Equal(expected, (await board.TopAsync(players[0].SessionTicket)).Select(e => (e.PlayerId, e.Value)));
        // The same rows are expected from the index kept during the writes and from the one
        // rebuilt under a new prefix, so a difference between the two would show here.
        await board.RestartAsync(board.Options with { RedisKeyPrefix = board.Options.RedisKeyPrefix + "-rebuilt" });
        Assert.Equal(expected, (await board.TopAsync(players[0].SessionTicket)).Select(e => (e.PlayerId, e.Value)));
    }

    /// <summary>
    /// The first position is the player's minus (max - 1) / 2 in whole numbers, then at most 20 -
    /// max and at least 0. Position 5 with max 10 gives 5 - 4 = 1; position 15 gives 11, cut to 10;
    /// position 4 gives 0. For an even max the extra row falls below the player, so position 7 with
    /// max 2 starts at 7.
    /// </summary>
    public static TheoryData<string, int, int, int> AroundCases()
    {
        // 20 players, player i at position i: (position of the player, max, expected first position)
        var cases = new TheoryData<string, int, int, int>();
        foreach (var backend in TestBoards.Backends)
        {
            cases.Add(backend, 0, 10, 0);
            cases.Add(backend, 4, 10, 0);
            cases.Add(backend, 5, 10, 1);
            cases.Add(backend, 10, 10, 6);
            cases.Add(backend, 15, 10, 10);
            cases.Add(backend, 19, 10, 10);
            cases.Add(backend, 7, 1, 7);
            cases.Add(backend, 7, 2, 7);
            cases.Add(backend, 7, 3, 6);
            cases.Add(backend, 12, 100, 0);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(AroundCases))]
    public async Task TheAroundWindowHoldsThePlayerAtItsMiddleWhereTheEndsAllow(string backend, int position, int max, int first)
    {
        await using var board = await Board.OpenAsync(backend);
        var players = await board.RankedPlayersAsync(20);

        var window = await board.Service.GetAroundAsync(players[position].SessionTicket, Board.Statistic, max);

        // The window is shorter than max only when the board is: max 100 gives all 20 rows.
        var expected = Enumerable.Range(first, Math.Min(max, 20 - first)).ToArray();
        Assert.Equal(expected, window.Select(e => e.Position));
        Assert.Equal(expected.Select(p => players[p].PlayerId), window.Select(e => e.PlayerId));
        // With 20 players the one at position p holds 20 - p.
        Assert.Equal(expected.Select(p => 20 - p), window.Select(e => e.Value));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task APlayerWithoutAValueIsOnNoListAndHasAnEmptyWindow(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var players = await board.RankedPlayersAsync(3);
        var silent = await board.PlayerAsync("silent");

        // The silent player's ticket is good for reading, so a missing value gives an empty window
        // and not an error.
        Assert.Empty(await board.Service.GetAroundAsync(silent.SessionTicket, Board.Statistic, 10));
        Assert.DoesNotContain(silent.PlayerId, (await board.TopAsync(silent.SessionTicket)).Select(e => e.PlayerId));
        Assert.Equal(3, (await board.TopAsync(players[0].SessionTicket)).Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task PagesStartWhereAskedAndCarryNameAndCountry(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var players = await board.RankedPlayersAsync(12);
        // The device "p11" already belongs to the last of the 12 players, so this logs in to that
        // account again and adds a country.
        var named = await board.PlayerAsync("p11", "rs");
        await board.Service.SetDisplayNameAsync(named.SessionTicket, "Zed");

        // Ten rows are asked for from position 10, but only positions 10 and 11 exist, so the page
        // is short.
        var page = await board.Service.GetLeaderboardAsync(players[0].SessionTicket, Board.Statistic, 10, 10);
        // Position 12 is the first past the end, which gives an empty page and no error.
        var beyond = await board.Service.GetLeaderboardAsync(players[0].SessionTicket, Board.Statistic, 12, 10);

        Assert.Equal([10, 11], page.Select(e => e.Position));
        // Player p10 never set a name or a country: the name is then an empty string, while the
        // country is null.
        Assert.Equal(("", (string?)null), (page[0].DisplayName, page[0].Country));
        Assert.Equal((named.PlayerId, "Zed", "RS", 1), (page[1].PlayerId, page[1].DisplayName, page[1].Country, page[1].Value));
        Assert.Empty(beyond);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task RanksSurviveARestartAndAnIndexRebuiltFromTheDatabase(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var players = await board.RankedPlayersAsync(5);
        // The last player rises from 1 to 100 and so to the top, which makes the order differ from
        // the order of creation.
        await board.Service.UpdateStatisticAsync(players[4].SessionTicket, Board.Statistic, 100);
        var before = await board.TopAsync(players[0].SessionTicket);

        // A different Redis key prefix stands for an emptied Redis: the new instance must rebuild it.
        await board.RestartAsync(board.Options with { RedisKeyPrefix = board.Options.RedisKeyPrefix + "-empty" });

        Assert.Equal(before, await board.TopAsync(players[0].SessionTicket));
        // A window of one holds just the player, so its only row shows the place gained by the
        // 100.
        Assert.Equal(0, (await board.Service.GetAroundAsync(players[4].SessionTicket, Board.Statistic, 1))[0].Position);
    }

    /// <summary>
    /// The columns after the backend are the statistic, the start, the max and the expected error.
    /// </summary>
    public static TheoryData<string, string?, int, int, LeaderboardError> RefusedQueries()
    {
        var cases = new TheoryData<string, string?, int, int, LeaderboardError>();
        foreach (var backend in TestBoards.Backends)
        {
            cases.Add(backend, "Other", 0, 10, LeaderboardError.NotFound);
            cases.Add(backend, null, 0, 10, LeaderboardError.NotFound);
            // Only the case differs from Board.Statistic, so names of statistics are matched
            // exactly.
            cases.Add(backend, "pokervaduvo", 0, 10, LeaderboardError.NotFound);
            cases.Add(backend, Board.Statistic, -1, 10, LeaderboardError.BadInput);
            cases.Add(backend, Board.Statistic, 0, 0, LeaderboardError.BadInput);
            // 101 is one more than the 100 rows that Board.TopAsync asks for by default, and zero
            // rows are refused too.
            cases.Add(backend, Board.Statistic, 0, 101, LeaderboardError.BadInput);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(RefusedQueries))]
    public async Task UnknownStatisticsAndBadPagesAreRefused(string backend, string? statistic, int start, int max, LeaderboardError error)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("device");

        var top = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.GetLeaderboardAsync(player.SessionTicket, statistic, start, max));
        Assert.Equal(error, top.Error);
        // GetAroundAsync takes no start, so in the row with -1 nothing would be wrong with the
        // call and it is left out.
        if (start == 0)
        {
            var around = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.GetAroundAsync(player.SessionTicket, statistic, max));
            Assert.Equal(error, around.Error);
        }

        // An update takes no page, so only the rows with an unknown statistic apply; with the
        // known one the value 1 would be accepted.
        if (statistic != Board.Statistic)
        {
            var update = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.UpdateStatisticAsync(player.SessionTicket, statistic, 1));
            Assert.Equal(LeaderboardError.NotFound, update.Error);
        }
    }
}
