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

/// <summary>A statistic write waiting for its batch; all of its rows are its player's.</summary>
internal readonly record struct StatisticWrite(string Statistic, long PlayerId, int Value, DateTimeOffset At)
{
    public static IComparer<StatisticWrite> LockOrder { get; } = Comparer<StatisticWrite>.Create((a, b) => a.PlayerId.CompareTo(b.PlayerId));
}

/// <summary>
/// Judges and stores a batch of values inside the caller's transaction, a few statements for the whole batch: the
/// players' rows are locked first in id order, so that writes of one player take turns on every instance and batches
/// never wait on each other in a circle, and read; then each value is ranked, kept lower or held by
/// <see cref="ScoreRules"/> in the batch's order, each seeing the ones before it as if it ran alone after them; then
/// the values, the held values and the submissions are written (each player keeps the last <see cref="KeptSubmissions"/>).
/// A player who is gone answers null and fails no other write.
/// </summary>
internal sealed class StatisticWriter(SqlDialect dialect, ScoreRules? scoreRules)
{
    public const int KeptSubmissions = 50;

    public async Task<WriteResult?[]> WriteAsync(SqlSession sql, IReadOnlyList<StatisticWrite> writes)
    {
        var (hidden, keys, numbers) = await ReadAsync(sql, writes).ConfigureAwait(false);
        var results = new WriteResult?[writes.Count];
        var logged = new List<(StatisticWrite Write, SubmissionOutcome Outcome)>(writes.Count);
        var taken = 0;
        for (var i = 0; i < writes.Count; i++)
        {
            var write = writes[i];
            if (!hidden.TryGetValue(write.PlayerId, out var isHidden))
                continue;
            var key = keys[(write.PlayerId, write.Statistic)];
            var (outcome, forIndex) = Judge(key, write, isHidden, numbers, ref taken);
            results[i] = new WriteResult(outcome, forIndex);
            logged.Add((write, outcome));
        }

        await StoreAsync(sql, [.. keys.Values], logged).ConfigureAwait(false);
        return results;
    }

    // One statistic of one player as the batch goes: its best, its accounting and its held value.
    private sealed class KeyState(string statistic, long playerId)
    {
        public string Statistic { get; } = statistic;

        public long PlayerId { get; } = playerId;

        public (int Value, long Reached, long AccountedUntil)? Best { get; set; }

        public bool Raised { get; set; }

        public int? StoredHeld { get; set; }

        public int? Held { get; set; }

        public (int Value, long At, string Reason)? NewHeld { get; set; }
    }

    // The players' rows locked and read (missing ones are gone), the statistics they write, and a fresh rank number for
    // every write, in one round trip: the numbers a write does not take are skipped, which the sequence allows.
    private async Task<(Dictionary<long, bool> Hidden, Dictionary<(long, string), KeyState> Keys, long[] Numbers)> ReadAsync(SqlSession sql, IReadOnlyList<StatisticWrite> writes)
    {
        var (table, parameters) = dialect.Table(new BatchRows("w")
            .With("player", writes.Select(write => write.PlayerId).ToArray())
            .With("statistic", writes.Select(write => write.Statistic).ToArray()));
        // The values are read by a statement of their own after the lock, so that they show the write of whoever held it before.
        await using var command = sql.Command(
            $"""
            SELECT id, hidden FROM players WHERE id IN (SELECT player FROM {table}) ORDER BY id{dialect.LockRowsClause};
            SELECT w.player, w.statistic, v.value, v.reached, v.accepted_at, h.value FROM {table}
            LEFT JOIN statistic_values v ON v.player_id = w.player AND v.statistic = w.statistic
            LEFT JOIN held_values h ON h.player_id = w.player AND h.statistic = w.statistic;
            {dialect.ReachedNumbersSql}
            """, [.. parameters, ("count", writes.Count)]);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var hidden = new Dictionary<long, bool>();
        while (await reader.ReadAsync().ConfigureAwait(false))
            hidden[reader.GetInt64(0)] = reader.GetInt64(1) != 0;
        await reader.NextResultAsync().ConfigureAwait(false);
        var keys = new Dictionary<(long, string), KeyState>();
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            var key = new KeyState(reader.GetString(1), reader.GetInt64(0))
            {
                Best = reader.IsDBNull(2) ? null : (reader.GetInt32(2), reader.GetInt64(3), reader.GetInt64(4)),
                StoredHeld = reader.IsDBNull(5) ? null : reader.GetInt32(5),
            };
            key.Held = key.StoredHeld;
            keys[(key.PlayerId, key.Statistic)] = key;
        }

