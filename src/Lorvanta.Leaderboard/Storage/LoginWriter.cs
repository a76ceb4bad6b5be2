namespace Lorvanta.Leaderboard.Storage;

/// <summary>One login to store: the account of the identifier (made when asked, after <see cref="BeforeCreate"/>, which
/// throws to refuse) and a new ticket for it. <see cref="ReadMark"/> reads the player's revocation mark, which is read
/// before the ticket is stored.</summary>
internal sealed record LoginRequest(
    byte[] CustomIdHash, bool Create, string? Country, Action BeforeCreate, byte[] TicketHash, DateTimeOffset ExpiresAt,
    DateTimeOffset Now, Func<long, Task<string?>> ReadMark);

/// <summary>What a login stored: the player (null when there is no account and none was asked for), the revocation mark
/// read before its ticket was stored, the tickets it revoked, or why the account was not made.</summary>
internal sealed record LoginRecord(StoredPlayer? Player, string? Mark, List<byte[]> Revoked, Exception? Refusal)
{
    public static LoginRecord Without(Exception? refusal) => new(null, null, [], refusal);
}

/// <summary>
/// Stores a batch of logins in the caller's one transaction: every account found or made first, then the revocation
/// marks of the players found, then the tickets, each player's oldest beyond <see cref="LeaderboardStore.MaxTicketsPerPlayer"/>
/// revoked. A banned player, a missing account or a refused creation answers only its own login.
/// </summary>
internal sealed class LoginWriter(SqlDialect dialect)
{
    /// <summary>The order in which batches that run at once take their locks: all of one login's rows are its player's.</summary>
    public static IComparer<LoginRequest> LockOrder { get; } =
        Comparer<LoginRequest>.Create((a, b) => a.CustomIdHash.AsSpan().SequenceCompareTo(b.CustomIdHash));

    public async Task<LoginRecord[]> WriteAsync(SqlSession sql, IReadOnlyList<LoginRequest> logins)
    {
        var records = new LoginRecord[logins.Count];
        for (var i = 0; i < logins.Count; i++)
            records[i] = await FindOrCreateAsync(sql, logins[i]).ConfigureAwait(false);

        // A new account's mark is null: no one could revoke a ticket of a player not yet committed.
        var marks = await Task.WhenAll(records.Select((record, i) => record.Player is { Created: false, Banned: false } player
            ? logins[i].ReadMark(player.Id)
            : Task.FromResult<string?>(null))).ConfigureAwait(false);
        for (var i = 0; i < logins.Count; i++)
        {
            if (records[i].Player is { Banned: false } player)
                records[i] = records[i] with { Mark = marks[i], Revoked = await SaveTicketAsync(sql, logins[i], player.Id).ConfigureAwait(false) };
        }

        return records;
    }

    private static async Task<LoginRecord> FindOrCreateAsync(SqlSession sql, LoginRequest login)
    {
        if (await FindAsync(sql, login.CustomIdHash, login.Country).ConfigureAwait(false) is { } found)
            return new LoginRecord(found, null, [], null);
        if (!login.Create)
            return LoginRecord.Without(null);
        try
        {
            login.BeforeCreate();
        }
        catch (LeaderboardException refusal)
        {
            return LoginRecord.Without(refusal);
        }

        var created = await sql.ScalarAsync<long?>(
            "INSERT INTO players (custom_id_hash, display_name, country, created_at) VALUES (@hash, '', @country, @now) ON CONFLICT (custom_id_hash) DO NOTHING RETURNING id",
            ("hash", login.CustomIdHash), ("country", login.Country), ("now", login.Now.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        if (created is { } newId)
            return new LoginRecord(new StoredPlayer(newId, Created: true, Banned: false, CountryChanged: false), null, [], null);

        // Another instance created the same account a moment ago.
        return new LoginRecord(await FindAsync(sql, login.CustomIdHash, login.Country).ConfigureAwait(false), null, [], null);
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

    // The new ticket first, then in one statement the player's expired tickets and the live ones beyond the newest
    // allowed; only the live ones count as revoked.
    private async Task<List<byte[]>> SaveTicketAsync(SqlSession sql, LoginRequest login, long playerId)
    {
        var now = login.Now.ToUnixTimeMilliseconds();
        await sql.ExecuteAsync("INSERT INTO tickets (ticket_hash, player_id, expires_at) VALUES (@hash, @player, @expires)",
            ("hash", login.TicketHash), ("player", playerId), ("expires", login.ExpiresAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        var deleted = await sql.ListAsync(
            $"""
            DELETE FROM tickets WHERE player_id = @player AND (expires_at <= @now OR ticket_hash IN (
                SELECT ticket_hash FROM tickets WHERE player_id = @player AND expires_at > @now
                ORDER BY {dialect.TicketOrderColumn} DESC LIMIT 1000 OFFSET {LeaderboardStore.MaxTicketsPerPlayer}))
            RETURNING ticket_hash, expires_at
            """,
            reader => (Hash: (byte[])reader.GetValue(0), Live: reader.GetInt64(1) > now), ("player", playerId), ("now", now)).ConfigureAwait(false);
        return [.. deleted.Where(ticket => ticket.Live).Select(ticket => ticket.Hash)];
    }
}
