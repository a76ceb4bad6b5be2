namespace Lorvanta.Leaderboard.Storage;

/// <summary>One login to store: the account of the identifier (made when asked, after <see cref="BeforeCreate"/>, which
/// throws to refuse) and a new ticket for it. <see cref="ReadMark"/> reads the player's revocation mark, which is read
/// before the ticket is committed.</summary>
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
/// Stores a batch of logins in the caller's one transaction, a few statements for the whole batch: the accounts of the
/// identifiers are read, the missing ones that are asked for made, the changed countries written and the tickets stored,
/// each player's expired ones and live ones beyond the newest <see cref="LeaderboardStore.MaxTicketsPerPlayer"/> removed.
/// Each login sees the ones before it in the batch as if it ran alone after them. A banned player, a missing account or
/// a refused creation answers only its own login.
/// </summary>
internal sealed class LoginWriter(SqlDialect dialect)
{
    /// <summary>The order in which batches that run at once take their locks: new accounts by identifier, then the
    /// players' rows by id.</summary>
    public static IComparer<LoginRequest> LockOrder { get; } =
        Comparer<LoginRequest>.Create((a, b) => a.CustomIdHash.AsSpan().SequenceCompareTo(b.CustomIdHash));

    public async Task<LoginRecord[]> WriteAsync(SqlSession sql, IReadOnlyList<LoginRequest> logins)
    {
        var accounts = await FindAsync(sql, [.. logins.Select(login => login.CustomIdHash)]).ConfigureAwait(false);
        var records = new LoginRecord[logins.Count];
        var creators = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < logins.Count; i++)
        {
            var key = Key(logins[i].CustomIdHash);
            if (accounts.ContainsKey(key) || creators.ContainsKey(key))
                continue;
            if (!logins[i].Create)
            {
                records[i] = LoginRecord.Without(null);
                continue;
            }

            try
            {
                logins[i].BeforeCreate();
                creators[key] = i;
            }
            catch (LeaderboardException refusal)
            {
                records[i] = LoginRecord.Without(refusal);
            }
        }

        // A new account's mark is null: no one could revoke a ticket of a player not yet committed.
        var marks = ReadMarks(logins, accounts);
        var created = await CreateAsync(sql, logins, [.. creators.Values]).ConfigureAwait(false);
        if (creators.Keys.Where(key => !created.ContainsKey(key)).ToArray() is { Length: > 0 } madeElsewhere)
        {
            // Another instance made the same account a moment ago: it is found like any other.
            foreach (var (key, account) in await FindAsync(sql, [.. madeElsewhere.Select(key => logins[creators[key]].CustomIdHash)]).ConfigureAwait(false))
            {
                accounts[key] = account;
                creators.Remove(key);
                foreach (var (id, mark) in ReadMarks(logins, new Dictionary<string, Account> { [key] = account }))
                    marks[id] = mark;
            }
        }

        foreach (var (key, id) in created)
            accounts[key] = new Account(id, banned: false, logins[creators[key]].Country, existed: false);
        var players = Judge(logins, records, accounts, creators);

        // The marks are read while the tickets are stored: before they are committed is soon enough, as a revocation
        // can only remove a committed ticket, and it moves the mark after it has.
        await Task.WhenAll([SaveTicketsAsync(sql, logins, records, players), .. marks.Values]).ConfigureAwait(false);
        for (var i = 0; i < logins.Count; i++)
        {
            if (records[i].Player is { Created: false, Banned: false } player && marks.TryGetValue(player.Id, out var mark))
                records[i] = records[i] with { Mark = mark.Result };
        }

