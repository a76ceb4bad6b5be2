using System.Data.Common;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>The database, the truth of the service: players, tickets and statistic values, the same SQL on both databases
/// but for what <see cref="SqlDialect"/> holds. Every value from outside travels as a parameter.</summary>
internal sealed class LeaderboardStore : IAsyncDisposable
{
    private readonly SqlDialect dialect;
    private readonly StatisticWriteBatcher? batcher;

    public LeaderboardStore(SqlDialect dialect)
    {
        this.dialect = dialect;
        batcher = dialect.BatchesStatisticWrites ? new StatisticWriteBatcher(dialect) : null;
    }

    /// <summary>Brings the schema up to date and checks that the database was made under the same identifier key.</summary>
    public async Task MigrateAsync(string keyCheck, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        if (dialect.MigrationLockSql is { } lockSql)
            await ExecuteAsync(connection, transaction, lockSql, cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS lorvanta_meta (name TEXT PRIMARY KEY, value TEXT NOT NULL);", cancellationToken).ConfigureAwait(false);

        var version = int.Parse(await ReadMetaAsync(connection, transaction, "schema_version", cancellationToken).ConfigureAwait(false) ?? "0", CultureInfo.InvariantCulture);
        for (var step = version; step < dialect.Migrations.Count; step++)
            await ExecuteAsync(connection, transaction, dialect.Migrations[step], cancellationToken).ConfigureAwait(false);
        if (version < dialect.Migrations.Count)
            await WriteMetaAsync(connection, transaction, "schema_version", dialect.Migrations.Count.ToString(CultureInfo.InvariantCulture), cancellationToken).ConfigureAwait(false);

        var storedCheck = await ReadMetaAsync(connection, transaction, "identifier_key_check", cancellationToken).ConfigureAwait(false);
        if (storedCheck is null)
            await WriteMetaAsync(connection, transaction, "identifier_key_check", keyCheck, cancellationToken).ConfigureAwait(false);
        else if (storedCheck != keyCheck)
            throw new InvalidOperationException(
                "This database was made under another identifier key, so no known device could log in. Give every instance " +
                "the same Leaderboard:IdentifierKey, or the identifier.key file of the data folder that made the database.");
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<StoredPlayer?> FindOrCreatePlayerAsync(byte[] customIdHash, bool create, string? country, long now, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        var existing = await ScalarAsync<long?>(connection, "SELECT id FROM players WHERE custom_id_hash = @hash", cancellationToken, ("hash", customIdHash)).ConfigureAwait(false);
        if (existing is { } id)
        {
            if (country is not null)
                await ExecuteAsync(connection, null, "UPDATE players SET country = @country WHERE id = @id", cancellationToken, ("country", country), ("id", id)).ConfigureAwait(false);
            return new StoredPlayer(id, Created: false);
        }

        if (!create)
            return null;
        var created = await ScalarAsync<long?>(connection,
            "INSERT INTO players (custom_id_hash, display_name, country, created_at) VALUES (@hash, '', @country, @now) ON CONFLICT (custom_id_hash) DO NOTHING RETURNING id",
            cancellationToken, ("hash", customIdHash), ("country", country), ("now", now)).ConfigureAwait(false);
        if (created is { } newId)
            return new StoredPlayer(newId, Created: true);

        // Another instance created the same account a moment ago.
        var raced = await ScalarAsync<long?>(connection, "SELECT id FROM players WHERE custom_id_hash = @hash", cancellationToken, ("hash", customIdHash)).ConfigureAwait(false);
        return new StoredPlayer(raced!.Value, Created: false);
    }

    public async Task SaveTicketAsync(byte[] ticketHash, long playerId, DateTimeOffset expiresAt, DateTimeOffset now, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, null, "DELETE FROM tickets WHERE player_id = @player AND expires_at <= @now", cancellationToken,
            ("player", playerId), ("now", now.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        await ExecuteAsync(connection, null, "INSERT INTO tickets (ticket_hash, player_id, expires_at) VALUES (@hash, @player, @expires)", cancellationToken,
            ("hash", ticketHash), ("player", playerId), ("expires", expiresAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
    }

    public async Task<StoredTicket?> FindTicketAsync(byte[] ticketHash, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, null, "SELECT player_id, expires_at FROM tickets WHERE ticket_hash = @hash", ("hash", ticketHash));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            return null;
        return new StoredTicket(reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)));
    }

    public async Task<RankedScore?> RaiseStatisticAsync(string statistic, long playerId, int value, CancellationToken cancellationToken)
    {
        if (batcher is not null)
            return await batcher.RaiseAsync(statistic, playerId, value).ConfigureAwait(false);
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var command = Command(connection, null, dialect.RaiseStatisticSql, ("statistic", statistic), ("player", playerId), ("value", value));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                return null;
            return new RankedScore(playerId, reader.GetInt32(0), reader.GetInt64(1));
        }
        catch (DbException exception)
        {
            // Sent but unanswered: the row may have been committed without the index hearing of it.
            throw new WriteOutcomeUnknownException(exception);
        }
    }

    /// <summary>Sets the name and returns the whole profile as now stored.</summary>
    public async Task<PlayerProfile> SetDisplayNameAsync(long playerId, string displayName, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        var country = await ScalarAsync<string>(connection, "UPDATE players SET display_name = @name WHERE id = @id RETURNING country", cancellationToken,
            ("name", displayName), ("id", playerId)).ConfigureAwait(false);
        return new PlayerProfile(playerId, displayName, country);
    }

    public async Task<Dictionary<long, PlayerProfile>> GetProfilesAsync(IReadOnlyList<long> playerIds, CancellationToken cancellationToken)
    {
        var profiles = new Dictionary<long, PlayerProfile>(playerIds.Count);
        if (playerIds.Count == 0)
            return profiles;
        var names = Enumerable.Range(0, playerIds.Count).Select(i => "p" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, null, $"SELECT id, display_name, country FROM players WHERE id IN ({string.Join(", ", names.Select(n => "@" + n))})",
            names.Select((name, i) => (name, (object?)playerIds[i])).ToArray());
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            var id = reader.GetInt64(0);
            profiles[id] = new PlayerProfile(id, reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2));
        }

