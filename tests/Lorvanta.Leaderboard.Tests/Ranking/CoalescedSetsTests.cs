/*
 * Checks how CoalescedSets gathers concurrent AddAsync calls into batches, by giving it a send
 * delegate that the test holds open. Recording builds such a delegate: it notes the players of
 * each batch and then waits at a gate, so scores can pile up behind sends that are still pending.
 * Opening the gate lets the pending and later sends finish, and the recorded batches then show who
 * went with whom. The list is filled by the sending code, so it is read under its lock while sends
 * may still start.
 */
using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Tests.Ranking;

/// <summary>Scores written while a batch is on its way go together in the next one, and each caller learns its batch's fate.</summary>
public sealed class CoalescedSetsTests
{
    [Fact]
    public async Task ScoresArrivingWhileABatchIsOnItsWayGoTogetherInTheNext()
    {
        var (sets, batches, gate) = Recording(maxSending: 1);

        var first = sets.AddAsync(Score(0));
        await FeedInstance.UntilAsync(() => { lock (batches) return batches.Count == 1; }, "the first batch to go");
        var waiting = Enumerable.Range(1, 50).Select(player => sets.AddAsync(Score(player))).ToArray();
        Assert.False(first.IsCompleted);
        // A gate once set stays open, so this one call frees the first batch and lets the later
        // ones pass straight through.
        gate.SetResult();
        await Task.WhenAll([first, .. waiting]);

        // The first alone, then the 50 that waited for it in batches of at most 30, in the order they came.
        Assert.Equal([1, 30, 20], batches.Select(batch => batch.Length));
        Assert.Equal(Enumerable.Range(0, 51).Select(player => (long)player), batches.SelectMany(batch => batch));
    }

    [Fact]
    public async Task UpToTheLimitEachWriterSendsAtOnceAndOnlyTheRestWait()
    {
        var (sets, batches, gate) = Recording(maxSending: 2);

        var sent = new[] { sets.AddAsync(Score(0)), sets.AddAsync(Score(1)) };
        await FeedInstance.UntilAsync(() => { lock (batches) return batches.Count == 2; }, "both first batches to go");
        var waiting = Enumerable.Range(2, 3).Select(player => sets.AddAsync(Score(player))).ToArray();
        lock (batches)
            Assert.Equal(2, batches.Count);
        gate.SetResult();
        await Task.WhenAll([.. sent, .. waiting]);

        // Two sends run side by side, so which is recorded first is not fixed; the first two
        // batches are sorted by player, and for the later three scores just the players are
        // compared, not how they were split.
        Assert.Equal([[0L], [1L]], batches.Take(2).OrderBy(batch => batch[0]));
        Assert.Equal([2L, 3L, 4L], batches.Skip(2).SelectMany(batch => batch).Order());
    }

    [Fact]
    public async Task EveryCallerOfAFailedBatchSeesTheFailureAndTheNextBatchStillGoes()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sent = 0;
        var sets = new CoalescedSets(async scores =>
        {
            // The first send carries player 0 and the second the five that waited, as 5 is below
            // maxBatch. This one throw must therefore fail all five calls.
            if (Interlocked.Increment(ref sent) == 2)
                throw new TimeoutException("Redis did not answer.");
            await gate.Task;
        }, maxBatch: 100, maxSending: 1);

        var first = sets.AddAsync(Score(0));
        await FeedInstance.UntilAsync(() => Volatile.Read(ref sent) == 1, "the first batch to go");
        var failing = Enumerable.Range(1, 5).Select(player => sets.AddAsync(Score(player))).ToArray();
        gate.SetResult();
        await first;
        foreach (var call in failing)
            await Assert.ThrowsAsync<TimeoutException>(() => call);

        // The third send: a failed batch that kept the single sending slot would leave this call
        // waiting forever.
        await sets.AddAsync(Score(9));
        Assert.Equal(3, sent);
    }

    private static RankedScore Score(long player) => new(player, 10, player + 1);

    // Batches of at most 30 that record their players and stay on their way until the gate opens.
    private static (CoalescedSets Sets, List<long[]> Batches, TaskCompletionSource Gate) Recording(int maxSending)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var batches = new List<long[]>();
        var sets = new CoalescedSets(async scores =>
        {
            lock (batches)
                batches.Add([.. scores.Select(score => score.PlayerId)]);
            await gate.Task;
        }, maxBatch: 30, maxSending: maxSending);
        return (sets, batches, gate);
    }
}
