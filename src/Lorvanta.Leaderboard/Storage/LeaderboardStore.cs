using System.Data.Common;
using System.Globalization;
using System.Runtime.CompilerServices;
using Lorvanta.Leaderboard.Rules;
using Lorvanta.Leaderboard.Telemetry;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>The database, the truth of the service: players, tickets and statistic values, the same SQL on both databases
/// but for what <see cref="SqlDialect"/> holds. Every value from outside travels as a parameter.</summary>
internal sealed partial class LeaderboardStore : IAsyncDisposable
{
    /// <summary>Live tickets a player may hold; a login beyond them revokes the oldest.</summary>
    public const int MaxTicketsPerPlayer = 5;

    private readonly SqlDialect dialect;
    private readonly BoardMetrics metrics;
    private readonly StatisticWriter writer;
    private readonly WriteBatcher<StatisticWrite, WriteResult?> batcher;
    private readonly WriteBatcher<LoginRequest, LoginRecord> logins;

    // Without score rules (the game's own board) nothing is held.
    public LeaderboardStore(SqlDialect dialect, ScoreRules? scoreRules, BoardMetrics metrics)
    {
        this.dialect = dialect;
        this.metrics = metrics;
        writer = new StatisticWriter(dialect, scoreRules);
        batcher = new WriteBatcher<StatisticWrite, WriteResult?>(dialect, writer.WriteAsync, StatisticWrite.LockOrder);
        var loginWriter = new LoginWriter(dialect);
        logins = new WriteBatcher<LoginRequest, LoginRecord>(dialect, loginWriter.WriteAsync, LoginWriter.LockOrder);
    }

