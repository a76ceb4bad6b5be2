using System.Collections.Concurrent;
using System.Globalization;
using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Security;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>Revocation marks in Redis, one counter per player, kept as long as a ticket lives. A revocation is heard by
/// every instance (<see cref="RedisChangeFeed"/>) before it returns, so a mark read once is kept in this process until
/// its player's next revocation is heard; while the feed is not hearing, every check asks Redis.</summary>
internal sealed class RedisTicketRevocations : ITicketRevocations
{
    // As many as the ticket cache keeps sessions, the ones whose marks are checked at every call.
    private const int MaxKeptMarks = 200_000;

    private static readonly string RevokeScript = RedisChangeFeed.Announce +
        "local mark = redis.call('INCR', KEYS[1]) redis.call('PEXPIRE', KEYS[1], ARGV[1]) " +
        $"local heard = announce('{RedisChangeFeed.RevocationKind}' .. ARGV[2]) heard[3] = mark return heard";

    private readonly IDatabase database;
    private readonly RedisChangeFeed feed;
    private readonly string prefix;
    private readonly TimeSpan ticketLifetime;
    private readonly ConcurrentDictionary<long, KeptMark> kept = new();

    public RedisTicketRevocations(IDatabase database, RedisChangeFeed feed, string prefix, TimeSpan ticketLifetime)
    {
        this.database = database;
        this.feed = feed;
        this.prefix = prefix;
        this.ticketLifetime = ticketLifetime;
        feed.Revoked += playerId => kept.TryRemove(playerId, out _);
    }

    public async Task<string?> MarkAsync(long playerId)
    {
        if (kept.TryGetValue(playerId, out var mark) && feed.Unbroken(mark.Stamp))
            return mark.Value;
        var stamp = feed.Take(top: true);
        var revocations = feed.RevocationsHeard;
        string? value = await database.StringGetAsync(Key(playerId)).ConfigureAwait(false);
        if (stamp.Epoch == 0)
            return value;
        if (kept.Count >= MaxKeptMarks)
            kept.Clear();
        kept[playerId] = new KeptMark(value, stamp);
        // A revocation heard while the mark was on its way may have been heard before the mark was kept: not kept then.
        if (feed.RevocationsHeard != revocations)
            kept.TryRemove(playerId, out _);
        return value;
    }

    public async Task<string?> RevokeAsync(long playerId)
    {
        var answer = await feed.ChangeAsync(database, RevokeScript, [Key(playerId)], [(long)ticketLifetime.TotalMilliseconds, playerId]).ConfigureAwait(false);
        return ((long)answer[2]).ToString(CultureInfo.InvariantCulture);
    }

    private RedisKey Key(long playerId) => string.Create(CultureInfo.InvariantCulture, $"{prefix}:revoked:{playerId}");

    /// <summary>A mark, with what the feed had heard when it was read: a lost subscription makes it stale.</summary>
    private sealed record KeptMark(string? Value, RedisChangeFeed.Stamp Stamp);
}
