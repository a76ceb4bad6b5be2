using System.Threading.Channels;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>
/// A commit costs far more than a row (and SQLite takes one writer at a time), so concurrent writes of one kind are
/// gathered and committed together: each caller still gets its own answer, and only after the commit. On a database
/// that takes several writers, a few batches run at once, each taking its rows' locks in one order so that two batches
/// never wait on each other in a circle.
/// </summary>
internal sealed class WriteBatcher<TRequest, TResult> : IAsyncDisposable
{
    private const int MaxBatch = 512;
    private readonly Channel<Pending> pending = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = false });
    private readonly SqlDialect dialect;
    private readonly Func<SqlSession, IReadOnlyList<TRequest>, Task<TResult[]>> work;
    private readonly IComparer<TRequest>? lockOrder;
    private readonly Task[] loops;

    /// <param name="dialect">The database, which says how many batches may commit at once.</param>
    /// <param name="work">Runs a batch inside its transaction and answers one result per request, in order.</param>
    /// <param name="lockOrder">Orders a batch before it runs when several batches run at once; requests that compare
    /// equal keep the order they came in.</param>
    public WriteBatcher(SqlDialect dialect, Func<SqlSession, IReadOnlyList<TRequest>, Task<TResult[]>> work, IComparer<TRequest>? lockOrder)
    {
        this.dialect = dialect;
        this.work = work;
        this.lockOrder = lockOrder;
        loops = [.. Enumerable.Range(0, dialect.ConcurrentWriteBatches).Select(_ => Task.Run(RunAsync))];
    }

    public Task<TResult> WriteAsync(TRequest request)
    {
        var write = new Pending(request, new TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!pending.Writer.TryWrite(write))
            throw new ObjectDisposedException(nameof(WriteBatcher<TRequest, TResult>));
        return write.Answer.Task;
    }

    public async ValueTask DisposeAsync()
    {
        pending.Writer.TryComplete();
        await Task.WhenAll(loops).ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await pending.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && pending.Reader.TryRead(out var write))
                batch.Add(write);
            if (batch.Count == 0)
                continue;
            if (lockOrder is not null && loops.Length > 1)
            {
                var ordered = batch.OrderBy(write => write.Request, lockOrder).ToList();
                batch.Clear();
                batch.AddRange(ordered);
            }

            try
            {
                var results = await CommitAsync(batch).ConfigureAwait(false);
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

    private async Task<TResult[]> CommitAsync(List<Pending> batch)
    {
        using var gate = await dialect.EnterWriteAsync(CancellationToken.None).ConfigureAwait(false);
        await using var connection = await dialect.OpenAsync(CancellationToken.None).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        var commit = dialect.CommitsWithLastCommand ? new CommitWithLast() : null;
        var results = await work(new SqlSession(connection, transaction, commit), [.. batch.Select(write => write.Request)]).ConfigureAwait(false);
        if (commit is not { Sent: true })
            await transaction.CommitAsync().ConfigureAwait(false);
        return results;
    }

    private sealed record Pending(TRequest Request, TaskCompletionSource<TResult> Answer);
}
