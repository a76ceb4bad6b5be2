namespace Lorvanta.Leaderboard.Ranking;

/// <summary>Keeps a bounded number of a rebuild's batches on their way to Redis at once, so that the database read and
/// Redis's work overlap instead of taking turns; a failed batch fails the load.</summary>
internal sealed class LoadPipeline
{
    private const int MaxOnTheirWay = 16;
    private readonly Queue<Task> sending = new();

    public async Task AddAsync(Task batch)
    {
        sending.Enqueue(batch);
        if (sending.Count >= MaxOnTheirWay)
            await sending.Dequeue().ConfigureAwait(false);
    }

    public async Task DrainAsync()
    {
        while (sending.Count > 0)
            await sending.Dequeue().ConfigureAwait(false);
    }
}
