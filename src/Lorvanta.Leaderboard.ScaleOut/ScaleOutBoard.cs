using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Storage;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.ScaleOut;

/// <summary>Opens a board on what the settings ask for: PostgreSQL or SQLite, and a Redis or an in-process rank index.</summary>
public static class ScaleOutBoard
{
    private static readonly Storage Shared = new();

    /// <summary>Migrates the schema, checks the identifier key and builds the rank index where it is missing.</summary>
    public static Task<LeaderboardService> OpenAsync(LeaderboardOptions options, ILoggerFactory? loggerFactory = null, CancellationToken cancellationToken = default) =>
        LeaderboardServiceFactory.OpenAsync(options, Shared, loggerFactory, cancellationToken);

    private sealed class Storage : IScaleOutStorage
    {
        public SqlDialect OpenDatabase(string connectionString) => new PostgresDialect(connectionString);

        public async Task<RankStorage> ConnectRanksAsync(LeaderboardOptions options, ILogger logger)
        {
            var configuration = ConfigurationOptions.Parse(options.Redis!);
            configuration.AbortOnConnectFail = false;
            // While Redis is down a call fails at once (the caller answers 503) instead of queueing for seconds.
            configuration.BacklogPolicy = BacklogPolicy.FailFast;
            var redis = await ConnectionMultiplexer.ConnectAsync(configuration).ConfigureAwait(false);
            var feed = new RedisChangeFeed(redis, options.RedisKeyPrefix, logger);
            feed.Start();

            var database = redis.GetDatabase();
            return new RankStorage(new RedisRankIndex(database, feed, options.RedisKeyPrefix, logger), new RedisProfileCache(database, feed, options.RedisKeyPrefix),
                new RedisTicketRevocations(database, feed, options.RedisKeyPrefix, TimeSpan.FromHours(options.TicketHours)), redis,
                new RedisModerationVersion(database, options.RedisKeyPrefix), new RedisPlayerCallLimit(database, options.RedisKeyPrefix, logger));
        }

        public bool IsOutage(Exception exception) => exception is RedisException;
    }
}