        return records;
    }

    // A player's account as the batch goes.
    private sealed class Account(long id, bool banned, string? country, bool existed)
    {
        public long Id { get; } = id;

        public bool Banned { get; } = banned;

        /// <summary>Whether the account was stored before this batch.</summary>
        public bool Existed { get; } = existed;

        public string? Country { get; set; } = country;

        public bool CountryChanged { get; set; }

        public int LastLogin { get; set; } = -1;
    }

    private static string Key(byte[] customIdHash) => Convert.ToHexString(customIdHash);

    // Each stored player's mark, read once for all of its logins in the batch.
    private static Dictionary<long, Task<string?>> ReadMarks(IReadOnlyList<LoginRequest> logins, Dictionary<string, Account> accounts)
    {
        var marks = new Dictionary<long, Task<string?>>();
        foreach (var login in logins)
        {
            if (accounts.TryGetValue(Key(login.CustomIdHash), out var account) && !account.Banned && !marks.ContainsKey(account.Id))
                marks[account.Id] = login.ReadMark(account.Id);
        }

        return marks;
    }

    private async Task<Dictionary<string, Account>> FindAsync(SqlSession sql, byte[][] customIdHashes)
    {
        var (table, parameters) = dialect.Table(new BatchRows("f").With("hash", customIdHashes));
        var rows = await sql.ListAsync($"SELECT custom_id_hash, id, banned, country FROM players WHERE custom_id_hash IN (SELECT hash FROM {table})",
            reader => (Key: Key((byte[])reader.GetValue(0)), Account: new Account(reader.GetInt64(1), reader.GetInt64(2) != 0, reader.IsDBNull(3) ? null : reader.GetString(3), existed: true)),
            parameters).ConfigureAwait(false);
        return rows.ToDictionary(row => row.Key, row => row.Account, StringComparer.Ordinal);
    }

    // In the batch's order, which is by identifier where batches run at once, so that two batches making the same
    // accounts wait on each other in one order.
    private async Task<Dictionary<string, long>> CreateAsync(SqlSession sql, IReadOnlyList<LoginRequest> logins, int[] creators)
    {
        if (creators.Length == 0)
            return [];
        Array.Sort(creators);
        var (table, parameters) = dialect.Table(new BatchRows("c")
            .With("hash", creators.Select(i => logins[i].CustomIdHash).ToArray())
            .With("country", creators.Select(i => logins[i].Country).ToArray())
            .With("created", creators.Select(i => logins[i].Now.ToUnixTimeMilliseconds()).ToArray()));
        var rows = await sql.ListAsync(
            $"""
            INSERT INTO players (custom_id_hash, display_name, country, created_at) SELECT hash, '', country, created FROM {table} WHERE true ORDER BY ord
            ON CONFLICT (custom_id_hash) DO NOTHING RETURNING custom_id_hash, id
            """,
            reader => (Key: Key((byte[])reader.GetValue(0)), Id: reader.GetInt64(1)), parameters).ConfigureAwait(false);
        return rows.ToDictionary(row => row.Key, row => row.Id, StringComparer.Ordinal);
    }

    // Each login's player in the batch's order: only a real change of country is written, as a changed profile moves
    // every instance's kept pages.
    private static Dictionary<long, Account> Judge(IReadOnlyList<LoginRequest> logins, LoginRecord[] records, Dictionary<string, Account> accounts, Dictionary<string, int> creators)
    {
        var players = new Dictionary<long, Account>();
        for (var i = 0; i < logins.Count; i++)
        {
            var key = Key(logins[i].CustomIdHash);
            if (records[i] is not null || !accounts.TryGetValue(key, out var account))
                continue;
            players[account.Id] = account;
            if (creators.TryGetValue(key, out var creator) && creator == i)
            {
                records[i] = new LoginRecord(new StoredPlayer(account.Id, Created: true, Banned: false, CountryChanged: false), null, [], null);
            }
            else
            {
                var changed = logins[i].Country is { } country && country != account.Country && !account.Banned;
                if (changed)
                {
                    account.Country = logins[i].Country;
                    account.CountryChanged = true;
                }

                records[i] = new LoginRecord(new StoredPlayer(account.Id, Created: false, account.Banned, changed), null, [], null);
            }

            if (!account.Banned)
                account.LastLogin = i;
        }

        return players;
    }

    // The players' rows are locked in id order first, then the countries written and the new tickets stored; then in one
    // statement each player's expired tickets and the live ones beyond the newest allowed are removed, and the live
    // ones among them count as revoked by the player's last login of the batch.
    private async Task SaveTicketsAsync(SqlSession sql, IReadOnlyList<LoginRequest> logins, LoginRecord[] records, Dictionary<long, Account> players)
    {
        var ticketed = Enumerable.Range(0, logins.Count).Where(i => records[i].Player is { Banned: false }).ToArray();
        if (ticketed.Length == 0)
            return;
        var statements = new BatchStatements(dialect);

        // A new account's only ticket is the one stored now: it has nothing to remove.
        var pruned = players.Values.Where(account => !account.Banned && (account.Existed || ticketed.Count(i => records[i].Player!.Value.Id == account.Id) > 1)).ToArray();
        var changed = players.Values.Where(account => account.CountryChanged).ToArray();
        var locked = pruned.Concat(changed).Where(account => account.Existed).Select(account => account.Id).Distinct().ToArray();
        var lockedRows = dialect.LockRowsClause.Length > 0 && locked.Length > 0;
        if (lockedRows)
            statements.Add($"SELECT id FROM players WHERE id IN (SELECT player FROM {statements.Table(new BatchRows("k").With("player", locked))}) ORDER BY id{dialect.LockRowsClause};");
        if (changed.Length > 0)
        {
            var countries = statements.Table(new BatchRows("n").With("player", changed.Select(account => account.Id).ToArray()).With("country", changed.Select(account => account.Country).ToArray()));
            statements.Add($"UPDATE players SET country = (SELECT n.country FROM {countries} WHERE n.player = players.id) WHERE id IN (SELECT player FROM {countries});");
        }

        statements.Add(
            $"""
            INSERT INTO tickets (ticket_hash, player_id, expires_at) SELECT hash, player, expires FROM {statements.Table(new BatchRows("t")
                .With("hash", ticketed.Select(i => logins[i].TicketHash).ToArray())
                .With("player", ticketed.Select(i => records[i].Player!.Value.Id).ToArray())
                .With("expires", ticketed.Select(i => logins[i].ExpiresAt.ToUnixTimeMilliseconds()).ToArray()))} ORDER BY ord;
            """);
        if (pruned.Length > 0)
        {
            statements.Add(
                $"""
                DELETE FROM tickets WHERE ticket_hash IN (
                    SELECT t.ticket_hash FROM {statements.Table(new BatchRows("r")
                        .With("player", pruned.Select(account => account.Id).ToArray())
                        .With("now", pruned.Select(account => logins[account.LastLogin].Now.ToUnixTimeMilliseconds()).ToArray()))}
                    JOIN tickets t ON t.player_id = r.player
                    WHERE t.expires_at <= r.now OR t.ticket_hash IN (
                        SELECT l.ticket_hash FROM tickets l WHERE l.player_id = r.player AND l.expires_at > r.now
                        ORDER BY l.{dialect.TicketOrderColumn} DESC LIMIT 1000 OFFSET {LeaderboardStore.MaxTicketsPerPlayer}))
                RETURNING player_id, ticket_hash, expires_at;
                """);
        }

        if (pruned.Length == 0)
        {
            await sql.ExecuteAsync(statements.Sql, statements.Parameters).ConfigureAwait(false);
            return;
        }

        var removed = await sql.ListAfterAsync(statements.Sql, lockedRows ? 1 : 0,
            reader => (Player: reader.GetInt64(0), Hash: (byte[])reader.GetValue(1), ExpiresAt: reader.GetInt64(2)), statements.Parameters).ConfigureAwait(false);
        foreach (var (player, hash, expiresAt) in removed)
        {
            var account = players[player];
            if (expiresAt > logins[account.LastLogin].Now.ToUnixTimeMilliseconds())
                records[account.LastLogin].Revoked.Add(hash);
        }
    }
}
