using System.Collections.Concurrent;
using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Storage;
using Lorvanta.Leaderboard.Telemetry;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Tests.Ranking;

/// <summary>A write the database holds but Redis refused (a Redis of the test's own, out of memory): the write is
/// refused, and once Redis takes writes again that player alone is taken from the database into the index, with no
/// rebuild of the board and no further write of the player.</summary>
public sealed class MendingTests
{
    private const string Statistic = "PokerVaduvo";

    [SkippableFact]
    public async Task AWriteRedisRefusedIsRefusedAndItsPlayerMendedOnceRedisTakesWritesAgainWithoutARebuild()
    {
        TestBoards.Skip(TestBoards.PostgresRedis);
        var redisServer = ToolRunner.FindOnPath("redis-server");
        Skip.If(redisServer is null, "redis-server is not installed.");
        using var redis = PrivateRedis.Start(redisServer);
        var prefix = "mend" + Guid.NewGuid().ToString("N");
        // The database's values, which the test changes as a committed write would.
        var stored = new ConcurrentDictionary<long, RankedScore>(Enumerable.Range(0, 3).ToDictionary(i => (long)i, i => new RankedScore(i, 100 - i, i + 1)));
        var source = new BoardSource(_ => stored.Values.OrderByDescending(score => score.Value).ToAsyncEnumerable(), _ => Task.FromResult(stored.Values.Max(score => score.Reached)),
            _ => stored.Keys.Select(id => new PlayerProfile(id, "p" + id, null)).ToAsyncEnumerable(),
            (ids, _) => Task.FromResult<IReadOnlyList<RankedScore>>([.. ids.Where(stored.ContainsKey).Select(id => stored[id])]));
        await using var instance = await FeedInstance.OpenAsync(prefix, redis: redis.Endpoint);
        await using var index = new RedisRankIndex(instance.Database, instance.Feed, prefix, NullLogger.Instance, new BoardMetrics());
        await index.EnsureBuiltAsync(Statistic, source, CancellationToken.None);
        await FeedInstance.AllLiveAsync(instance);
        await using var admin = await ConnectionMultiplexer.ConnectAsync(redis.Endpoint + ",allowAdmin=true");
        await admin.GetServers()[0].ConfigSetAsync("maxmemory-policy", "noeviction");
        var rebuilds = await RenamesAsync(admin);

        var raised = stored[2] = new RankedScore(2, 500, 11);
        var server = admin.GetServers()[0];
        // Out of memory, Redis refuses every script that may write, the mending's own tries included.
        await server.ConfigSetAsync("maxmemory", "1");
        try
        {
            await Assert.ThrowsAsync<IndexUnavailableException>(() => index.SetAsync(Statistic, raised));
            await Task.Delay(600);
        }
        finally
        {
            await server.ConfigSetAsync("maxmemory", "0");
        }

        await FeedInstance.UntilAsync(() =>
        {
            try
            {
                var top = index.RangeAsync(Statistic, 0, 3).GetAwaiter().GetResult();
                return top.Scores[0] == raised;
            }
            catch (IndexUnavailableException)
            {
                return false;
            }
        }, "the missed write's player to be mended");

        Assert.Null(await index.NotReadyAsync(Statistic, CancellationToken.None));
        Assert.Equal(rebuilds, await RenamesAsync(admin));
        Assert.Equal(3L, index.RankedCount(Statistic));
    }

    /// <summary>How many times Redis put a rebuilt board in place (a rebuild's last step renames its fresh keys).</summary>
    private static async Task<string> RenamesAsync(ConnectionMultiplexer admin)
    {
        var stats = (await admin.GetServers()[0].InfoRawAsync("commandstats"))!;
        return stats.Split('\n').FirstOrDefault(line => line.StartsWith("cmdstat_rename:", StringComparison.Ordinal))?.Split(',')[0] ?? "none";
    }
}
