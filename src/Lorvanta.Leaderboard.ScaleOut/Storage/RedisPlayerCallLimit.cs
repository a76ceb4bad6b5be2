using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Lorvanta.Leaderboard.Security;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>
/// One bucket per player shared by every instance, kept as how far the player's calls are ahead of the rate (the
/// generic cell rate algorithm: each call moves the moment the bucket is full again on by one call's share of a
/// second; a call that would put it more than the burst ahead is refused). A call is judged here at once, on this
/// instance's copy of the bucket; every tenth of a second the calls taken since go to Redis in one script for all the
/// players, which adds every instance's calls to the shared bucket and answers how far ahead each player now is, and
/// this copy takes that on. So calls spread over the instances count together within a tenth of a second, and no call
/// waits for Redis. The shared state is kept as a lead, not a moment, so the instances' clocks need not agree.
/// </summary>
internal sealed class RedisPlayerCallLimit : IPlayerCallLimit
{
    public static readonly TimeSpan FlushEvery = TimeSpan.FromMilliseconds(100);
    private const int PlayersPerScript = 1000;
    private static readonly TimeSpan IdleAfter = TimeSpan.FromSeconds(10);

    // KEYS: the players' buckets; ARGV: the microseconds each one's calls add. Answers each bucket's lead over now.
    private const string AddScript = """
        local time = redis.call('TIME')
        local now = tonumber(time[1]) * 1000000 + tonumber(time[2])
        local leads = {}
        for i, key in ipairs(KEYS) do
            local full = tonumber(redis.call('GET', key) or now)
            if full < now then full = now end
            full = full + tonumber(ARGV[i])
            redis.call('SET', key, string.format('%.0f', full), 'PX', math.floor((full - now) / 1000) + 1000)
            leads[i] = math.floor(full - now)
        end
        return leads
        """;

    private readonly IDatabase database;
    private readonly string prefix;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<long, Bucket> buckets = new();
    private readonly CancellationTokenSource closing = new();
    private readonly Task flushing;

    public RedisPlayerCallLimit(IDatabase database, string prefix, ILogger logger)
    {
        this.database = database;
        this.prefix = prefix;
        this.logger = logger;
        flushing = Task.Run(FlushLoopAsync);
    }

    public TimeSpan? Take(long playerId, int perSecond)
    {
        var interval = 1_000_000L / perSecond;
        // A burst of twice the rate: that many calls at once from a full bucket.
        var burst = interval * ((2L * perSecond) - 1);
        var now = NowMicroseconds();
        var bucket = buckets.GetOrAdd(playerId, _ => new Bucket());
        lock (bucket)
        {
            var full = Math.Max(bucket.Full, now);
            if (full - now > burst)
                return TimeSpan.FromMicroseconds(full - now - burst);
            bucket.Full = full + interval;
            bucket.Unsent += interval;
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await closing.CancelAsync().ConfigureAwait(false);
        await flushing.ConfigureAwait(false);
        closing.Dispose();
    }

    private async Task FlushLoopAsync()
    {
        using var timer = new PeriodicTimer(FlushEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(closing.Token).ConfigureAwait(false))
                await FlushAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Closing: calls not yet sent only counted on this instance.
        }
    }

    private async Task FlushAsync()
    {
        var now = NowMicroseconds();
        var sending = new List<(long Player, Bucket Bucket, long Added)>();
        foreach (var (player, bucket) in buckets)
        {
            lock (bucket)
            {
                if (bucket.Unsent > 0)
                {
                    sending.Add((player, bucket, bucket.Unsent));
                    bucket.Unsent = 0;
                }
                else if (bucket.Full < now - (long)IdleAfter.TotalMicroseconds)
                {
                    buckets.TryRemove(player, out _);
                }
            }
        }

        foreach (var chunk in sending.Chunk(PlayersPerScript))
        {
            try
            {
                var leads = (long[])(await database.ScriptEvaluateAsync(AddScript, [.. chunk.Select(entry => Key(entry.Player))],
                    [.. chunk.Select(entry => (RedisValue)entry.Added)]).ConfigureAwait(false))!;
                var heard = NowMicroseconds();
                for (var i = 0; i < chunk.Length; i++)
                {
                    lock (chunk[i].Bucket)
                        chunk[i].Bucket.Full = Math.Max(chunk[i].Bucket.Full, heard + leads[i]);
                }
            }
            catch (RedisException exception)
            {
                // Redis is down: every call that needs it fails meanwhile; this instance goes on counting its own.
                logger.LogDebug(exception, "Calls per player could not be added up in Redis");
            }
        }
    }

    private static long NowMicroseconds() => (long)Stopwatch.GetElapsedTime(0).TotalMicroseconds;

    private RedisKey Key(long playerId) => string.Create(CultureInfo.InvariantCulture, $"{prefix}:calls:{playerId}");

    /// <summary>This instance's copy of a player's bucket: the moment (on this machine's clock) it is full again, and
    /// the microseconds of calls taken since the last flush.</summary>
    private sealed class Bucket
    {
        public long Full;
        public long Unsent;
    }
}
