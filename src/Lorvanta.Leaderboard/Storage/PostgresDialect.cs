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
    // two instances write for the same player at once.
    public override string RaiseStatisticSql =>
        """
        INSERT INTO statistic_values (statistic, player_id, value, reached)
        VALUES (@statistic, @player, @value, nextval('statistic_reached'))
        ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, reached = nextval('statistic_reached')
        WHERE excluded.value > statistic_values.value
        RETURNING value, reached;
        """;

    public override async ValueTask DisposeAsync() => await dataSource.DisposeAsync().ConfigureAwait(false);
}
