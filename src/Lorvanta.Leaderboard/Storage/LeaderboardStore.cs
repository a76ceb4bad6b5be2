using System.Data.Common;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>The database, the truth of the service: players, tickets and statistic values, the same SQL on both databases
/// but for what <see cref="SqlDialect"/> holds. Every value from outside travels as a parameter.</summary>
internal sealed partial class LeaderboardStore : IAsyncDisposable
{
    /// <summary>Live tickets a player may hold; a login beyond them revokes the oldest.</summary>
    public const int MaxTicketsPerPlayer = 5;

    private readonly SqlDialect dialect;
    private readonly StatisticWriter writer;
    private readonly StatisticWriteBatcher? batcher;

    public LeaderboardStore(SqlDialect dialect, bool scoreLimits)
    {
        this.dialect = dialect;
        writer = new StatisticWriter(dialect, scoreLimits);
        batcher = dialect.BatchesStatisticWrites ? new StatisticWriteBatcher(dialect, writer) : null;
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

    /// <summary>The player of the identifier, made when asked (after <paramref name="beforeCreate"/>, which throws to refuse);
    /// a country given is stored, and <see cref="StoredPlayer.CountryChanged"/> says whether it differed.</summary>
    public async Task<StoredPlayer?> FindOrCreatePlayerAsync(byte[] customIdHash, bool create, string? country, long now, Action beforeCreate, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        var sql = new SqlSession(connection, null);
        if (await FindAsync(sql, customIdHash, country).ConfigureAwait(false) is { } found)
            return found;
        if (!create)
            return null;
        beforeCreate();
        var created = await sql.ScalarAsync<long?>(
            "INSERT INTO players (custom_id_hash, display_name, country, created_at) VALUES (@hash, '', @country, @now) ON CONFLICT (custom_id_hash) DO NOTHING RETURNING id",
            ("hash", customIdHash), ("country", country), ("now", now)).ConfigureAwait(false);
        if (created is { } newId)
            return new StoredPlayer(newId, Created: true, Banned: false, CountryChanged: false);

        // Another instance created the same account a moment ago.
        return await FindAsync(sql, customIdHash, country).ConfigureAwait(false);
    }

    /// <summary>Stores a new ticket and revokes the player's oldest beyond <see cref="MaxTicketsPerPlayer"/>; answers the
    /// hashes revoked.</summary>
    public async Task<List<byte[]>> SaveTicketAsync(byte[] ticketHash, long playerId, DateTimeOffset expiresAt, DateTimeOffset now, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        var sql = new SqlSession(connection, transaction);
        await sql.ExecuteAsync("DELETE FROM tickets WHERE player_id = @player AND expires_at <= @now", ("player", playerId), ("now", now.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        await sql.ExecuteAsync("INSERT INTO tickets (ticket_hash, player_id, expires_at) VALUES (@hash, @player, @expires)",
            ("hash", ticketHash), ("player", playerId), ("expires", expiresAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        var revoked = await sql.ListAsync(
            $"SELECT ticket_hash FROM tickets WHERE player_id = @player ORDER BY {dialect.TicketOrderColumn} DESC LIMIT 1000 OFFSET {MaxTicketsPerPlayer}",
            reader => (byte[])reader.GetValue(0), ("player", playerId)).ConfigureAwait(false);
        foreach (var hash in revoked)
            await sql.ExecuteAsync("DELETE FROM tickets WHERE ticket_hash = @hash", ("hash", hash)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return revoked;
    }

    public async Task<StoredTicket?> FindTicketAsync(byte[] ticketHash, CancellationToken cancellationToken)
    {
        Telemetry.BoardMetrics.TicketLookedUp();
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

    /// <summary>Judges and stores one value (<see cref="StatisticWriter"/>).</summary>
    public async Task<WriteResult> WriteStatisticAsync(string statistic, long playerId, int value, DateTimeOffset now)
    {
        if (batcher is not null)
            return await batcher.WriteAsync(statistic, playerId, value, now).ConfigureAwait(false);
        try
        {
            return await InTransactionAsync(sql => writer.WriteAsync(sql, statistic, playerId, value, now)).ConfigureAwait(false);
        }
        catch (DbException exception)
        {
            // Sent but unanswered: the row may have been committed without the index hearing of it.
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

    /// <summary>Every ranked value of one statistic, best first, without hidden players: the source a rank index is rebuilt from.</summary>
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
        if (batcher is not null)
            await batcher.DisposeAsync().ConfigureAwait(false);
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

    private static async Task<StoredPlayer?> FindAsync(SqlSession sql, byte[] customIdHash, string? country)
    {
        var found = await sql.FirstAsync("SELECT id, banned, country FROM players WHERE custom_id_hash = @hash",
            reader => (Id: reader.GetInt64(0), Banned: reader.GetInt64(1) != 0, Country: reader.IsDBNull(2) ? null : reader.GetString(2)),
            ("hash", customIdHash)).ConfigureAwait(false);
        if (found is not { } player)
            return null;
        // Only a real change is written: a changed profile moves every instance's kept pages.
        var changed = country is not null && country != player.Country && !player.Banned;
        if (changed)
            await sql.ExecuteAsync("UPDATE players SET country = @country WHERE id = @id", ("country", country), ("id", player.Id)).ConfigureAwait(false);
        return new StoredPlayer(player.Id, Created: false, player.Banned, changed);
    }

    private static Task<string?> ReadMetaAsync(SqlSession sql, string name) =>
        sql.ScalarAsync<string>("SELECT value FROM lorvanta_meta WHERE name = @name", ("name", name));

    private static Task WriteMetaAsync(SqlSession sql, string name, string value) =>
        sql.ExecuteAsync("INSERT INTO lorvanta_meta (name, value) VALUES (@name, @value) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ("name", name), ("value", value));
}
