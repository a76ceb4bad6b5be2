using System.Data.Common;
using Npgsql;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>PostgreSQL, shared by every server instance; a sequence numbers the writes that raise a value.</summary>
internal sealed class PostgresDialect : SqlDialect
{
    private readonly NpgsqlDataSource dataSource;

    public PostgresDialect(string connectionString)
    {
        // PostgreSQL spends longer planning the batches' statements than running them: they are kept prepared from
        // their second use, unless the connection string says otherwise (a pooler that cannot keep prepared
        // statements needs Max Auto Prepare=0).
        var named = new DbConnectionStringBuilder { ConnectionString = connectionString };
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (!named.ContainsKey("Max Auto Prepare") && !named.ContainsKey("MaxAutoPrepare"))
            settings.MaxAutoPrepare = 64;
        if (!named.ContainsKey("Auto Prepare Min Usages") && !named.ContainsKey("AutoPrepareMinUsages"))
            settings.AutoPrepareMinUsages = 2;
        dataSource = NpgsqlDataSource.Create(settings.ConnectionString);
    }

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken) =>
        await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);

    // Each batch's statements take turns on its connection, so a few batches in flight keep the server busy.
    public override int ConcurrentWriteBatches => 4;

    // Npgsql reads the transaction's end from the server's answer, so a COMMIT at the end of the last command completes it.
    public override bool CommitsWithLastCommand => true;

    public override bool MayLoseCommitAnswers => true;

    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(74319201);";

    public override IReadOnlyList<string> Migrations { get; } =
    [
        FirstSchema("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", "BYTEA", "BIGINT") + "CREATE SEQUENCE statistic_reached;",
        ModerationSchema("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", "BIGINT") + "ALTER TABLE tickets ADD COLUMN issued BIGINT GENERATED ALWAYS AS IDENTITY;",
    ];

    public override string NextReachedSql => "SELECT nextval('statistic_reached')";

    public override string TicketOrderColumn => "issued";

    public override string LockPlayerStatement => "SELECT hidden FROM players WHERE id = @player FOR UPDATE;";

    public override string LockRowsClause => " FOR UPDATE";

    public override string ReachedNumbersSql => "SELECT nextval('statistic_reached') FROM generate_series(1, @count)";

    // One array parameter a column.
    public override (string Sql, (string Name, object? Value)[] Parameters) Table(BatchRows rows)
    {
        var parameters = rows.Columns.Select(column => (rows.Name + "_" + column.Name, (object?)column.Values)).ToArray();
        return ($"unnest({string.Join(", ", parameters.Select(p => "@" + p.Item1))}) WITH ORDINALITY AS {rows.Name}({string.Join(", ", rows.Columns.Select(c => c.Name))}, ord)",
            parameters);
    }

    public override string NextReachedPrelude => "";

    public override string NextReachedExpression => "nextval('statistic_reached')";

    public override bool IsUniqueViolation(DbException exception) =>
        exception is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    // The sequence never hands out a number below one a commit took, and a dump keeps where it stood.
    public override string GenerationSql => "SELECT last_value FROM statistic_reached";

    public override async ValueTask DisposeAsync()
    {
        await dataSource.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
