using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Storage;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.ScaleOut;

/// <summary>Opens a board on what the settings ask for: PostgreSQL or SQLite, and a Redis or an in-process rank index.</summary>
public static class ScaleOutBoard
{
    private static readonly Storage Shared = new();
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(2);

    /// <summary>Migrates the schema, checks the identifier key and builds the rank index where it is missing.</summary>
    public static Task<LeaderboardService> OpenAsync(LeaderboardOptions options, ILoggerFactory? loggerFactory = null, CancellationToken cancellationToken = default) =>
        LeaderboardServiceFactory.OpenAsync(options, Shared, loggerFactory, cancellationToken);

    private sealed class Storage : IScaleOutStorage
    {
        public SqlDialect OpenDatabase(string connectionString) => new PostgresDialect(connectionString);

        public async Task<RankStorage> ConnectRanksAsync(LeaderboardOptions options, ILogger logger)
        {
            var redis = await ConnectAsync(options.Redis!).ConfigureAwait(false);
            ConnectionMultiplexer? replicas = null;
            try
            {
                if (!string.IsNullOrWhiteSpace(options.RedisReplicas))
                    replicas = await ConnectAsync(options.RedisReplicas).ConfigureAwait(false);
            }
            catch
            {
                await redis.DisposeAsync().ConfigureAwait(false);
                throw;
            }

            var feed = new RedisChangeFeed(redis, options.RedisKeyPrefix, logger);
            feed.Start();

            var database = redis.GetDatabase();
            return new RankStorage(new RedisRankIndex(database, feed, options.RedisKeyPrefix, logger, options.Metrics!, replicas?.GetDatabase()),
                new RedisProfileCache(database, feed, options.RedisKeyPrefix),
                new RedisTicketRevocations(database, feed, options.RedisKeyPrefix, TimeSpan.FromHours(options.TicketHours)), new Connections(redis, replicas),
                new RedisModerationVersion(database, options.RedisKeyPrefix), new RedisPlayerCallLimit(database, options.RedisKeyPrefix, logger));
        }

        private static async Task<ConnectionMultiplexer> ConnectAsync(string setting)
        {
            var configuration = ConfigurationOptions.Parse(setting);
            configuration.AbortOnConnectFail = false;
            // While Redis is down a call fails at once (the caller answers 503) instead of queueing for seconds.
            configuration.BacklogPolicy = BacklogPolicy.FailFast;
            // A Redis that hangs fails a call within two seconds rather than five, unless the setting names its own limit.
            // A Redis that comes back is tried every fifth of a second, not after a growing wait.
            configuration.ReconnectRetryPolicy = new LinearRetry(200);
            if (!setting.Contains("timeout", StringComparison.OrdinalIgnoreCase))
                configuration.SyncTimeout = configuration.AsyncTimeout = (int)HangLimit.TotalMilliseconds;
            return await ConnectionMultiplexer.ConnectAsync(configuration).ConfigureAwait(false);
        }

        public bool IsOutage(Exception exception) => exception is RedisException;
    }

    /// <summary>The primary's connection and the replicas' (if any), closed together with the board.</summary>
    private sealed class Connections(ConnectionMultiplexer primary, ConnectionMultiplexer? replicas) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            if (replicas is not null)
                await replicas.DisposeAsync().ConfigureAwait(false);
            await primary.DisposeAsync().ConfigureAwait(false);
        }
    }
}