    /// <summary>Brings the schema up to date and checks that the database was made under the same identifier key.</summary>
    public async Task MigrateAsync(string keyCheck, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        var sql = new SqlSession(connection, transaction);
        if (dialect.MigrationLockSql is { } lockSql)
            await sql.ExecuteAsync(lockSql).ConfigureAwait(false);
        await sql.ExecuteAsync("CREATE TABLE IF NOT EXISTS lorvanta_meta (name TEXT PRIMARY KEY, value TEXT NOT NULL);").ConfigureAwait(false);

        var version = int.Parse(await ReadMetaAsync(sql, "schema_version").ConfigureAwait(false) ?? "0", CultureInfo.InvariantCulture);
        for (var step = version; step < dialect.Migrations.Count; step++)
            await sql.ExecuteAsync(dialect.Migrations[step]).ConfigureAwait(false);
        if (version < dialect.Migrations.Count)
            await WriteMetaAsync(sql, "schema_version", dialect.Migrations.Count.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);

        var storedCheck = await ReadMetaAsync(sql, "identifier_key_check").ConfigureAwait(false);
        if (storedCheck is null)
            await WriteMetaAsync(sql, "identifier_key_check", keyCheck).ConfigureAwait(false);
        else if (storedCheck != keyCheck)
            throw new InvalidOperationException(
                "This database was made under another identifier key, so no known device could log in. Give every instance " +
                "the same Leaderboard:IdentifierKey, or the identifier.key file of the data folder that made the database.");
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Stores a login (<see cref="LoginWriter"/>) in a transaction shared with the logins that came with it,
    /// answered once that is committed.</summary>
    public Task<LoginRecord> LogInAsync(LoginRequest login) => logins.WriteAsync(login);

    public async Task<StoredTicket?> FindTicketAsync(byte[] ticketHash, CancellationToken cancellationToken)
    {
        metrics.TicketLookedUp();
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await new SqlSession(connection, null).FirstAsync("SELECT player_id, expires_at FROM tickets WHERE ticket_hash = @hash",
            reader => new StoredTicket(reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1))), ("hash", ticketHash)).ConfigureAwait(false);
    }

    /// <summary>Revokes one ticket; answers its player, or null when it was not stored.</summary>
    public async Task<long?> DeleteTicketAsync(byte[] ticketHash, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await new SqlSession(connection, null).ScalarAsync<long?>("DELETE FROM tickets WHERE ticket_hash = @hash RETURNING player_id", ("hash", ticketHash)).ConfigureAwait(false);
    }

    /// <summary>Removes every ticket past its expiry; answers how many.</summary>
    public async Task<int> PurgeExpiredTicketsAsync(DateTimeOffset now, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await new SqlSession(connection, null).ExecuteAsync("DELETE FROM tickets WHERE expires_at <= @now", ("now", now.ToUnixTimeMilliseconds())).ConfigureAwait(false);
    }

    /// <summary>Judges and stores one value (<see cref="StatisticWriter"/>) in a transaction shared with the writes that
    /// came with it, answered once that is committed.</summary>
    public async Task<WriteResult> WriteStatisticAsync(string statistic, long playerId, int value, DateTimeOffset now)
    {
        try
        {
            return await batcher.WriteAsync(new StatisticWrite(statistic, playerId, value, now)).ConfigureAwait(false)
                ?? throw LeaderboardException.Unauthorized("The account is gone; log in again.");
        }
        catch (DbException exception) when (dialect.MayLoseCommitAnswers)
        {
            // Sent but unanswered: the rows may have been committed without the index hearing of them.
            throw new WriteOutcomeUnknownException(exception);
        }
    }

    /// <summary>Sets the name and its look-alike keys and returns the whole profile as now stored; null when another
    /// player's name has the same key.</summary>
    public async Task<PlayerProfile?> SetDisplayNameAsync(long playerId, string displayName, Rules.NameKeys keys, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var country = await new SqlSession(connection, null).ScalarAsync<string>("UPDATE players SET display_name = @name, name_key = @key, name_shape = @shape WHERE id = @id RETURNING country",
                ("name", displayName), ("key", keys.Folded), ("shape", keys.Shape), ("id", playerId)).ConfigureAwait(false);
            return new PlayerProfile(playerId, displayName, country);
        }
        catch (DbException exception) when (dialect.IsUniqueViolation(exception))
        {
            return null;
        }
    }

    /// <summary>Gives the look-alike keys to names stored before names had them, oldest account first; a name whose key
    /// an earlier one already holds keeps none. Answers how many got keys.</summary>
    public async Task<int> FillNameKeysAsync(Func<string, Rules.NameKeys?> keysOf, CancellationToken cancellationToken)
    {
        var filled = 0;
        long after = 0;
        while (true)
        {
            List<(long Id, string Name)> names;
            await using (var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false))
            {
                names = await new SqlSession(connection, null).ListAsync(
                    "SELECT id, display_name FROM players WHERE id > @after AND display_name <> '' AND name_key IS NULL ORDER BY id LIMIT 500",
                    reader => (reader.GetInt64(0), reader.GetString(1)), ("after", after)).ConfigureAwait(false);
            }

            if (names.Count == 0)
                return filled;
            foreach (var (id, name) in names)
            {
                after = id;
                if (keysOf(name) is not { } keys)
                    continue;
                using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
                await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
                try
                {
                    filled += await new SqlSession(connection, null).ExecuteAsync(
                        "UPDATE players SET name_key = @key, name_shape = @shape WHERE id = @id AND name_key IS NULL AND display_name = @name",
                        ("key", keys.Folded), ("shape", keys.Shape), ("id", id), ("name", name)).ConfigureAwait(false);
                }
                catch (DbException exception) when (dialect.IsUniqueViolation(exception))
                {
                    // An older account's name reads the same: this one stays as it is, and a rename will be checked.
                }
            }
        }
    }

    public async Task<Dictionary<long, PlayerProfile>> GetProfilesAsync(IReadOnlyList<long> playerIds, CancellationToken cancellationToken)
    {
        var profiles = new Dictionary<long, PlayerProfile>(playerIds.Count);
        if (playerIds.Count == 0)
            return profiles;
        var names = Enumerable.Range(0, playerIds.Count).Select(i => "p" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        var rows = await new SqlSession(connection, null).ListAsync($"SELECT id, display_name, country FROM players WHERE id IN ({string.Join(", ", names.Select(n => "@" + n))})",
            reader => new PlayerProfile(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)),
            names.Select((name, i) => (name, (object?)playerIds[i])).ToArray()).ConfigureAwait(false);
        foreach (var profile in rows)
            profiles[profile.Id] = profile;
        return profiles;
    }

    public async Task<long> ReadGenerationAsync(CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await new SqlSession(connection, null).ScalarAsync<long>(dialect.GenerationSql).ConfigureAwait(false);
    }

    /// <summary>Every ranked value of one statistic, best first, without hidden players: the source a rank index is
    /// rebuilt from. In order, Redis takes them faster than the database sorts them: a ten-million board took 44 s to
    /// rebuild so and 70 s in no order.</summary>
    public async IAsyncEnumerable<RankedScore> ReadScoresAsync(string statistic, [EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = new SqlSession(connection, null).Command(
            """
            SELECT v.player_id, v.value, v.reached FROM statistic_values v JOIN players p ON p.id = v.player_id
            WHERE v.statistic = @statistic AND p.hidden = 0 ORDER BY v.value DESC, v.reached ASC
            """, ("statistic", statistic));
        command.CommandTimeout = 0;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            yield return new RankedScore(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2));
    }

    /// <summary>The ranked values of <paramref name="playerIds"/> that <see cref="ReadScoresAsync"/> would answer.</summary>
    public async Task<IReadOnlyList<RankedScore>> ReadScoresOfAsync(string statistic, IReadOnlyList<long> playerIds, CancellationToken cancellationToken)
    {
        if (playerIds.Count == 0)
            return [];
        var names = Enumerable.Range(0, playerIds.Count).Select(i => "p" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await new SqlSession(connection, null).ListAsync(
            $"""
            SELECT v.player_id, v.value, v.reached FROM statistic_values v JOIN players p ON p.id = v.player_id
            WHERE v.statistic = @statistic AND p.hidden = 0 AND v.player_id IN ({string.Join(", ", names.Select(n => "@" + n))})
            """,
            reader => new RankedScore(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2)),
            [("statistic", statistic), .. names.Select((name, i) => (name, (object?)playerIds[i]))]).ConfigureAwait(false);
    }

    /// <summary>The profiles of every player <see cref="ReadScoresAsync"/> answers.</summary>
    public async IAsyncEnumerable<PlayerProfile> ReadProfilesAsync(string statistic, [EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = new SqlSession(connection, null).Command(
            """
            SELECT p.id, p.display_name, p.country FROM players p JOIN statistic_values v ON v.player_id = p.id
            WHERE v.statistic = @statistic AND p.hidden = 0
            """, ("statistic", statistic));
        command.CommandTimeout = 0;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            yield return new PlayerProfile(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2));
    }

    public async ValueTask DisposeAsync()
    {
        await batcher.DisposeAsync().ConfigureAwait(false);
        await logins.DisposeAsync().ConfigureAwait(false);
        await dialect.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Runs <paramref name="work"/> in one transaction under the write gate and commits it.</summary>
    private async Task<T> InTransactionAsync<T>(Func<SqlSession, Task<T>> work)
    {
        using var gate = await dialect.EnterWriteAsync(CancellationToken.None).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(CancellationToken.None).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        var result = await work(new SqlSession(connection, transaction)).ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
        return result;
    }

    private static Task<string?> ReadMetaAsync(SqlSession sql, string name) =>
        sql.ScalarAsync<string>("SELECT value FROM lorvanta_meta WHERE name = @name", ("name", name));

    private static Task WriteMetaAsync(SqlSession sql, string name, string value) =>
        sql.ExecuteAsync("INSERT INTO lorvanta_meta (name, value) VALUES (@name, @value) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ("name", name), ("value", value));
}
