using Lorvanta.Leaderboard.Rules;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>What became of one value sent: ranked (a new best), kept lower (not above the best), or held for moderators.</summary>
internal enum SubmissionOutcome
{
    Ranked,
    KeptLower,
    Held,
    Approved,
    Rejected,
}

/// <summary>The outcome of a write and the score the rank index should hear of: the new best, or the stored best when it
/// did not rise (which mends an index that missed it); null for a hidden player or one with no accepted value.</summary>
internal readonly record struct WriteResult(SubmissionOutcome Outcome, RankedScore? ForIndex);

/// <summary>
/// Judges and stores one value inside the caller's transaction: the player's row is locked first, so writes of one
/// player take turns on every instance, then the value is ranked, kept lower or held by <see cref="ScoreRules"/>, and
/// the submission is logged (each player keeps the last <see cref="KeptSubmissions"/>).
/// </summary>
internal sealed class StatisticWriter(SqlDialect dialect, bool scoreLimits)
{
    public const int KeptSubmissions = 50;

    public async Task<WriteResult> WriteAsync(SqlSession sql, string statistic, long playerId, int value, DateTimeOffset now)
    {
        // One round trip to lock and read and one to write: a write is several statements, each a trip to PostgreSQL.
        // The read is a statement of its own after the lock, so that it sees the write of whoever held the lock before.
        var row = await sql.FirstAsync(
            $"""
            {dialect.LockPlayerStatement}
            SELECT p.hidden, v.value, v.reached, v.accepted_at FROM players p
            LEFT JOIN statistic_values v ON v.player_id = p.id AND v.statistic = @statistic
            WHERE p.id = @player
            """,
            reader => (Hidden: reader.GetInt64(0) != 0, Best: reader.IsDBNull(1) ? ((int Value, long Reached, long AccountedUntil)?)null
                : (reader.GetInt32(1), reader.GetInt64(2), reader.GetInt64(3))),
            dialect.LockPlayerStatement.Length > 0, ("statistic", statistic), ("player", playerId)).ConfigureAwait(false)
            ?? throw LeaderboardException.Unauthorized("The account is gone; log in again.");
        var (hidden, current) = row;
        var shownBest = hidden || current is not { } stored ? (RankedScore?)null : new RankedScore(playerId, stored.Value, stored.Reached);
        var parameters = new List<(string, object?)> { ("statistic", statistic), ("player", playerId), ("value", value), ("now", now.ToUnixTimeMilliseconds()) };

        if (current is { } best && value <= best.Value)
        {
            await sql.ExecuteAsync(LogSql, [.. parameters, ("outcome", OutcomeName(SubmissionOutcome.KeptLower))]).ConfigureAwait(false);
            return new WriteResult(SubmissionOutcome.KeptLower, shownBest);
        }

        var (holdReason, accountedUntil) = Judge(current?.Value, current?.AccountedUntil ?? 0, value, now);
        if (holdReason is not null)
        {
            await sql.ExecuteAsync(HoldSql + LogSql, [.. parameters, ("reason", holdReason), ("outcome", OutcomeName(SubmissionOutcome.Held))]).ConfigureAwait(false);
            return new WriteResult(SubmissionOutcome.Held, shownBest);
        }

        var ranked = await RankAsync(dialect, sql, statistic, playerId, value, accountedUntil, LogSql, [("now", now.ToUnixTimeMilliseconds()), ("outcome", OutcomeName(SubmissionOutcome.Ranked))])
            .ConfigureAwait(false);
        return new WriteResult(SubmissionOutcome.Ranked, hidden ? null : ranked);
    }

    /// <summary>Makes <paramref name="value"/> the player's best with a fresh sequence number and drops a held value it
    /// reaches, in one command with <paramref name="alsoSql"/>; the caller holds the player's row.
    /// <paramref name="accountedUntil"/> is kept for the next judgement.</summary>
    public static async Task<RankedScore> RankAsync(SqlDialect dialect, SqlSession sql, string statistic, long playerId, int value, DateTimeOffset accountedUntil,
        string alsoSql = "", params (string, object?)[] alsoParameters)
    {
        var reached = await sql.ScalarAsync<long?>(
            $"""
            {dialect.NextReachedPrelude}
            INSERT INTO statistic_values (statistic, player_id, value, reached, accepted_at) VALUES (@statistic, @player, @value, {dialect.NextReachedExpression}, @accounted)
            ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, reached = excluded.reached, accepted_at = excluded.accepted_at
            RETURNING reached;
            DELETE FROM held_values WHERE statistic = @statistic AND player_id = @player AND value <= @value;
            {alsoSql}
            """,
            [("statistic", statistic), ("player", playerId), ("value", value), ("accounted", accountedUntil.ToUnixTimeMilliseconds()), .. alsoParameters]).ConfigureAwait(false)
            ?? throw new InvalidOperationException("The raise answered no sequence number.");
        return new RankedScore(playerId, value, reached);
    }

    /// <summary>Logs a submission (@player, @statistic, @value, @now, @outcome) and keeps the player's last <see cref="KeptSubmissions"/>.</summary>
    private static readonly string LogSql =
        $"""
        INSERT INTO submissions (player_id, statistic, value, at, outcome) VALUES (@player, @statistic, @value, @now, @outcome);
        DELETE FROM submissions WHERE player_id = @player
            AND id <= (SELECT id FROM submissions WHERE player_id = @player ORDER BY id DESC LIMIT 1 OFFSET {KeptSubmissions});
        """;

    // A player has at most one held value per statistic: the highest, with the reason and time of that one.
    private const string HoldSql =
        """
        INSERT INTO held_values (statistic, player_id, value, at, reason) VALUES (@statistic, @player, @value, @now, @reason)
        ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, at = excluded.at, reason = excluded.reason
        WHERE excluded.value > held_values.value;
        """;

    // Without the limits every raise ranks, and the accounting is left as it was.
    private (string? HoldReason, DateTimeOffset AccountedUntil) Judge(int? accepted, long accountedUntil, int value, DateTimeOffset now) =>
        scoreLimits ? ScoreRules.Judge(accepted, DateTimeOffset.FromUnixTimeMilliseconds(accountedUntil), value, now) : (null, DateTimeOffset.FromUnixTimeMilliseconds(accountedUntil));

    public static async Task<long> NextReachedAsync(SqlDialect dialect, SqlSession sql) =>
        await sql.ScalarAsync<long?>(dialect.NextReachedSql).ConfigureAwait(false) ?? throw new InvalidOperationException("The rank sequence answered nothing.");

    public static Task LogAsync(SqlSession sql, string statistic, long playerId, int value, SubmissionOutcome outcome, DateTimeOffset now) =>
        sql.ExecuteAsync(LogSql, ("player", playerId), ("statistic", statistic), ("value", value), ("now", now.ToUnixTimeMilliseconds()), ("outcome", OutcomeName(outcome)));

    public static string OutcomeName(SubmissionOutcome outcome) => outcome switch
    {
        SubmissionOutcome.Ranked => "ranked",
        SubmissionOutcome.KeptLower => "kept-lower",
        SubmissionOutcome.Held => "held",
        SubmissionOutcome.Approved => "approved",
        _ => "rejected",
    };
}
