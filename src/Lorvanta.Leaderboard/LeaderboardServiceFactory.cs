using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Security;
using Lorvanta.Leaderboard.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard;

/// <summary>Opens the service the settings ask for: SQLite or PostgreSQL, and an in-process or a Redis rank index.</summary>
public static class LeaderboardServiceFactory
{
    /// <summary>Migrates the schema, checks the identifier key and builds the rank index where it is missing.</summary>
    public static async Task<LeaderboardService> OpenAsync(LeaderboardOptions options, ILoggerFactory? loggerFactory = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var logger = (loggerFactory ?? NullLoggerFactory.Instance).CreateLogger("Lorvanta.Leaderboard");
        var hasher = new IdentifierHasher(IdentifierKeySource.Load(options));

        SqlDialect dialect = string.IsNullOrWhiteSpace(options.Postgres) ? new SqliteDialect(options.SqliteFile) : new PostgresDialect(options.Postgres);
        var store = new LeaderboardStore(dialect);
        ConnectionMultiplexer? redis = null;
        try
        {
            await store.MigrateAsync(hasher.KeyCheck, cancellationToken).ConfigureAwait(false);
            IRankIndex index;
            IProfileCache profiles;
            ITicketRevocations revocations;
            if (string.IsNullOrWhiteSpace(options.Redis))
            {
                index = new InProcessRankIndex();
                profiles = new InProcessProfileCache();
                revocations = new InProcessTicketRevocations();
            }
            else
            {
                var configuration = ConfigurationOptions.Parse(options.Redis);
                configuration.AbortOnConnectFail = false;
                // While Redis is down a call fails at once (the caller answers 503) instead of queueing for seconds.
                configuration.BacklogPolicy = BacklogPolicy.FailFast;
                redis = await ConnectionMultiplexer.ConnectAsync(configuration).ConfigureAwait(false);
                index = new RedisRankIndex(redis.GetDatabase(), options.RedisKeyPrefix, logger);
                profiles = new RedisProfileCache(redis.GetDatabase(), options.RedisKeyPrefix);
                revocations = new RedisTicketRevocations(redis.GetDatabase(), options.RedisKeyPrefix, TimeSpan.FromHours(options.TicketHours));
            }

            var service = new LeaderboardService(store, index, profiles, revocations, redis, hasher, options);
            await service.BuildIndexesAsync(cancellationToken).ConfigureAwait(false);
            logger.LogInformation("Leaderboard open on {Database} with the {Index} rank index",
                string.IsNullOrWhiteSpace(options.Postgres) ? "SQLite " + options.SqliteFile : "PostgreSQL",
                string.IsNullOrWhiteSpace(options.Redis) ? "in-process" : "Redis");
            return service;
        }
        catch
        {
            if (redis is not null)
                await redis.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }
}
