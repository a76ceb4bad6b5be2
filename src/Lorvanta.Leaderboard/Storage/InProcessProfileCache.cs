using System.Collections.Concurrent;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>Profiles in this process: right for one instance, which makes every change itself.</summary>
internal sealed class InProcessProfileCache : IProfileCache
{
    private readonly ConcurrentDictionary<long, PlayerProfile> profiles = new();

    public Task<Dictionary<long, PlayerProfile>> GetAsync(IReadOnlyList<long> playerIds)
    {
        var found = new Dictionary<long, PlayerProfile>(playerIds.Count);
        foreach (var id in playerIds)
        {
            // A repeated id just writes the same key again, so duplicates cannot throw.
            if (profiles.TryGetValue(id, out var profile))
                found[id] = profile;
        }

        return Task.FromResult(found);
    }

    public Task FillAsync(IEnumerable<PlayerProfile> filled)
    {
        // If SetAsync stores a new name after the caller's database read, TryAdd keeps it and
        // drops the stale row.
        foreach (var profile in filled)
            profiles.TryAdd(profile.Id, profile);
        return Task.CompletedTask;
    }

    // The database is in the same process: the first list that shows the player reads it from there.
    public Task AddNewAsync(PlayerProfile profile) => Task.CompletedTask;

    public Task SetAsync(PlayerProfile profile)
    {
        profiles[profile.Id] = profile;
        return Task.CompletedTask;
    }

    public Task ForgetAsync(long playerId)
    {
        // Forgetting an absent player does nothing.
        profiles.TryRemove(playerId, out _);
        return Task.CompletedTask;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
