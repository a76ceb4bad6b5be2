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
        var hidden = await sql.ScalarAsync<long?>(dialect.LockPlayerSql, ("player", playerId)).ConfigureAwait(false) is { } flag && flag != 0;
        var current = await sql.FirstAsync("SELECT value, reached, accepted_at FROM statistic_values WHERE statistic = @statistic AND player_id = @player",
            reader => (Value: reader.GetInt32(0), Reached: reader.GetInt64(1), AccountedUntil: reader.GetInt64(2)),
            ("statistic", statistic), ("player", playerId)).ConfigureAwait(false);

        var judged = current is { } best && value <= best.Value ? ((string?, DateTimeOffset)?)null : Judge(current?.Value, current?.AccountedUntil ?? 0, value, now);
        WriteResult result;
        if (judged is not var (holdReason, accountedUntil))
        {
            result = new WriteResult(SubmissionOutcome.KeptLower, hidden ? null : new RankedScore(playerId, current!.Value.Value, current.Value.Reached));
        }
        else if (holdReason is not null)
        {
            await HoldAsync(sql, statistic, playerId, value, holdReason, now).ConfigureAwait(false);
            result = new WriteResult(SubmissionOutcome.Held, hidden || current is not { } kept ? null : new RankedScore(playerId, kept.Value, kept.Reached));
        }
        else
        {
            var ranked = await RankAsync(dialect, sql, statistic, playerId, value, accountedUntil).ConfigureAwait(false);
            result = new WriteResult(SubmissionOutcome.Ranked, hidden ? null : ranked);
        }

        await LogAsync(sql, statistic, playerId, value, result.Outcome, now).ConfigureAwait(false);
        return result;
    }

    /// <summary>Makes <paramref name="value"/> the player's best with a fresh sequence number and drops a held value it
    /// reaches; the caller holds the player's row. <paramref name="accountedUntil"/> is kept for the next judgement.</summary>
    public static async Task<RankedScore> RankAsync(SqlDialect dialect, SqlSession sql, string statistic, long playerId, int value, DateTimeOffset accountedUntil)
    {
        var reached = await NextReachedAsync(dialect, sql).ConfigureAwait(false);
        await sql.ExecuteAsync(
            """
            INSERT INTO statistic_values (statistic, player_id, value, reached, accepted_at) VALUES (@statistic, @player, @value, @reached, @now)
            ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, reached = excluded.reached, accepted_at = excluded.accepted_at
            """,
            ("statistic", statistic), ("player", playerId), ("value", value), ("reached", reached), ("now", accountedUntil.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        await sql.ExecuteAsync("DELETE FROM held_values WHERE statistic = @statistic AND player_id = @player AND value <= @value",
            ("statistic", statistic), ("player", playerId), ("value", value)).ConfigureAwait(false);
        return new RankedScore(playerId, value, reached);
    }

    // Without the limits every raise ranks, and the accounting is left as it was.
    private (string? HoldReason, DateTimeOffset AccountedUntil) Judge(int? accepted, long accountedUntil, int value, DateTimeOffset now) =>
        scoreLimits ? ScoreRules.Judge(accepted, DateTimeOffset.FromUnixTimeMilliseconds(accountedUntil), value, now) : (null, DateTimeOffset.FromUnixTimeMilliseconds(accountedUntil));

    public static async Task<long> NextReachedAsync(SqlDialect dialect, SqlSession sql) =>
        await sql.ScalarAsync<long?>(dialect.NextReachedSql).ConfigureAwait(false) ?? throw new InvalidOperationException("The rank sequence answered nothing.");

    public static Task LogAsync(SqlSession sql, string statistic, long playerId, int value, SubmissionOutcome outcome, DateTimeOffset now) =>
        sql.ExecuteAsync(
            $"""
            INSERT INTO submissions (player_id, statistic, value, at, outcome) VALUES (@player, @statistic, @value, @now, @outcome);
            DELETE FROM submissions WHERE player_id = @player
                AND id <= (SELECT id FROM submissions WHERE player_id = @player ORDER BY id DESC LIMIT 1 OFFSET {KeptSubmissions});
            """,
            ("player", playerId), ("statistic", statistic), ("value", value), ("now", now.ToUnixTimeMilliseconds()), ("outcome", OutcomeName(outcome)));

    public static string OutcomeName(SubmissionOutcome outcome) => outcome switch
    {
        SubmissionOutcome.Ranked => "ranked",
        SubmissionOutcome.KeptLower => "kept-lower",
        SubmissionOutcome.Held => "held",
        SubmissionOutcome.Approved => "approved",
        _ => "rejected",
    };

    // A player has at most one held value per statistic: the highest, with the reason and time of that one.
    private static Task HoldAsync(SqlSession sql, string statistic, long playerId, int value, string reason, DateTimeOffset now) =>
        sql.ExecuteAsync(
            """
            INSERT INTO held_values (statistic, player_id, value, at, reason) VALUES (@statistic, @player, @value, @now, @reason)
            ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, at = excluded.at, reason = excluded.reason
            WHERE excluded.value > held_values.value
            """,
            ("statistic", statistic), ("player", playerId), ("value", value), ("now", now.ToUnixTimeMilliseconds()), ("reason", reason));
}
