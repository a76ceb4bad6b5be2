using System.Data.Common;
using Npgsql;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>PostgreSQL, shared by every server instance; a sequence numbers the writes that raise a value.</summary>
internal sealed class PostgresDialect : SqlDialect
{
    private readonly NpgsqlDataSource dataSource;

    public PostgresDialect(string connectionString)
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken) =>
        await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);

    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(74319201);";

    public override IReadOnlyList<string> Migrations { get; } =
    [
        FirstSchema("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", "BYTEA", "BIGINT") + "CREATE SEQUENCE statistic_reached;",
    ];

    // The update takes its number under the row lock, so a player's numbers rise in commit order even when
    // two instances write for the same player at once. A write that does not raise the value answers the stored
    // best all the same (the outer SELECT sees the row as it was before the statement): the shared index hears it
    // again, which mends it if an instance died between its commit and its index update.
    public override string RaiseStatisticSql =>
        """
        WITH raised AS (
            INSERT INTO statistic_values (statistic, player_id, value, reached)
            VALUES (@statistic, @player, @value, nextval('statistic_reached'))
            ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, reached = nextval('statistic_reached')
            WHERE excluded.value > statistic_values.value
            RETURNING value, reached)
        SELECT value, reached FROM raised
        UNION ALL
        SELECT value, reached FROM statistic_values
        WHERE statistic = @statistic AND player_id = @player AND NOT EXISTS (SELECT 1 FROM raised);
        """;

    // The sequence never hands out a number below one a commit took, and a dump keeps where it stood.
    public override string GenerationSql => "SELECT last_value FROM statistic_reached";

    public override async ValueTask DisposeAsync() => await dataSource.DisposeAsync().ConfigureAwait(false);
}
