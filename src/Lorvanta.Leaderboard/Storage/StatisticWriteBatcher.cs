/*
 * Turns concurrent single writes into shared transactions. WriteAsync queues a write with a task
 * for its answer; one background loop, started by the constructor, drains the queue into a batch,
 * stores it in one transaction and then completes each task. A failure anywhere in a batch rolls
 * it all back and reaches all its callers. Disposal closes the queue and waits until the loop has
 * emptied it.
 */
using System.Threading.Channels;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>
/// SQLite takes one writer at a time and a commit costs far more than a row, so concurrent statistic writes are
/// gathered and committed together: each caller still gets its own answer, and only after the commit.
/// </summary>
internal sealed class StatisticWriteBatcher : IAsyncDisposable
{
    private const int MaxBatch = 512;
    /// <summary>
    /// SingleReader holds because RunAsync alone reads; being unbounded, the channel refuses a
    /// write only once it is completed.
    /// </summary>
    private readonly Channel<PendingWrite> pending = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqlDialect dialect;
    private readonly StatisticWriter writer;
    private readonly Task loop;

    public StatisticWriteBatcher(SqlDialect dialect, StatisticWriter writer)
    {
        this.dialect = dialect;
        this.writer = writer;
        // Started last, since the loop uses both fields above.
        loop = Task.Run(RunAsync);
    }

    public Task<WriteResult> WriteAsync(string statistic, long playerId, int value, DateTimeOffset now)
    {
        // Without asynchronous continuations, a caller's code could run inside SetResult and hold
        // up the loop.
        var write = new PendingWrite(statistic, playerId, value, now, new TaskCompletionSource<WriteResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!pending.Writer.TryWrite(write))
            throw new ObjectDisposedException(nameof(StatisticWriteBatcher));
        return write.Answer.Task;
    }

    public async ValueTask DisposeAsync()
    {
        pending.Writer.TryComplete();
        await loop.ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await pending.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            // Takes what is waiting and never waits for more: a lone write commits at once, and
            // 600 queued writes go as 512 and 88.
            while (batch.Count < MaxBatch && pending.Reader.TryRead(out var write))
                batch.Add(write);
            try
            {
                var results = await WriteAsync(batch).ConfigureAwait(false);
                for (var i = 0; i < batch.Count; i++)
                    batch[i].Answer.SetResult(results[i]);
            }
            catch (Exception exception)
            {
                // The loop outlives a failed batch: its callers get the error, later writes go on.
                foreach (var write in batch)
                    write.Answer.SetException(exception);
            }

            batch.Clear();
        }
    }

    private async Task<WriteResult[]> WriteAsync(List<PendingWrite> batch)
    {
        var results = new WriteResult[batch.Count];
        // Disposal runs in reverse, so the gate opens only after the transaction and connection
        // are closed. No caller's token is used, because the batch belongs to several callers.
        using var gate = await dialect.EnterWriteAsync(CancellationToken.None).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(CancellationToken.None).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        var sql = new SqlSession(connection, transaction);
        // Results keep the batch's order, which RunAsync relies on to match answers to callers by
        // index.
        for (var i = 0; i < batch.Count; i++)
            results[i] = await writer.WriteAsync(sql, batch[i].Statistic, batch[i].PlayerId, batch[i].Value, batch[i].At).ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
        return results;
    }

    private sealed record PendingWrite(string Statistic, long PlayerId, int Value, DateTimeOffset At, TaskCompletionSource<WriteResult> Answer);
}
