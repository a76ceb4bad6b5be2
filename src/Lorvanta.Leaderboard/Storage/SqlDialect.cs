using System.Data.Common;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>What differs between the two databases: how connections open, how writes take turns, the schema and the ranking upsert.</summary>
internal abstract class SqlDialect : IAsyncDisposable
{
    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>Held around every write; SQLite lets one writer in at a time, so writers queue here instead of spinning on a busy file.</summary>
    public virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Whether statistic writes are gathered into shared transactions (<see cref="StatisticWriteBatcher"/>).</summary>
    public virtual bool BatchesStatisticWrites => false;

    /// <summary>Run first inside the migration transaction, so that instances starting together migrate one after the other.</summary>
    public virtual string? MigrationLockSql => null;

    /// <summary>Schema steps in order; step N brings the schema to version N.</summary>
    public abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>Keeps the highest value with a fresh sequence number; returns (value, reached) when the value rose, and may
    /// return the stored best when it did not (the index ignores a score it already holds). Parameters @statistic,
    /// @player, @value.</summary>
    public abstract string RaiseStatisticSql { get; }

    /// <summary>The highest sequence number a raise has taken (or a number at least as high that commits never pass):
    /// the database's write generation, which goes back only when the database is restored.</summary>
    public abstract string GenerationSql { get; }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>The first schema, the same tables on both databases in each one's own column types.</summary>
    protected static string FirstSchema(string identity, string bytes, string bigint) =>
        $"""
        CREATE TABLE players (
            id {identity},
            custom_id_hash {bytes} NOT NULL UNIQUE,
            display_name TEXT NOT NULL DEFAULT '',
            country TEXT NULL,
            created_at {bigint} NOT NULL);
        CREATE TABLE tickets (
            ticket_hash {bytes} PRIMARY KEY,
            player_id {bigint} NOT NULL REFERENCES players(id),
            expires_at {bigint} NOT NULL);
        CREATE INDEX tickets_player ON tickets(player_id);
        CREATE TABLE statistic_values (
            statistic TEXT NOT NULL,
            player_id {bigint} NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL,
            reached {bigint} NOT NULL,
            PRIMARY KEY (statistic, player_id));
        """;
}
