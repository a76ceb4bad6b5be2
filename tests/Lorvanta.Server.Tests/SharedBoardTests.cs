/*
 * Runs two servers on the same PostgreSQL and Redis, writes a score through each and reads the
 * ranking across them, then replaces one server and checks that accounts, tickets and scores are
 * still there. The test is skipped where those services are not available.
 */
using System.Net;

namespace Lorvanta.Server.Tests;

/// <summary>Several server instances on one PostgreSQL and one Redis behave as one service.</summary>
public sealed class SharedBoardTests
{
    [SkippableFact]
    public async Task AScoreWrittenThroughOneInstanceRanksThroughAnotherAndSurvivesRestarts()
    {
        TestBoards.Skip(TestBoards.PostgresRedis);
        using var folder = new TempFolder();
        var options = TestBoards.Options(TestBoards.PostgresRedis, folder);
        var shared = ServerHost.SharedBoardSettings(options);

        using var first = new ServerHost(shared);
        // Without using, because this instance is disposed halfway through the test.
        var second = new ServerHost(shared);
        var writer = await first.LoginAsync("writer");
        await writer.SendScoreAsync(700);
        var reader = await second.LoginAsync("reader");
        await reader.SendScoreAsync(300);
        Assert.Equal([writer.PlayerId, reader.PlayerId], (await reader.TopAsync()).Select(e => e.GetProperty("playerId").GetString()));

        // The second instance stops; a new one on the same services knows every player, ticket and score.
        await second.DisposeAsync();
        using var restarted = new ServerHost(shared);
        // The same device identifier with createAccount set must find the old account, not make a
        // second one.
        var again = await restarted.LoginAsync("reader");
        Assert.Equal(reader.PlayerId, again.PlayerId);
        using var withOldTicket = restarted.CreateClient();
        withOldTicket.DefaultRequestHeaders.Authorization = new("Bearer", writer.Ticket);
        Assert.Equal(HttpStatusCode.OK, (await withOldTicket.GetAsync($"/api/leaderboard?statistic={TestBoards.Statistic}")).StatusCode);
        await again.SendScoreAsync(900);
        // 900 now beats 700, so the order turns round, and it is read through the first instance
        // although the restarted one took the write.
        Assert.Equal([reader.PlayerId, writer.PlayerId], (await writer.TopAsync()).Select(e => e.GetProperty("playerId").GetString()));
    }
}
