using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>SQLite in WAL mode: readers never wait for the writer, and a commit needs no sync of the file.</summary>
internal sealed class SqliteDialect : SqlDialect
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteDialect(string file)
    {
        PrivateFiles.Folder(Path.GetDirectoryName(file)!);
        PrivateFiles.File(file);
        connectionString = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        command.ExecuteNonQuery();
    }

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA cache_size=-32768;";
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    public override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        return new Releaser(writeGate);
    }

    public override IReadOnlyList<string> Migrations { get; } =
    [
        FirstSchema("INTEGER PRIMARY KEY AUTOINCREMENT", "BLOB", "INTEGER") + "CREATE INDEX statistic_values_reached ON statistic_values(reached);",
        ModerationSchema("INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER") +
            "INSERT INTO lorvanta_meta (name, value) SELECT 'reached', COALESCE(MAX(reached), 0) FROM statistic_values;",
    ];

    // Writes take turns (EnterWriteAsync), so a counter row is enough.
    public override string NextReachedSql => "UPDATE lorvanta_meta SET value = CAST(value AS INTEGER) + 1 WHERE name = 'reached' RETURNING CAST(value AS INTEGER)";

    public override string TicketOrderColumn => "rowid";

    // Writes take turns already (EnterWriteAsync).
    public override string LockPlayerStatement => "";

    public override string NextReachedPrelude => "UPDATE lorvanta_meta SET value = CAST(value AS INTEGER) + 1 WHERE name = 'reached';";

    public override string NextReachedExpression => "(SELECT CAST(value AS INTEGER) FROM lorvanta_meta WHERE name = 'reached')";

    public override bool IsUniqueViolation(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

    public override string GenerationSql => "SELECT CAST(value AS INTEGER) FROM lorvanta_meta WHERE name = 'reached'";

    public override async ValueTask DisposeAsync()
    {
        writeGate.Dispose();
        await base.DisposeAsync().ConfigureAwait(false);
    }

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
