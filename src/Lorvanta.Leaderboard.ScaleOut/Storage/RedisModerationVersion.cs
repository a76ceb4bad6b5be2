using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>The moderators' count as one Redis counter, read by each instance at every read of a kept page.</summary>
internal sealed class RedisModerationVersion(IDatabase database, string prefix) : IModerationVersion
{
    private readonly RedisKey key = prefix + ":moderations";

    public async Task<long> CurrentAsync() => (long?)await database.StringGetAsync(key).ConfigureAwait(false) ?? 0;

    public Task BumpAsync() => database.StringIncrementAsync(key);
}
