using Lorvanta.Leaderboard.Ranking;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>Profiles in one Redis hash shared by every instance: player id to <c>country\nname</c>
/// (neither may hold a line feed). A fill uses HSETNX, so it never overwrites a newer name another instance wrote.</summary>
internal sealed class RedisProfileCache(IDatabase database, RedisChangeFeed feed, string prefix) : IProfileCache
{
    private readonly RedisKey key = KeyOf(prefix);

    public static RedisKey KeyOf(string prefix) => prefix + ":profiles";

    public static PlayerProfile? Decode(long playerId, RedisValue value)
    {
        if (value.IsNull)
            return null;
        var text = value.ToString();
        var split = text.IndexOf('\n', StringComparison.Ordinal);
        return new PlayerProfile(playerId, text[(split + 1)..], split == 0 ? null : text[..split]);
    }

    public async Task<Dictionary<long, PlayerProfile>> GetAsync(IReadOnlyList<long> playerIds)
    {
        var found = new Dictionary<long, PlayerProfile>(playerIds.Count);
        if (playerIds.Count == 0)
            return found;
        var values = await database.HashGetAsync(key, [.. playerIds.Select(id => (RedisValue)id)]).ConfigureAwait(false);
        for (var i = 0; i < playerIds.Count; i++)
        {
            if (Decode(playerIds[i], values[i]) is { } profile)
                found[playerIds[i]] = profile;
        }

        return found;
    }

    // One round trip for a whole page or rebuild batch; HSETNX leaves a newer profile another instance wrote.
    private const string FillScript = "for i = 1, #ARGV, 2 do redis.call('HSETNX', KEYS[1], ARGV[i], ARGV[i + 1]) end return 0";

    public Task FillAsync(IEnumerable<PlayerProfile> profiles)
    {
        var arguments = profiles.SelectMany(profile => new RedisValue[] { profile.Id, Encode(profile) }).ToArray();
        return arguments.Length == 0 ? Task.CompletedTask : database.ScriptEvaluateAsync(FillScript, [key], arguments);
    }

    // A changed profile changes the pages that show it: the board version moves and every instance hears of it in the
    // same script (RedisRankIndex).
    private static readonly string SetScript = RedisChangeFeed.Announce +
        $"redis.call('HSET', KEYS[1], ARGV[1], ARGV[2]) redis.call('INCR', KEYS[2]) redis.call('INCR', KEYS[3]) return announce('{RedisChangeFeed.EverythingKind}')";
    private static readonly string ForgetScript = RedisChangeFeed.Announce +
        $"redis.call('HDEL', KEYS[1], ARGV[1]) redis.call('INCR', KEYS[2]) redis.call('INCR', KEYS[3]) return announce('{RedisChangeFeed.EverythingKind}')";

    // On no list yet, so no page changes: filled without a note.
    public Task AddNewAsync(PlayerProfile profile) => FillAsync([profile]);

    public Task SetAsync(PlayerProfile profile) => ChangeAsync(SetScript, [profile.Id, Encode(profile)]);

    public Task ForgetAsync(long playerId) => ChangeAsync(ForgetScript, [playerId]);

    private Task ChangeAsync(string script, RedisValue[] arguments) =>
        feed.ChangeAsync(database, script, [key, RedisRankIndex.VersionKeyOf(prefix), RedisRankIndex.TopVersionKeyOf(prefix)], arguments);

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private static string Encode(PlayerProfile profile) => $"{profile.Country}\n{profile.DisplayName}";
}
