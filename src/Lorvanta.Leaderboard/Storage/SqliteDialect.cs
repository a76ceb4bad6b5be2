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
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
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
        command.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    public override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        return new Releaser(writeGate);
    }

    public override bool BatchesStatisticWrites => true;

    public override IReadOnlyList<string> Migrations { get; } =
    [
        FirstSchema("INTEGER PRIMARY KEY AUTOINCREMENT", "BLOB", "INTEGER") + "CREATE INDEX statistic_values_reached ON statistic_values(reached);",
    ];

    // Writes take turns (EnterWriteAsync), so the next number after the highest one in use is free.
    public override string RaiseStatisticSql =>
        """
        INSERT INTO statistic_values (statistic, player_id, value, reached)
        VALUES (@statistic, @player, @value, (SELECT COALESCE(MAX(reached), 0) + 1 FROM statistic_values))
        ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, reached = excluded.reached
        WHERE excluded.value > statistic_values.value
        RETURNING value, reached;
        """;

    public override string GenerationSql => "SELECT COALESCE(MAX(reached), 0) FROM statistic_values";

    public override ValueTask DisposeAsync()
    {
        writeGate.Dispose();
        return ValueTask.CompletedTask;
    }

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
