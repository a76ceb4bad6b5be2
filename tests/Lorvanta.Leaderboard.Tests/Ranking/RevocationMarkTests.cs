using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Tests.Ranking;

/// <summary>Ticket revocation marks kept in each instance's process on a real Redis: a revocation on one instance is
/// seen by the other's next check, and a mark is asked of Redis again while the other does not hear the board.</summary>
public sealed class RevocationMarkTests
{
    [SkippableFact]
    public async Task ARevocationOnOneInstanceMovesTheMarkTheOtherChecksNext()
    {
        var prefix = NewPrefix();
        await using var writerRedis = await FeedInstance.OpenAsync(prefix);
        await using var readerRedis = await FeedInstance.OpenAsync(prefix);
        await FeedInstance.AllLiveAsync(writerRedis, readerRedis);
        var writer = Marks(writerRedis, prefix);
        var reader = Marks(readerRedis, prefix);

        Assert.Null(await reader.MarkAsync(42));
        for (var round = 1; round <= 30; round++)
        {
            // Checked twice, so that the second answer is the kept one.
            await reader.MarkAsync(42);
            var kept = await reader.MarkAsync(42);
            var moved = await writer.RevokeAsync(round % 3 == 0 ? 43 : 42);
            await readerRedis.Feed.CatchUpAsync();

            var expected = round - (round / 3);
            Assert.Equal(round % 3 == 0 ? kept : moved, await reader.MarkAsync(42));
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), await reader.MarkAsync(42));
        }
    }

    [SkippableFact]
    public async Task WithoutItsSubscriptionAnInstanceAsksRedisForEveryMark()
    {
        var prefix = NewPrefix();
        await using var readerRedis = await FeedInstance.OpenAsync(prefix);
        await FeedInstance.AllLiveAsync(readerRedis);
        var reader = Marks(readerRedis, prefix);
        Assert.Null(await reader.MarkAsync(7));

        // A mark moved behind the feed's back stays unseen while the feed hears, and is seen once it does not.
        await readerRedis.Database.StringIncrementAsync(prefix + ":revoked:7");
        Assert.Null(await reader.MarkAsync(7));
        await readerRedis.KillSubscriptionAsync();
        await FeedInstance.UntilAsync(() => !readerRedis.Feed.Live, "the feed to notice the lost subscription");
        Assert.Equal("1", await reader.MarkAsync(7));
    }

    private static RedisTicketRevocations Marks(FeedInstance instance, string prefix) =>
        new(instance.Database, instance.Feed, prefix, TimeSpan.FromHours(1));

    private static string NewPrefix()
    {
        TestBoards.Skip(TestBoards.PostgresRedis);
        return "marks" + Guid.NewGuid().ToString("N");
    }
}
