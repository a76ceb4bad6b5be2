using System.Collections.Concurrent;
using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>
/// Gathers the scores written at the same moment into calls of <c>send</c>: up to <c>maxSending</c> batches are on their
/// way at once, and the scores that arrive while all of them are queue up and go together in the next, so a burst of
/// writers costs a few Redis round trips between them while a lone writer waits for no one. Each caller's task ends
/// with its batch, failing as the batch fails. Batches may pass each other: the index keeps the newer write of a
/// player whichever comes first.
/// </summary>
internal sealed class CoalescedSets(Func<IReadOnlyList<RankedScore>, Task> send, int maxBatch, int maxSending)
{
    private readonly ConcurrentQueue<(RankedScore Score, TaskCompletionSource Done)> queued = new();
    private int sending;

    public Task AddAsync(RankedScore score)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        queued.Enqueue((score, done));
        // A caller that finds a sender free sends at once, on its own thread; the queue goes on from the answers.
        if (TryStartSending())
            _ = SendAllAsync();
        return done.Task;
    }

    private bool TryStartSending()
    {
        if (Interlocked.Increment(ref sending) <= maxSending)
            return true;
        Interlocked.Decrement(ref sending);
        return false;
    }

    private async Task SendAllAsync()
    {
        var batch = new List<(RankedScore Score, TaskCompletionSource Done)>(maxBatch);
        while (true)
        {
            while (batch.Count < maxBatch && queued.TryDequeue(out var next))
                batch.Add(next);
            if (batch.Count == 0)
            {
                Interlocked.Decrement(ref sending);
                // A score queued after the queue looked empty but while every sender was still counted would wait for nobody.
                if (queued.IsEmpty || !TryStartSending())
                    return;
                continue;
            }

            try
            {
                await send([.. batch.Select(item => item.Score)]).ConfigureAwait(false);
                foreach (var item in batch)
                    item.Done.TrySetResult();
            }
            catch (Exception exception)
            {
                foreach (var item in batch)
                    item.Done.TrySetException(exception);
            }

            batch.Clear();
        }
    }
}
