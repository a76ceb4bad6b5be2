namespace Lorvanta.Leaderboard.Storage;

/// <summary>What a moderator's change asks of the rank index: a score to show, or a player to take off (the score's
/// reached number then orders the removal after every earlier write of that player).</summary>
internal readonly record struct IndexChange(string Statistic, RankedScore Score, bool Shown);

/// <summary>The moderators' side of the database: held values, hiding, banning, resetting and erasing players. Each
/// change locks the player's row first, so it takes turns with that player's writes on every instance.</summary>
internal sealed partial class LeaderboardStore
{
    public Task<List<HeldRecord>> ListHeldAsync(int max) =>
        ReadAsync(sql => sql.ListAsync(
            """
            SELECT h.player_id, p.display_name, h.statistic, h.value, v.value, h.at, h.reason
            FROM held_values h JOIN players p ON p.id = h.player_id
            LEFT JOIN statistic_values v ON v.statistic = h.statistic AND v.player_id = h.player_id
            ORDER BY h.at, h.player_id LIMIT @max
            """,
            reader => new HeldRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
                reader.IsDBNull(4) ? null : reader.GetInt32(4), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5)), reader.GetString(6)),
            ("max", max)));

    public Task<PlayerRecord?> GetPlayerAsync(long playerId) =>
        ReadAsync(async sql =>
        {
            var player = await sql.FirstAsync("SELECT display_name, country, hidden, banned, created_at FROM players WHERE id = @player",
                reader => (Name: reader.GetString(0), Country: reader.IsDBNull(1) ? null : reader.GetString(1), Hidden: reader.GetInt64(2) != 0,
                    Banned: reader.GetInt64(3) != 0, CreatedAt: reader.GetInt64(4)), ("player", playerId)).ConfigureAwait(false);
            if (player is not { } found)
                return null;
            var value = await sql.ScalarAsync<int?>("SELECT MAX(value) FROM statistic_values WHERE player_id = @player", ("player", playerId)).ConfigureAwait(false);
            var submissions = await sql.ListAsync(
                $"SELECT value, at, outcome FROM submissions WHERE player_id = @player ORDER BY id DESC LIMIT {StatisticWriter.KeptSubmissions}",
                reader => new SubmissionRecord(reader.GetInt32(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)), reader.GetString(2)),
                ("player", playerId)).ConfigureAwait(false);
            return new PlayerRecord(playerId, found.Name, found.Country, value, found.Hidden, found.Banned, DateTimeOffset.FromUnixTimeMilliseconds(found.CreatedAt), submissions);
        });

    /// <summary>Ranks or drops the player's held values; null when the player has none.</summary>
    public Task<List<IndexChange>?> DecideHeldAsync(long playerId, bool approve, DateTimeOffset now) =>
        InTransactionAsync(async sql =>
        {
            var hidden = await LockPlayerAsync(sql, playerId).ConfigureAwait(false);
            var held = await sql.ListAsync("SELECT statistic, value FROM held_values WHERE player_id = @player",
                reader => (Statistic: reader.GetString(0), Value: reader.GetInt32(1)), ("player", playerId)).ConfigureAwait(false);
            if (hidden is null || held.Count == 0)
                return null;
            var changes = new List<IndexChange>();
            foreach (var (statistic, value) in held)
            {
                await sql.ExecuteAsync("DELETE FROM held_values WHERE statistic = @statistic AND player_id = @player", ("statistic", statistic), ("player", playerId)).ConfigureAwait(false);
                await StatisticWriter.LogAsync(sql, statistic, playerId, value, approve ? SubmissionOutcome.Approved : SubmissionOutcome.Rejected, now).ConfigureAwait(false);
                var best = await sql.ScalarAsync<int?>("SELECT value FROM statistic_values WHERE statistic = @statistic AND player_id = @player",
                    ("statistic", statistic), ("player", playerId)).ConfigureAwait(false);
                if (approve && (best is null || value > best))
                {
                    var score = await StatisticWriter.RankAsync(dialect, sql, statistic, playerId, value, now).ConfigureAwait(false);
                    if (hidden == false)
                        changes.Add(new IndexChange(statistic, score, Shown: true));
                }
            }

            return changes;
        });

    /// <summary>Hides or shows a player, and bans or lifts a ban (a ban hides and revokes every ticket; lifting it shows
    /// the player again). Answers the index changes and the revoked tickets; null for an unknown player.</summary>
    public Task<(List<IndexChange> Changes, List<byte[]> RevokedTickets)?> SetStandingAsync(long playerId, bool hidden, bool? banned) =>
        InTransactionAsync<(List<IndexChange>, List<byte[]>)?>(async sql =>
        {
            if (await LockPlayerAsync(sql, playerId).ConfigureAwait(false) is null)
                return null;
            await sql.ExecuteAsync(banned is { } ban ? "UPDATE players SET hidden = @hidden, banned = @banned WHERE id = @player" : "UPDATE players SET hidden = @hidden WHERE id = @player",
                ("hidden", hidden ? 1 : 0), ("banned", banned == true ? 1 : 0), ("player", playerId)).ConfigureAwait(false);
            var revoked = banned == true ? await DeleteTicketsAsync(sql, playerId).ConfigureAwait(false) : [];

            // A fresh number for every value, so that the index orders this change after any write it has not heard of yet.
            var scores = await sql.ListAsync("SELECT statistic, value FROM statistic_values WHERE player_id = @player",
                reader => (Statistic: reader.GetString(0), Value: reader.GetInt32(1)), ("player", playerId)).ConfigureAwait(false);
            var changes = new List<IndexChange>();
            foreach (var (statistic, value) in scores)
            {
                var reached = await StatisticWriter.NextReachedAsync(dialect, sql).ConfigureAwait(false);
                await sql.ExecuteAsync("UPDATE statistic_values SET reached = @reached WHERE statistic = @statistic AND player_id = @player",
                    ("reached", reached), ("statistic", statistic), ("player", playerId)).ConfigureAwait(false);
                changes.Add(new IndexChange(statistic, new RankedScore(playerId, value, reached), Shown: !hidden));
            }

            return (changes, revoked);
        });

    /// <summary>Drops the player's values (and held ones); with <paramref name="erase"/> also the tickets, the log and
    /// the account itself. Answers the number that orders the removal and the revoked tickets; null for an unknown player.</summary>
    public Task<(long Reached, List<byte[]> RevokedTickets)?> RemovePlayerDataAsync(long playerId, bool erase) =>
        InTransactionAsync<(long, List<byte[]>)?>(async sql =>
        {
            if (await LockPlayerAsync(sql, playerId).ConfigureAwait(false) is null)
                return null;
            var reached = await StatisticWriter.NextReachedAsync(dialect, sql).ConfigureAwait(false);
            await sql.ExecuteAsync("DELETE FROM statistic_values WHERE player_id = @player; DELETE FROM held_values WHERE player_id = @player;", ("player", playerId)).ConfigureAwait(false);
            if (!erase)
                return (reached, new List<byte[]>());
            var revoked = await DeleteTicketsAsync(sql, playerId).ConfigureAwait(false);
            await sql.ExecuteAsync("DELETE FROM submissions WHERE player_id = @player; DELETE FROM players WHERE id = @player;", ("player", playerId)).ConfigureAwait(false);
            return (reached, revoked);
        });

    private async Task<T> ReadAsync<T>(Func<SqlSession, Task<T>> read)
    {
        await using var connection = await dialect.OpenAsync(CancellationToken.None).ConfigureAwait(false);
        return await read(new SqlSession(connection, null)).ConfigureAwait(false);
    }

    /// <summary>Locks the player's row; answers whether the player is hidden, or null when there is no such player.</summary>
    private async Task<bool?> LockPlayerAsync(SqlSession sql, long playerId) =>
        await sql.ScalarAsync<long?>(dialect.LockPlayerSql, ("player", playerId)).ConfigureAwait(false) is { } hidden ? hidden != 0 : null;

    private static async Task<List<byte[]>> DeleteTicketsAsync(SqlSession sql, long playerId)
    {
        var revoked = await sql.ListAsync("SELECT ticket_hash FROM tickets WHERE player_id = @player", reader => (byte[])reader.GetValue(0), ("player", playerId)).ConfigureAwait(false);
        await sql.ExecuteAsync("DELETE FROM tickets WHERE player_id = @player", ("player", playerId)).ConfigureAwait(false);
        return revoked;
    }
}
