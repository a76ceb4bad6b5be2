using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>Profiles in one Redis hash shared by every instance: player id to <c>country\nname</c>
/// (neither may hold a line feed). A fill uses HSETNX, so it never overwrites a newer name another instance wrote.</summary>
internal sealed class RedisProfileCache(IDatabase database, string prefix) : IProfileCache
{
    private readonly RedisKey key = prefix + ":profiles";

    public async Task<Dictionary<long, PlayerProfile>> GetAsync(IReadOnlyList<long> playerIds)
    {
        var found = new Dictionary<long, PlayerProfile>(playerIds.Count);
        if (playerIds.Count == 0)
            return found;
        var values = await database.HashGetAsync(key, [.. playerIds.Select(id => (RedisValue)id)]).ConfigureAwait(false);
        for (var i = 0; i < playerIds.Count; i++)
        {
            if (values[i].IsNull)
                continue;
            var text = values[i].ToString();
            var split = text.IndexOf('\n', StringComparison.Ordinal);
            found[playerIds[i]] = new PlayerProfile(playerIds[i], text[(split + 1)..], split == 0 ? null : text[..split]);
        }

        return found;
    }

    public Task FillAsync(IEnumerable<PlayerProfile> profiles) =>
        Task.WhenAll(profiles.Select(profile => database.HashSetAsync(key, profile.Id, Encode(profile), When.NotExists)));

    public Task SetAsync(PlayerProfile profile) => database.HashSetAsync(key, profile.Id, Encode(profile));

    public Task ForgetAsync(long playerId) => database.HashDeleteAsync(key, playerId);

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private static string Encode(PlayerProfile profile) => $"{profile.Country}\n{profile.DisplayName}";
}
