using System.Collections.Concurrent;
using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>
/// Gathers the scores written at the same moment into one call of <c>send</c>: while one batch is on its way, the scores
/// that arrive queue up and go together in the next, so concurrent writers cost one Redis round trip between them.
/// Each caller's task ends with its batch, failing as the batch fails.
/// </summary>
internal sealed class CoalescedSets(Func<IReadOnlyList<RankedScore>, Task> send, int maxBatch)
{
    private readonly ConcurrentQueue<(RankedScore Score, TaskCompletionSource Done)> queued = new();
    private int sending;

    public Task AddAsync(RankedScore score)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        queued.Enqueue((score, done));
        if (Interlocked.CompareExchange(ref sending, 1, 0) == 0)
            _ = Task.Run(SendAllAsync);
        return done.Task;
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
                Volatile.Write(ref sending, 0);
                // A score queued after the queue looked empty but before the flag dropped would wait for nobody.
                if (queued.IsEmpty || Interlocked.CompareExchange(ref sending, 1, 0) != 0)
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