        return profiles;
    }

    public async Task<long> ReadGenerationAsync(CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await ScalarAsync<long>(connection, dialect.GenerationSql, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Every value of one statistic, best first: the source a rank index is rebuilt from.</summary>
    public async IAsyncEnumerable<RankedScore> ReadScoresAsync(string statistic, [EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, null, "SELECT player_id, value, reached FROM statistic_values WHERE statistic = @statistic ORDER BY value DESC, reached ASC", ("statistic", statistic));
        command.CommandTimeout = 0;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            yield return new RankedScore(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2));
    }

    public async ValueTask DisposeAsync()
    {
        if (batcher is not null)
            await batcher.DisposeAsync().ConfigureAwait(false);
        await dialect.DisposeAsync().ConfigureAwait(false);
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private static async Task<T?> ScalarAsync<T>(DbConnection connection, string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, null, sql, parameters);
        var result = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        return result is null or DBNull ? default : (T)Convert.ChangeType(result, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture);
    }

    private static async Task<string?> ReadMetaAsync(DbConnection connection, DbTransaction transaction, string name, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, "SELECT value FROM lorvanta_meta WHERE name = @name", ("name", name));
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }

    private static Task WriteMetaAsync(DbConnection connection, DbTransaction transaction, string name, string value, CancellationToken cancellationToken) =>
        ExecuteAsync(connection, transaction,
            "INSERT INTO lorvanta_meta (name, value) VALUES (@name, @value) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            cancellationToken, ("name", name), ("value", value));
}
