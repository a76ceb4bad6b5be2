using Lorvanta.Leaderboard.Rules;
using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Tests.Storage;

/// <summary>A batch of statistic writes is written a few statements at a time for all of it, yet each write must come
/// out as if it ran alone after the ones before it: the same outcomes and the same stored rows as one write a transaction.</summary>
public sealed class BatchedStatisticWriteTests
{
    private const long Gone = 999;
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    // (player, statistic, value, milliseconds after the start, the outcome expected; null where the player is gone)
    private static readonly (long Player, string Statistic, int Value, int At, SubmissionOutcome? Outcome)[] Writes =
    [
        (1, "A", 100, 0, SubmissionOutcome.Ranked),
        (2, "A", 5000, 0, SubmissionOutcome.Held), // a first value above one run
        (1, "A", 200, 1, SubmissionOutcome.Ranked), // sees the 100 just ranked
        (1, "A", 150, 2, SubmissionOutcome.KeptLower), // sees the 200
        (2, "A", 3000, 3, SubmissionOutcome.Held), // below the held 5000, which stays
        (2, "A", 1000, 4, SubmissionOutcome.Ranked), // a held 5000 above it stays held
        (2, "A", 7000, 5, SubmissionOutcome.Held), // beyond the burst after the 1000: the held value becomes 7000
        (3, "A", 50, 6, SubmissionOutcome.Ranked), // hidden: ranked, but not for the index
        (3, "A", 10, 7, SubmissionOutcome.KeptLower),
        (Gone, "A", 10, 8, null),
        (1, "B", 300, 9, SubmissionOutcome.Ranked), // another statistic of the same player
        (2, "A", 5380, 10, SubmissionOutcome.Ranked), // exactly the burst after the 1000
        (4, "A", 2000, 11, SubmissionOutcome.Ranked),
        (4, "A", 2000, 12, SubmissionOutcome.KeptLower),
        (5, "A", 10, 13, SubmissionOutcome.Ranked), // player 5 had 49 submissions: these three trim the oldest two
        (5, "A", 20, 14, SubmissionOutcome.Ranked),
        (5, "A", 30, 15, SubmissionOutcome.Ranked),
        (6, "A", 400, 16, SubmissionOutcome.Ranked), // drops the held 300 it reaches
        (6, "A", 9000, 17, SubmissionOutcome.Held), // held again after the drop
    ];

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task ABatchJudgesAndStoresEachWriteAsIfItRanAloneAfterTheOnesBeforeIt(string backend)
    {
        await using var batched = await OpenStore.OpenAsync(backend);
        await using var oneByOne = await OpenStore.OpenAsync(backend);
        var writes = Writes.Select(w => new StatisticWrite(w.Statistic, w.Player, w.Value, Start.AddMilliseconds(w.At))).ToArray();
        var writer = new StatisticWriter(batched.Dialect, new ScoreRules(ScoreRules.DefaultIdleCap));
        var separateWriter = new StatisticWriter(oneByOne.Dialect, new ScoreRules(ScoreRules.DefaultIdleCap));
        await SetUpAsync(batched);
        await SetUpAsync(oneByOne);

        var together = await batched.InTransactionAsync(sql => writer.WriteAsync(sql, writes));
        var apart = new List<WriteResult?>();
        foreach (var write in writes)
            apart.Add((await oneByOne.InTransactionAsync(sql => separateWriter.WriteAsync(sql, [write])))[0]);

        Assert.Equal(Writes.Select(w => w.Outcome), together.Select(result => result?.Outcome));
        Assert.Null(together[7]!.Value.ForIndex);
        Assert.Null(together[8]!.Value.ForIndex);
        Assert.Equal(together[2]!.Value.ForIndex, together[3]!.Value.ForIndex);
        Assert.Equal(200, together[3]!.Value.ForIndex!.Value.Value);
        var (togetherState, apartState) = (await StateAsync(batched, together), await StateAsync(oneByOne, [.. apart]));
        Assert.Equal(apartState.Results, togetherState.Results);
        Assert.Equal(apartState.Values, togetherState.Values);
        Assert.Equal(apartState.Held, togetherState.Held);
        Assert.Equal(apartState.Submissions, togetherState.Submissions);

        Assert.Equal(["2 | A | 7000", "6 | A | 9000"], await batched.RowsAsync("SELECT player_id, statistic, value FROM held_values ORDER BY player_id"));
        var kept = await batched.RowsAsync("SELECT value FROM submissions WHERE player_id = 5 ORDER BY id");
        Assert.Equal(StatisticWriter.KeptSubmissions, kept.Count);
        Assert.Equal([.. Enumerable.Range(3, 47).Select(i => (i * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture)), "10", "20", "30"], kept);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task AGonePlayerFailsOnlyItsOwnWriteAndTheRestAreStored(string backend)
    {
        await using var store = await OpenStore.OpenAsync(backend);
        await SetUpAsync(store);
        var writer = new StatisticWriter(store.Dialect, new ScoreRules(ScoreRules.DefaultIdleCap));

        var results = await store.InTransactionAsync(sql => writer.WriteAsync(sql,
            [new StatisticWrite("A", 1, 10, Start), new StatisticWrite("A", Gone, 20, Start), new StatisticWrite("A", 4, 30, Start)]));

        Assert.Equal([SubmissionOutcome.Ranked, null, SubmissionOutcome.Ranked], results.Select(result => result?.Outcome));
        Assert.Equal(["1 | 10", "4 | 30"], await store.RowsAsync("SELECT player_id, value FROM statistic_values ORDER BY player_id"));
        Assert.Empty(await store.RowsAsync($"SELECT id FROM submissions WHERE player_id = {Gone}"));
    }

    // Six players; the third hidden, the fifth with 49 submissions already, the sixth with a held value of 300.
    private static async Task SetUpAsync(OpenStore store) =>
        await store.InTransactionAsync(async sql =>
        {
            for (var player = 1; player <= 6; player++)
            {
                await sql.ExecuteAsync("INSERT INTO players (custom_id_hash, display_name, country, created_at) VALUES (@hash, '', NULL, 0)",
                    ("hash", new[] { (byte)player }));
            }

            await sql.ExecuteAsync("UPDATE players SET hidden = 1 WHERE id = 3");
            for (var i = 1; i <= 49; i++)
            {
                await sql.ExecuteAsync("INSERT INTO submissions (player_id, statistic, value, at, outcome) VALUES (5, 'A', @value, 0, 'held')",
                    ("value", i * 1000));
            }

            await sql.ExecuteAsync("INSERT INTO held_values (statistic, player_id, value, at, reason) VALUES ('A', 6, 300, 0, 'before')");
            return 0;
        });

    // The stored rows and the answers, with every rank sequence number replaced by its place among them: a batch takes
    // its numbers in one block, so only their order is the same as one write at a time.
    private static async Task<(List<string> Results, List<string> Values, List<string> Held, List<string> Submissions)> StateAsync(OpenStore store, WriteResult?[] results)
    {
        var values = await store.RowsAsync("SELECT statistic, player_id, value, reached, accepted_at FROM statistic_values ORDER BY statistic, player_id");
        var reached = values.Select(row => long.Parse(row.Split(" | ")[3], System.Globalization.CultureInfo.InvariantCulture))
            .Concat(results.Select(result => result?.ForIndex?.Reached).OfType<long>()).Distinct().Order().ToList();
        string Place(long number) => "#" + reached.IndexOf(number);
        return (
            [.. results.Select(result => result is { } r ? $"{r.Outcome} {r.ForIndex?.PlayerId} {r.ForIndex?.Value} {(r.ForIndex is { } score ? Place(score.Reached) : "")}" : "gone")],
            [.. values.Select(row => row.Split(" | ")).Select(cells => string.Join(" | ", cells[0], cells[1], cells[2], Place(long.Parse(cells[3], System.Globalization.CultureInfo.InvariantCulture)), cells[4]))],
            await store.RowsAsync("SELECT statistic, player_id, value, at, reason FROM held_values ORDER BY statistic, player_id"),
            await store.RowsAsync("SELECT player_id, statistic, value, at, outcome FROM submissions ORDER BY id"));
    }
}
