/*
 * Opens connections to one SQLite file, lets writers in one at a time and supplies the SQL this
 * database needs. The constructor prepares the file and turns WAL on; OpenAsync then hands out
 * pooled connections, all set up alike. A writer takes its turn with EnterWriteAsync before its
 * transaction and disposes the answer after the commit. Those turns let rank numbers come from a
 * plain counter row in lorvanta_meta.
 */
using System.Buffers;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>SQLite in WAL mode: readers never wait for the writer, and a commit needs no sync of the file.</summary>
internal sealed class SqliteDialect : SqlDialect
{
    private readonly string connectionString;
    private readonly string connectionPragmas;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteDialect(string file, int cacheKibibytes = 32 * 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cacheKibibytes, 1);
        connectionPragmas = string.Create(CultureInfo.InvariantCulture, $"PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA cache_size=-{cacheKibibytes};");
        // The folder and file are made before SQLite opens them, so that the file has its
        // owner-only mode from the start. The path needs a folder part, as an empty one cannot be
        // created.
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
        command.CommandText = connectionPragmas;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    /// <summary>
    /// The gate is not reentrant: entering again before the first answer is disposed waits for
    /// itself.
    /// </summary>
    public override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        return new Releaser(writeGate);
    }

    /// <summary>
    /// The second step starts the counter at the highest rank number already stored, or 0 with
    /// none. Neither step creates lorvanta_meta, so it must exist before they run.
    /// </summary>
    public override IReadOnlyList<string> Migrations { get; } =
    [
        FirstSchema("INTEGER PRIMARY KEY AUTOINCREMENT", "BLOB", "INTEGER") + "CREATE INDEX statistic_values_reached ON statistic_values(reached);",
        ModerationSchema("INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER") +
            "INSERT INTO lorvanta_meta (name, value) SELECT 'reached', COALESCE(MAX(reached), 0) FROM statistic_values;",
    ];

    // Writes take turns (EnterWriteAsync), so a counter row is enough.
    public override string NextReachedSql => "UPDATE lorvanta_meta SET value = CAST(value AS INTEGER) + 1 WHERE name = 'reached' RETURNING CAST(value AS INTEGER)";

    /// <summary>
    /// A new row gets a rowid above the highest one present, so a larger rowid means a newer
    /// ticket.
    /// </summary>
    public override string TicketOrderColumn => "rowid";

    // Writes take turns already (EnterWriteAsync).
    public override string LockPlayerStatement => "";

    public override string LockRowsClause => "";

    // The counter moves on by @count at once; the numbers are those it passed.
    public override string ReachedNumbersSql =>
        """
        UPDATE lorvanta_meta SET value = CAST(value AS INTEGER) + @count WHERE name = 'reached';
        WITH RECURSIVE taken(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM taken WHERE i < @count)
        SELECT (SELECT CAST(value AS INTEGER) FROM lorvanta_meta WHERE name = 'reached') - @count + i FROM taken;
        """;

    // One JSON array of rows in one parameter; byte strings travel as hex.
    public override (string Sql, (string Name, object? Value)[] Parameters) Table(BatchRows rows)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer is disposed before the buffer is read, as that flushes its last bytes.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            for (var row = 0; row < rows.Count; row++)
            {
                json.WriteStartArray();
                foreach (var (_, values) in rows.Columns)
                {
                    // An unboxing pattern matches the exact type, so int and long need a case
                    // each; null must come before the catch-all, which would match it too.
                    switch (values.GetValue(row))
                    {
                        case long number: json.WriteNumberValue(number); break;
                        case int number: json.WriteNumberValue(number); break;
                        case string text: json.WriteStringValue(text); break;
                        case byte[] bytes: json.WriteStringValue(Convert.ToHexString(bytes)); break;
                        case null: json.WriteNullValue(); break;
                        case var other: throw new ArgumentException($"A row value of type {other.GetType()} has no column type.", nameof(rows));
                    }
                }

                json.WriteEndArray();
            }

            json.WriteEndArray();
        }

        // The column's array type decides on unhex, not the single cell, so a null among byte
        // strings stays NULL.
        var columns = rows.Columns.Select((column, i) => column.Values is byte[][]
            ? string.Create(CultureInfo.InvariantCulture, $"unhex(value ->> {i}) AS {column.Name}")
            : string.Create(CultureInfo.InvariantCulture, $"value ->> {i} AS {column.Name}"));
        // Players 7 and 9 in rows named w travel as [[7],[9]] and read back as ord 0 and 1, since
        // json_each's key is the array index. Only the values are parameters; the names become SQL
        // text.
        return ($"(SELECT key AS ord, {string.Join(", ", columns)} FROM json_each(@{rows.Name})) AS {rows.Name}",
            [(rows.Name, Encoding.UTF8.GetString(buffer.WrittenSpan))]);
    }

    /// <summary>
    /// Must run in the same transaction as the expression below: a counter at 41 moves to 42, and
    /// the expression then reads 42 however often it is used.
    /// </summary>
    public override string NextReachedPrelude => "UPDATE lorvanta_meta SET value = CAST(value AS INTEGER) + 1 WHERE name = 'reached';";

    public override string NextReachedExpression => "(SELECT CAST(value AS INTEGER) FROM lorvanta_meta WHERE name = 'reached')";

    /// <summary>
    /// 19 is SQLite's constraint error; the extended codes narrow it to a unique index (2067) or a
    /// primary key (1555), so a broken foreign key answers false.
    /// </summary>
    public override bool IsUniqueViolation(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

    public override string GenerationSql => "SELECT CAST(value AS INTEGER) FROM lorvanta_meta WHERE name = 'reached'";

    public override async ValueTask DisposeAsync()
    {
        // No write may still hold the gate here, because releasing a disposed semaphore throws.
        writeGate.Dispose();
        await base.DisposeAsync().ConfigureAwait(false);
    }

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
