/*
 * Opens a leaderboard service by putting together its store, rank index, identifier hasher and
 * metrics in dependency order. The public overload passes no scale-out storage, so it can only
 * open SQLite with the in-process index; the internal one takes an IScaleOutStorage that supplies
 * PostgreSQL, Redis or both. The schema is migrated first, then the ranks are connected, then the
 * indexes are built from the store, and only then does the caller get the service. A failure in
 * those steps releases what was opened and rethrows.
 */
using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Rules;
using Lorvanta.Leaderboard.Security;
using Lorvanta.Leaderboard.Storage;
using Lorvanta.Leaderboard.Telemetry;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lorvanta.Leaderboard;

/// <summary>Opens the service the settings ask for: SQLite with the in-process index here; PostgreSQL and Redis through
/// the server's scale-out storage.</summary>
public static class LeaderboardServiceFactory
{
    /// <summary>Migrates the schema, checks the identifier key and builds the rank index where it is missing.</summary>
    public static Task<LeaderboardService> OpenAsync(LeaderboardOptions options, ILoggerFactory? loggerFactory = null, CancellationToken cancellationToken = default) =>
        OpenAsync(options, null, loggerFactory, cancellationToken);

    internal static async Task<LeaderboardService> OpenAsync(LeaderboardOptions options, IScaleOutStorage? scaleOut, ILoggerFactory? loggerFactory, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        var sharedDatabase = !string.IsNullOrWhiteSpace(options.Postgres);
        var sharedRanks = !string.IsNullOrWhiteSpace(options.Redis);
        // Both choices are independent, so either setting alone needs the scale-out storage.
        // Passing this check is what makes the scaleOut! uses below valid.
        if (scaleOut is null && (sharedDatabase || sharedRanks))
        {
            throw new ArgumentException("PostgreSQL and Redis are the server's: open the board with ScaleOutBoard.OpenAsync", nameof(options));
        }

        var logger = (loggerFactory ?? NullLoggerFactory.Instance).CreateLogger("Lorvanta.Leaderboard");
        // Set only when the caller brought no metrics, so the catch block disposes an instance
        // made here and leaves the caller's alone.
        var ownMetrics = options.Metrics is null ? new BoardMetrics() : null;
        options = options with { Metrics = options.Metrics ?? ownMetrics };
        var hasher = new IdentifierHasher(IdentifierKeySource.Load(options));

        SqlDialect dialect = sharedDatabase ? scaleOut!.OpenDatabase(options.Postgres!) : new SqliteDialect(options.SqliteFile, options.SqliteCacheKibibytes);
        var store = new LeaderboardStore(dialect, options.ScoreLimits ? new ScoreRules(TimeSpan.FromHours(options.IdleCapHours)) : null, options.Metrics!);
        // Declared outside the try so that the catch block can see it; it is still null there when
        // the migration or the connection failed.
        RankStorage? ranks = null;
        try
        {
            await store.MigrateAsync(hasher.KeyCheck, cancellationToken).ConfigureAwait(false);
            ranks = sharedRanks
                ? await scaleOut!.ConnectRanksAsync(options, logger).ConfigureAwait(false)
                : new RankStorage(new InProcessRankIndex(options.Metrics!), new InProcessProfileCache(), new InProcessTicketRevocations(), null);

            var service = new LeaderboardService(store, ranks, new Outages(scaleOut is null ? null : scaleOut.IsOutage), hasher, options, ownMetrics);
            // The in-process index throws for a statistic that was not built, so the build has to
            // finish before the service is handed out.
            await service.BuildIndexesAsync(cancellationToken).ConfigureAwait(false);
            logger.LogInformation("Leaderboard open on {Database} with the {Index} rank index",
                sharedDatabase ? "PostgreSQL" : "SQLite " + options.SqliteFile,
                sharedRanks ? "Redis" : "in-process");
            return service;
        }
        catch
        {
            if (ranks?.Connection is { } connection)
                await connection.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            ownMetrics?.Dispose();
            throw;
        }
    }
}