        await reader.NextResultAsync().ConfigureAwait(false);
        var numbers = new List<long>(writes.Count);
        while (await reader.ReadAsync().ConfigureAwait(false))
            numbers.Add(reader.GetInt64(0));
        numbers.Sort();
        return (hidden, keys, [.. numbers]);
    }

    private (SubmissionOutcome Outcome, RankedScore? ForIndex) Judge(KeyState key, StatisticWrite write, bool hidden, long[] numbers, ref int taken)
    {
        var shownBest = hidden || key.Best is not { } stored ? (RankedScore?)null : new RankedScore(write.PlayerId, stored.Value, stored.Reached);
        if (key.Best is { } best && write.Value <= best.Value)
            return (SubmissionOutcome.KeptLower, shownBest);

        var accountedSoFar = DateTimeOffset.FromUnixTimeMilliseconds(key.Best?.AccountedUntil ?? 0);
        var (holdReason, accountedUntil) = scoreRules is not null ? scoreRules.Judge(key.Best?.Value, accountedSoFar, write.Value, write.At) : (null, accountedSoFar);
        if (holdReason is not null)
        {
            // A player has at most one held value per statistic: the highest, with the reason and time of that one.
            if (key.Held is not { } held || write.Value > held)
            {
                key.Held = write.Value;
                key.NewHeld = (write.Value, write.At.ToUnixTimeMilliseconds(), holdReason);
            }

            return (SubmissionOutcome.Held, shownBest);
        }

        var reached = numbers[taken++];
        key.Best = (write.Value, reached, accountedUntil.ToUnixTimeMilliseconds());
        key.Raised = true;
        // A raise drops a held value it reaches.
        if (key.Held <= write.Value)
        {
            key.Held = null;
            key.NewHeld = null;
        }

        return (SubmissionOutcome.Ranked, hidden ? null : new RankedScore(write.PlayerId, write.Value, reached));
    }

    // Every value raised, every held value changed and every submission, a statement each for the whole batch.
    private async Task StoreAsync(SqlSession sql, List<KeyState> keys, List<(StatisticWrite Write, SubmissionOutcome Outcome)> logged)
    {
        if (logged.Count == 0)
            return;
        var statements = new BatchStatements(dialect);

        var raised = keys.Where(key => key.Raised).ToArray();
        if (raised.Length > 0)
        {
            statements.Add(
                $"""
                INSERT INTO statistic_values (statistic, player_id, value, reached, accepted_at)
                SELECT statistic, player, value, reached, accounted FROM {statements.Table(new BatchRows("v")
                    .With("statistic", raised.Select(key => key.Statistic).ToArray())
                    .With("player", raised.Select(key => key.PlayerId).ToArray())
                    .With("value", raised.Select(key => key.Best!.Value.Value).ToArray())
                    .With("reached", raised.Select(key => key.Best!.Value.Reached).ToArray())
                    .With("accounted", raised.Select(key => key.Best!.Value.AccountedUntil).ToArray()))} WHERE true
                ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, reached = excluded.reached, accepted_at = excluded.accepted_at;
                """);
        }

        var dropped = keys.Where(key => key.StoredHeld is not null && key.Held is null).ToArray();
        if (dropped.Length > 0)
        {
            statements.Add(
                $"""
                DELETE FROM held_values WHERE EXISTS (SELECT 1 FROM {statements.Table(new BatchRows("d")
                    .With("statistic", dropped.Select(key => key.Statistic).ToArray())
                    .With("player", dropped.Select(key => key.PlayerId).ToArray()))}
                    WHERE d.statistic = held_values.statistic AND d.player = held_values.player_id);
                """);
        }

        var held = keys.Where(key => key.NewHeld is not null).ToArray();
        if (held.Length > 0)
        {
            statements.Add(
                $"""
                INSERT INTO held_values (statistic, player_id, value, at, reason)
                SELECT statistic, player, value, at, reason FROM {statements.Table(new BatchRows("h")
                    .With("statistic", held.Select(key => key.Statistic).ToArray())
                    .With("player", held.Select(key => key.PlayerId).ToArray())
                    .With("value", held.Select(key => key.NewHeld!.Value.Value).ToArray())
                    .With("at", held.Select(key => key.NewHeld!.Value.At).ToArray())
                    .With("reason", held.Select(key => key.NewHeld!.Value.Reason).ToArray()))} WHERE true
                ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, at = excluded.at, reason = excluded.reason;
                """);
        }

        var submissions = statements.Table(new BatchRows("s")
            .With("player", logged.Select(entry => entry.Write.PlayerId).ToArray())
            .With("statistic", logged.Select(entry => entry.Write.Statistic).ToArray())
            .With("value", logged.Select(entry => entry.Write.Value).ToArray())
            .With("at", logged.Select(entry => entry.Write.At.ToUnixTimeMilliseconds()).ToArray())
            .With("outcome", logged.Select(entry => OutcomeName(entry.Outcome)).ToArray()));
        statements.Add(
            $"""
            INSERT INTO submissions (player_id, statistic, value, at, outcome) SELECT player, statistic, value, at, outcome FROM {submissions} ORDER BY ord;
            {TrimSql($"SELECT player FROM {submissions}")}
            """);
        await sql.ExecuteAsync(sql.Last(statements.Sql), statements.Parameters).ConfigureAwait(false);
    }

    /// <summary>Keeps the last <see cref="KeptSubmissions"/> submissions of each player that <paramref name="playersSql"/> answers (a column <c>player</c>).</summary>
    private static string TrimSql(string playersSql) =>
        $"""
        DELETE FROM submissions WHERE id IN (
            SELECT s.id FROM (
                SELECT p.player, (SELECT k.id FROM submissions k WHERE k.player_id = p.player ORDER BY k.id DESC LIMIT 1 OFFSET {KeptSubmissions}) AS cutoff
                FROM ({playersSql}) p) c
            JOIN submissions s ON s.player_id = c.player AND s.id <= c.cutoff);
        """;

    /// <summary>Makes <paramref name="value"/> the player's best with a fresh sequence number and drops a held value it
    /// reaches; the caller holds the player's row. <paramref name="accountedUntil"/> is kept for the next judgement.</summary>
    public static async Task<RankedScore> RankAsync(SqlDialect dialect, SqlSession sql, string statistic, long playerId, int value, DateTimeOffset accountedUntil)
    {
        var reached = await sql.ScalarAsync<long?>(
            $"""
            {dialect.NextReachedPrelude}
            INSERT INTO statistic_values (statistic, player_id, value, reached, accepted_at) VALUES (@statistic, @player, @value, {dialect.NextReachedExpression}, @accounted)
            ON CONFLICT (statistic, player_id) DO UPDATE SET value = excluded.value, reached = excluded.reached, accepted_at = excluded.accepted_at
            RETURNING reached;
            DELETE FROM held_values WHERE statistic = @statistic AND player_id = @player AND value <= @value;
            """,
            ("statistic", statistic), ("player", playerId), ("value", value), ("accounted", accountedUntil.ToUnixTimeMilliseconds())).ConfigureAwait(false)
            ?? throw new InvalidOperationException("The raise answered no sequence number.");
        return new RankedScore(playerId, value, reached);
    }

    /// <summary>Logs a submission (@player, @statistic, @value, @now, @outcome) and keeps the player's last <see cref="KeptSubmissions"/>.</summary>
    private static readonly string LogSql =
        "INSERT INTO submissions (player_id, statistic, value, at, outcome) VALUES (@player, @statistic, @value, @now, @outcome);\n" + TrimSql("SELECT @player AS player");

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
