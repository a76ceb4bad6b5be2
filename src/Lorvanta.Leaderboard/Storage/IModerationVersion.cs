namespace Lorvanta.Leaderboard.Storage;

/// <summary>A count of the moderators' changes, shared by every instance: whatever keeps answers for a while (the
/// server's kept pages) keeps them under it, so that a player hidden, banned, reset, erased or a held value decided on
/// one instance is on no kept answer of any instance from the next read.</summary>
internal interface IModerationVersion
{
    Task<long> CurrentAsync();

    /// <summary>Counts one change; called once the change is stored and the rank index knows it.</summary>
    Task BumpAsync();
}

/// <summary>The count in this process: right for one instance, which makes every change itself.</summary>
internal sealed class InProcessModerationVersion : IModerationVersion
{
    private long version;

    public Task<long> CurrentAsync() => Task.FromResult(Interlocked.Read(ref version));

    public Task BumpAsync()
    {
        Interlocked.Increment(ref version);
        return Task.CompletedTask;
    }
}
