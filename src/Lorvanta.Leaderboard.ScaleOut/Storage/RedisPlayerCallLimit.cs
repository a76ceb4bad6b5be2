using System.Globalization;
using Lorvanta.Leaderboard.Security;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>One bucket per player in Redis, kept as the moment the bucket is empty up to (the generic cell rate
/// algorithm): a call moves it on by one call's share of a second; a call that would move it beyond the burst ahead of
/// Redis's own clock is refused with the wait. One script, one round trip, one key that expires once the bucket is full.</summary>
internal sealed class RedisPlayerCallLimit(IDatabase database, string prefix) : IPlayerCallLimit
{
    private const string TakeScript = """
        local time = redis.call('TIME')
        local now = tonumber(time[1]) * 1000000 + tonumber(time[2])
        local interval = tonumber(ARGV[1])
        local burst = tonumber(ARGV[2])
        local full = tonumber(redis.call('GET', KEYS[1]) or now)
        if full < now then full = now end
        local wait = full - burst - now
        if wait > 0 then return wait end
        full = full + interval
        redis.call('SET', KEYS[1], string.format('%.0f', full), 'PX', math.floor((full - now) / 1000) + 1)
        return 0
        """;

    public async Task<TimeSpan?> TakeAsync(long playerId, int perSecond)
    {
        var interval = 1_000_000L / perSecond;
        // A burst of twice the rate: that many calls at once from a full bucket, the last at the edge.
        var burst = interval * ((2L * perSecond) - 1);
        var wait = (long)await database.ScriptEvaluateAsync(TakeScript, [Key(playerId)], [interval, burst]).ConfigureAwait(false);
        return wait > 0 ? TimeSpan.FromMicroseconds(wait) : null;
    }

    private RedisKey Key(long playerId) => string.Create(CultureInfo.InvariantCulture, $"{prefix}:calls:{playerId}");
}
