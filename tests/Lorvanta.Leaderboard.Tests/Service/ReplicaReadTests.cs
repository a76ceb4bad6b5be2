using Lorvanta.Leaderboard.ScaleOut;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>Lists read from a Redis replica of the test's own: taken from it while it has caught up, and from the primary
/// while it lags, so that a read never shows less than a write acknowledged before it.</summary>
public sealed class ReplicaReadTests
{
    [SkippableFact]
    public async Task ListsComeFromTheReplicaWhileItHasCaughtUpAndFromThePrimaryWhileItLags()
    {
        TestBoards.Skip(TestBoards.PostgresRedis);
        var redisServer = ToolRunner.FindOnPath("redis-server");
        Skip.If(redisServer is null, "redis-server is not installed.");
        using var primary = PrivateRedis.Start(redisServer);
        using var replica = PrivateRedis.StartReplicaOf(redisServer, primary);
        await using var replicaAdmin = await ConnectionMultiplexer.ConnectAsync(replica.Endpoint + ",allowAdmin=true");
        var replicaServer = replicaAdmin.GetServers()[0];
        await UntilAsync(async () => (await replicaServer.InfoRawAsync("replication"))!.Contains("master_link_status:up", StringComparison.Ordinal), "the replica to follow the primary");

        using var folder = new TempFolder();
        var clock = new ManualClock();
        var options = TestBoards.Options(TestBoards.PostgresRedis, folder, clock) with { Redis = primary.Endpoint, RedisReplicas = replica.Endpoint };
        await using var writer = await ScaleOutBoard.OpenAsync(options);
        await using var reader = await ScaleOutBoard.OpenAsync(options);
        var players = new LoginResult[3];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = await writer.LoginAsync(TestDevices.Id("replica-p" + i), createAccount: true, "FR");
            await writer.UpdateStatisticAsync(players[i].SessionTicket, TestBoards.Statistic, 300 - i);
        }

        // Caught up: the lists come from the replica (each read a page of another length, so that none is kept yet).
        await ReadsFromTheReplicaAsync(reader, players, replicaServer, players[0].PlayerId, 300);

        // Cut off from the primary, the replica keeps the board as it was: every read after a write must not come from it.
        await replicaServer.ExecuteAsync("REPLICAOF", "NO", "ONE");
        clock.Now += TimeSpan.FromMinutes(1);
        for (var round = 1; round <= 5; round++)
        {
            var climber = players[round % players.Length];
            await writer.UpdateStatisticAsync(climber.SessionTicket, TestBoards.Statistic, 1000 + round);

            var top = (await reader.GetLeaderboardAsync(players[0].SessionTicket, TestBoards.Statistic, 0, 10))[0];
            Assert.Equal((climber.PlayerId, 1000 + round), (top.PlayerId, top.Value));
            var around = Assert.Single(await reader.GetAroundAsync(climber.SessionTicket, TestBoards.Statistic, 1));
            Assert.Equal((0, 1000 + round), (around.Position, around.Value));
        }

        var stale = await replicaAdmin.GetDatabase().SortedSetRangeByRankWithScoresAsync(options.RedisKeyPrefix + ":" + TestBoards.Statistic + ":ranks", 0, 0, Order.Descending);
        Assert.Equal(300, Assert.Single(stale).Score);

        // Following again, it catches up and answers again.
        var host = primary.Endpoint.Split(':');
        await replicaServer.ExecuteAsync("REPLICAOF", host[0], host[1]);
        await UntilAsync(async () => (await replicaServer.InfoRawAsync("replication"))!.Contains("master_link_status:up", StringComparison.Ordinal), "the replica to follow again");
        await writer.UpdateStatisticAsync(players[0].SessionTicket, TestBoards.Statistic, 3000);
        await ReadsFromTheReplicaAsync(reader, players, replicaServer, players[0].PlayerId, 3000);
    }

    private static async Task ReadsFromTheReplicaAsync(LeaderboardService reader, LoginResult[] players, IServer replicaServer, string leader, int value)
    {
        var before = await ReplicaScriptsAsync(replicaServer);
        var length = 0;
        await UntilAsync(async () =>
        {
            length = (length % 100) + 1;
            var top = (await reader.GetLeaderboardAsync(players[1].SessionTicket, TestBoards.Statistic, 0, length))[0];
            Assert.Equal((leader, value), (top.PlayerId, top.Value));
            return await ReplicaScriptsAsync(replicaServer) > before;
        }, "a list read from the replica");
    }

    /// <summary>How many read-only scripts the replica ran (the list reads).</summary>
    private static async Task<long> ReplicaScriptsAsync(IServer replica)
    {
        var stats = await replica.InfoRawAsync("commandstats");
        return stats!.Split('\n').Where(line => line.StartsWith("cmdstat_eval_ro:", StringComparison.Ordinal) || line.StartsWith("cmdstat_evalsha_ro:", StringComparison.Ordinal))
            .Sum(line => long.Parse(line.Split("calls=")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static async Task UntilAsync(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("Gave up waiting for " + what);
            await Task.Delay(50);
        }
    }
}
