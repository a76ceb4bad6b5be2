using System.Diagnostics;
using System.Globalization;
using Lorvanta.Leaderboard.Storage;
using Lorvanta.Leaderboard.Telemetry;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>
/// The shared index: per statistic a Redis sorted set scored by value, whose members are
/// <c>{long.MaxValue - reached:x16}{playerId}</c> so that on equal values the earlier-reached member sorts first
/// in descending order, plus a hash from player to current member. Both change in one script, which keeps the
/// newer write when two instances report the same player out of order.
/// <para>Every change to a board (a rank or a profile) bumps the board's version key and publishes a note in the same
/// script (<see cref="RedisChangeFeed"/>), and pages are kept in this process with the version they were read at and
/// what the feed had heard then. A read answers the kept page while the feed has heard nothing that concerns it; a
/// write returns only once every instance has heard its note, so no read ever shows a rank older than a write another
/// instance has acknowledged. While the feed is not hearing, a read asks Redis for the version (one cheap GET) and
/// answers the kept page while it is unchanged.</para>
/// <para>Writes of the same moment go to Redis together, one script for the whole batch.</para>
/// <para>A board whose <c>built</c> mark is gone (Redis restarted empty) or that may have missed a write (Redis failed
/// while a write reached the database) is rebuilt from the database; until then reads answer
/// <see cref="IndexUnavailableException"/>, never a wrong rank.</para>
/// <para>The board also keeps the highest sequence number it has heard of, its generation. The database's own never
/// falls behind it, as the index hears of a write only after its commit; when it does, the database was restored from
/// a backup, and the board is emptied and rebuilt from it rather than go on ranking writes the database no longer has.</para>
/// </summary>
internal sealed class RedisRankIndex : IRankIndex
{
    private const int RebuildBatch = 1000;
    private const int MaxWriteBatch = 500;
    private const int MaxWritesOnTheirWay = 4;
    private const int MaxCachedPages = 100_000;
    private static readonly TimeSpan RebuildLease = TimeSpan.FromMinutes(2);

    /// <summary>Pages that end within this many places follow the top version, which only moves when a write moves a
    /// place there, so the top of the board stays kept while the players below it write.</summary>
    private const int TopPlaces = 100;

    // ARGV holds (player, member, value) triples, then the highest reached number among them, then the feed's channel
    // and note. A smaller reached prefix is a newer write. A move from place o to place n shifts the places between
    // them, so the top version moves when the higher of the two is in the top.
    private static readonly string SetScript = RedisChangeFeed.Announce +
        $$"""
        local changed = false
        local top = false
        local generation = tonumber(ARGV[#ARGV - 2])
        if generation > tonumber(redis.call('GET', KEYS[5]) or '0') then redis.call('SET', KEYS[5], ARGV[#ARGV - 2]) end
        for i = 1, #ARGV - 3, 3 do
          local current = redis.call('HGET', KEYS[2], ARGV[i])
          if not current or string.sub(ARGV[i + 1], 1, 16) < string.sub(current, 1, 16) then
            if current then
              local rank = redis.call('ZREVRANK', KEYS[1], current)
              if rank and rank < {{TopPlaces}} then top = true end
              redis.call('ZREM', KEYS[1], current)
            end
            redis.call('ZADD', KEYS[1], ARGV[i + 2], ARGV[i + 1])
            redis.call('HSET', KEYS[2], ARGV[i], ARGV[i + 1])
            if redis.call('ZREVRANK', KEYS[1], ARGV[i + 1]) < {{TopPlaces}} then top = true end
            changed = true
          end
        end
        if not changed then return 0 end
        redis.call('INCR', KEYS[3])
        if top then redis.call('INCR', KEYS[4]) return announce('{{RedisChangeFeed.EverythingKind}}') end
        return announce('{{RedisChangeFeed.BelowTopKind}}')
        """;

    // A removal leaves the player's member in the hash with the removal's number but not in the sorted set, so a
    // write numbered before it that arrives later is ignored as older.
    private static readonly string RemoveScript = RedisChangeFeed.Announce +
        $$"""
        local current = redis.call('HGET', KEYS[2], ARGV[1])
        if current and string.sub(ARGV[2], 1, 16) >= string.sub(current, 1, 16) then return 0 end
        local top = false
        if current then
          local rank = redis.call('ZREVRANK', KEYS[1], current)
          if rank and rank < {{TopPlaces}} then top = true end
          redis.call('ZREM', KEYS[1], current)
        end
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[2])
        redis.call('INCR', KEYS[3])
        if top then redis.call('INCR', KEYS[4]) return announce('{{RedisChangeFeed.EverythingKind}}') end
        return announce('{{RedisChangeFeed.BelowTopKind}}')
        """;

    // One page with the players' profiles (members end in the player id after 16 characters), so a read is one round
    // trip; the version comes from the same moment of the board. An unbuilt board answers { 0 }.
    private const string PageFunction =
        """
        if redis.call('EXISTS', KEYS[4]) == 0 then return { 0 } end
        local version = redis.call('GET', KEYS[ARGV[3] == 'top' and 6 or 5]) or ''
        local function page(start, max)
          local scores = redis.call('ZREVRANGE', KEYS[1], start, start + max - 1, 'WITHSCORES')
          local ids = {}
          for i = 1, #scores, 2 do
            ids[#ids + 1] = string.sub(scores[i], 17)
          end
          local profiles = #ids > 0 and redis.call('HMGET', KEYS[3], unpack(ids)) or {}
          return { 1, version, start, scores, profiles }
        end
        """;

    private const string RangeScript = PageFunction + "\nreturn page(tonumber(ARGV[1]), tonumber(ARGV[2]))";

    // The window start is PageRules.AroundStart, computed here so that rank and page come from one moment of the board.
    // A player without a value answers { 2, version }.
    private const string AroundScript = PageFunction + "\n" +
        """
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if not member then return { 2, version } end
        local rank = redis.call('ZREVRANK', KEYS[1], member)
        if not rank then return { 2, version } end
        local max = tonumber(ARGV[2])
        local start = math.min(rank - math.floor((max - 1) / 2), redis.call('ZCARD', KEYS[1]) - max)
        return page(math.max(start, 0), max)
        """;

    // A board that is built, dropped or marked for a rebuild changes every page: every instance hears of it.
    private static readonly string DirtyScript = RedisChangeFeed.Announce + $"redis.call('INCR', KEYS[1]) redis.call('DEL', KEYS[2]) return announce('{RedisChangeFeed.EverythingKind}')";

    // A board ahead of its database is dropped whole: replaying over it would keep the writes the database lost.
    private static readonly string ResetScript = RedisChangeFeed.Announce +
        $"redis.call('INCR', KEYS[1]) redis.call('DEL', KEYS[2], KEYS[3], KEYS[4], KEYS[5]) return announce('{RedisChangeFeed.EverythingKind}')";

    // Answers -1 when a missed write was reported meanwhile.
    private static readonly string FinishScript = RedisChangeFeed.Announce +
        $$"""
        if (redis.call('GET', KEYS[1]) or '') ~= ARGV[1] then return -1 end
        redis.call('SET', KEYS[2], ARGV[2])
        redis.call('SET', KEYS[3], ARGV[3])
        redis.call('SET', KEYS[4], '1')
        return announce('{{RedisChangeFeed.EverythingKind}}')
        """;

    private const int MaxRebuildAttempts = 5;

    private readonly IDatabase database;
    private readonly RedisChangeFeed feed;
    private readonly string prefix;
    private readonly ILogger logger;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, CoalescedSets> writes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BoardSource> sources = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<PageKey, CachedPage> pages = new();
    // Per statistic, how many writes this instance has seen miss Redis since it last told Redis to rebuild.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> suspect = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> rebuilds = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource closing = new();
    private int disposed;
    private readonly BoardMetrics metrics;

    public RedisRankIndex(IDatabase database, RedisChangeFeed feed, string prefix, ILogger logger, BoardMetrics metrics)
    {
        this.metrics = metrics;
        this.database = database;
        this.feed = feed;
        this.prefix = prefix;
        this.logger = logger;
    }

    /// <summary>The key whose value changes with every change to the boards of this prefix (ranks and profiles).</summary>
    public static RedisKey VersionKeyOf(string prefix) => prefix + ":version";

    /// <summary>The key whose value changes with every change to the first <see cref="TopPlaces"/> places (and profiles).</summary>
    public static RedisKey TopVersionKeyOf(string prefix) => prefix + ":top-version";

    public async Task EnsureBuiltAsync(string statistic, BoardSource source, CancellationToken cancellationToken)
    {
        sources[statistic] = source;
        if (!await database.KeyExistsAsync(Key(statistic, "built")).ConfigureAwait(false))
        {
            await RebuildAsync(statistic, source, "missing", cancellationToken).ConfigureAwait(false);
        }
        else if (await AheadOfDatabaseAsync(statistic, source, cancellationToken).ConfigureAwait(false))
        {
            await ResetAsync(statistic).ConfigureAwait(false);
            await RebuildAsync(statistic, source, "restore", cancellationToken).ConfigureAwait(false);
        }
    }

    public async Task<string?> NotReadyAsync(string statistic, CancellationToken cancellationToken)
    {
        if (suspect.ContainsKey(statistic))
            return StartRebuild(statistic, "missed-write").Message;
        try
        {
            if (!await database.KeyExistsAsync(Key(statistic, "built")).ConfigureAwait(false))
                return StartRebuild(statistic, "missing").Message;
            if (sources.TryGetValue(statistic, out var source) && await AheadOfDatabaseAsync(statistic, source, cancellationToken).ConfigureAwait(false))
            {
                await ResetAsync(statistic).ConfigureAwait(false);
                return StartRebuild(statistic, "restore").Message;
            }

            return null;
        }
        catch (Exception exception) when (IsOutage(exception))
        {
            return "Redis cannot be reached: " + exception.Message;
        }
    }

    public long? RankedCount(string statistic)
    {
        try
        {
            return database.SortedSetLength(Key(statistic, "ranks"));
        }
        catch (Exception exception) when (IsOutage(exception))
        {
            return null;
        }
    }

    public async Task SetAsync(string statistic, RankedScore score)
    {
        try
        {
            await writes.GetOrAdd(statistic, name => new CoalescedSets(scores => SetManyAsync(name, scores), MaxWriteBatch, MaxWritesOnTheirWay)).AddAsync(score).ConfigureAwait(false);
        }
        catch (Exception exception) when (IsOutage(exception))
        {
            // The database holds the write, so it stands; the index may lack it and is rebuilt before it answers again.
            // Said once per rebuild, not once per write of an outage.
            if (suspect.AddOrUpdate(statistic, 1, (_, missed) => missed + 1) == 1)
                logger.LogWarning(exception, "A write of {Statistic} reached the database but not Redis; the index will be rebuilt", statistic);
        }
    }

    public async Task RemoveAsync(string statistic, long playerId, long reached)
    {
        try
        {
            await ChangeAsync(RemoveScript, [Key(statistic, "ranks"), Key(statistic, "members"), VersionKeyOf(prefix), TopVersionKeyOf(prefix)],
                [playerId, Member(new RankedScore(playerId, 0, reached))]).ConfigureAwait(false);
        }
        catch (Exception exception) when (IsOutage(exception))
        {
            if (suspect.AddOrUpdate(statistic, 1, (_, missed) => missed + 1) == 1)
                logger.LogWarning(exception, "Taking a player off {Statistic} reached the database but not Redis; the index will be rebuilt", statistic);
        }
    }

    public void MarkSuspect(string statistic) => suspect.AddOrUpdate(statistic, 1, (_, missed) => missed + 1);

    public Task<RankedPage> RangeAsync(string statistic, int start, int count) =>
        ReadAsync(new PageKey(statistic, -1, start, count), RangeScript, [start, count, start + count <= TopPlaces ? "top" : "all"])!;

    public Task<RankedPage?> AroundAsync(string statistic, long playerId, int max) =>
        ReadAsync(new PageKey(statistic, playerId, 0, max), AroundScript, [playerId, max, "all"]);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
            return;
        await closing.CancelAsync().ConfigureAwait(false);
        foreach (var rebuild in rebuilds.Values)
            await rebuild.ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
        closing.Dispose();
        await feed.DisposeAsync().ConfigureAwait(false);
    }

    internal static bool IsOutage(Exception exception) => exception is RedisException or TimeoutException;

    private async Task<RankedPage?> ReadAsync(PageKey key, string script, RedisValue[] arguments)
    {
        if (suspect.ContainsKey(key.Statistic))
            throw StartRebuild(key.Statistic, "missed-write");
        var top = (string?)arguments[2] == "top";
        // Taken before Redis is asked, so that a change heard while the answer is on its way makes the page stale.
        var stamp = feed.Take(top);
        var kept = pages.GetValueOrDefault(key);
        if (kept is not null && feed.StillCurrent(kept.Stamp, top))
            return kept.Page;
        try
        {
            if (kept is not null)
            {
                var marks = await database.StringGetAsync([top ? TopVersionKeyOf(prefix) : VersionKeyOf(prefix), Key(key.Statistic, "built")]).ConfigureAwait(false);
                if (!marks[1].IsNull && !marks[0].IsNull && kept.Version == marks[0])
                {
                    pages[key] = kept with { Stamp = stamp };
                    return kept.Page;
                }
            }

            var result = (RedisResult[])(await database.ScriptEvaluateAsync(script, PageKeys(key.Statistic), arguments).ConfigureAwait(false))!;
            var status = (int)result[0];
            if (status == 0)
                throw StartRebuild(key.Statistic, "missing");
            var version = (string)result[1]!;
            var page = status == 2 ? null : ToPage(result);
            // A page whose profiles were not all in Redis yet is completed from the database by the caller: not kept.
            if (page is null || page.Profiles.Count == page.Scores.Count)
            {
                if (pages.Count >= MaxCachedPages)
                    pages.Clear();
                pages[key] = new CachedPage(version, page, stamp);
            }

            return page;
        }
        catch (Exception exception) when (IsOutage(exception))
        {
            throw new IndexUnavailableException("The rank index cannot be reached.", exception);
        }
    }

    /// <summary>Starts one rebuild of the board in this instance (a Redis lease keeps other instances from rebuilding
    /// the same board at once) and gives the refusal for the read that found the board unusable.</summary>
    private IndexUnavailableException StartRebuild(string statistic, string cause)
    {
        if (sources.TryGetValue(statistic, out var source))
        {
            rebuilds.AddOrUpdate(statistic,
                _ => Task.Run(() => RebuildUnderLeaseAsync(statistic, source, cause)),
                (_, running) => running.IsCompleted ? Task.Run(() => RebuildUnderLeaseAsync(statistic, source, cause)) : running);
        }

        return new IndexUnavailableException("The rank index is being rebuilt from the database.", null);
    }

    private async Task RebuildUnderLeaseAsync(string statistic, BoardSource source, string cause)
    {
        var lease = Key(statistic, "rebuilding");
        try
        {
            if (suspect.TryGetValue(statistic, out var missed))
            {
                // Tell every instance (and any rebuild already running elsewhere) before this instance answers again;
                // the count is forgotten only if no write missed Redis meanwhile.
                await ChangeAsync(DirtyScript, [Key(statistic, "dirty"), Key(statistic, "built")], []).ConfigureAwait(false);
                suspect.TryRemove(new KeyValuePair<string, long>(statistic, missed));
            }

            if (!await database.StringSetAsync(lease, "1", RebuildLease, When.NotExists).ConfigureAwait(false))
                return;
            try
            {
                if (!await database.KeyExistsAsync(Key(statistic, "built")).ConfigureAwait(false))
                    await RebuildAsync(statistic, source, cause, closing.Token).ConfigureAwait(false);
            }
            finally
            {
                await database.KeyDeleteAsync(lease).ConfigureAwait(false);
            }
        }
        catch (Exception exception) when (IsOutage(exception) || exception is System.Data.Common.DbException or OperationCanceledException or IndexUnavailableException)
        {
            // The next read tries again; until then reads are refused, never answered from a partial board.
            logger.LogWarning(exception, "Rebuilding the Redis index of {Statistic} failed; it is tried again on the next read", statistic);
        }
    }

    private async Task RebuildAsync(string statistic, BoardSource source, string cause, CancellationToken cancellationToken)
    {
        var took = Stopwatch.StartNew();
        for (var attempt = 1; attempt <= MaxRebuildAttempts; attempt++)
        {
            var dirty = await database.StringGetAsync(Key(statistic, "dirty")).ConfigureAwait(false);
            var total = await ReplayAsync(statistic, source, cancellationToken).ConfigureAwait(false);
            // A fresh random version, so that no page kept from before a Redis restart can match a counter that began
            // again; the board counts as built only if no instance reported a missed write while the replay ran.
            var finished = await ChangeAsync(FinishScript,
                [Key(statistic, "dirty"), VersionKeyOf(prefix), TopVersionKeyOf(prefix), Key(statistic, "built")],
                [dirty.IsNull ? "" : dirty, Random.Shared.NextInt64(1L << 40, 1L << 52), Random.Shared.NextInt64(1L << 40, 1L << 52)]).ConfigureAwait(false);
            if (RedisChangeFeed.Changed(finished))
            {
                logger.LogInformation("Redis index of {Statistic} holds {Count} players", statistic, total);
                metrics.IndexRebuilt(cause, took.Elapsed);
                return;
            }
        }

        throw new IndexUnavailableException("Writes kept missing Redis while the index was rebuilt.", null);
    }

    private async Task<int> ReplayAsync(string statistic, BoardSource source, CancellationToken cancellationToken)
    {
        logger.LogInformation("Rebuilding the Redis index of {Statistic} from the database", statistic);
        // Profiles may have missed a change as well; they are filled again after the ranks.
        // A removal Redis missed must not survive the replay either, so the board starts empty.
        await database.KeyDeleteAsync([RedisProfileCache.KeyOf(prefix), Key(statistic, "ranks"), Key(statistic, "members")]).ConfigureAwait(false);
        var batch = new List<RankedScore>(RebuildBatch);
        var total = 0;
        await foreach (var score in source.ReadAll(cancellationToken).WithCancellation(cancellationToken).ConfigureAwait(false))
        {
            batch.Add(score);
            if (batch.Count == RebuildBatch)
            {
                await SetManyAsync(statistic, batch).ConfigureAwait(false);
                total += batch.Count;
                batch.Clear();
            }
        }

        await SetManyAsync(statistic, batch).ConfigureAwait(false);
        await ReplayProfilesAsync(statistic, source, cancellationToken).ConfigureAwait(false);
        return total + batch.Count;
    }

    /// <summary>Fills the profiles of every ranked player, so that no page needs the database for its names.</summary>
    private async Task ReplayProfilesAsync(string statistic, BoardSource source, CancellationToken cancellationToken)
    {
        var profiles = new RedisProfileCache(database, feed, prefix);
        var batch = new List<PlayerProfile>(RebuildBatch);
        await foreach (var profile in source.ReadProfiles(cancellationToken).WithCancellation(cancellationToken).ConfigureAwait(false))
        {
            batch.Add(profile);
            if (batch.Count == RebuildBatch)
            {
                await profiles.FillAsync(batch).ConfigureAwait(false);
                batch.Clear();
            }
        }

        await profiles.FillAsync(batch).ConfigureAwait(false);
        logger.LogInformation("Redis profiles of {Statistic} filled from the database", statistic);
    }

    private async Task SetManyAsync(string statistic, IReadOnlyList<RankedScore> scores)
    {
        if (scores.Count == 0)
            return;
        var arguments = new RedisValue[(scores.Count * 3) + 1];
        for (var i = 0; i < scores.Count; i++)
        {
            arguments[i * 3] = scores[i].PlayerId;
            arguments[(i * 3) + 1] = Member(scores[i]);
            arguments[(i * 3) + 2] = scores[i].Value;
        }

        arguments[^1] = scores.Max(score => score.Reached);
        await ChangeAsync(SetScript,
            [Key(statistic, "ranks"), Key(statistic, "members"), VersionKeyOf(prefix), TopVersionKeyOf(prefix), Key(statistic, "generation")], arguments).ConfigureAwait(false);
    }

    private Task<RedisResult> ChangeAsync(string script, RedisKey[] keys, RedisValue[] arguments) => feed.ChangeAsync(database, script, keys, arguments);

    /// <summary>Whether the board holds a write newer than any the database has: read the board first, so that a write
    /// committed in between can only make the database look further ahead.</summary>
    private async Task<bool> AheadOfDatabaseAsync(string statistic, BoardSource source, CancellationToken cancellationToken)
    {
        var held = await database.StringGetAsync(Key(statistic, "generation")).ConfigureAwait(false);
        if (held.IsNull)
            return false;
        var stored = await source.Generation(cancellationToken).ConfigureAwait(false);
        if ((long)held <= stored)
            return false;
        logger.LogWarning("The Redis index of {Statistic} holds writes up to {Held} but the database only up to {Stored} (restored from a backup?); it is rebuilt from the database",
            statistic, (long)held, stored);
        return true;
    }

    private Task ResetAsync(string statistic) =>
        ChangeAsync(ResetScript,
            [Key(statistic, "dirty"), Key(statistic, "built"), Key(statistic, "ranks"), Key(statistic, "members"), Key(statistic, "generation")], []);

    private RedisKey[] PageKeys(string statistic) =>
        [Key(statistic, "ranks"), Key(statistic, "members"), RedisProfileCache.KeyOf(prefix), Key(statistic, "built"), VersionKeyOf(prefix), TopVersionKeyOf(prefix)];

    private RedisKey Key(string statistic, string part) => $"{prefix}:{statistic}:{part}";

    private static string Member(RankedScore score) =>
        string.Create(CultureInfo.InvariantCulture, $"{long.MaxValue - score.Reached:x16}{score.PlayerId}");

    private static RankedPage ToPage(RedisResult[] parts)
    {
        var flat = (RedisResult[])parts[3]!;
        var profiles = (RedisResult[])parts[4]!;
        var scores = new RankedScore[flat.Length / 2];
        var known = new Dictionary<long, PlayerProfile>(scores.Length);
        for (var i = 0; i < scores.Length; i++)
        {
            var member = flat[i * 2].ToString();
            var playerId = long.Parse(member.AsSpan(16), CultureInfo.InvariantCulture);
            var reached = long.MaxValue - long.Parse(member.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            scores[i] = new RankedScore(playerId, (int)(double)flat[(i * 2) + 1], reached);
            if (RedisProfileCache.Decode(playerId, (RedisValue)profiles[i]) is { } profile)
                known[playerId] = profile;
        }

        return new RankedPage((int)parts[2], scores, known);
    }

    /// <summary>A top page has player -1; an around window has start 0.</summary>
    private readonly record struct PageKey(string Statistic, long PlayerId, int Start, int Max);

    private sealed record CachedPage(string Version, RankedPage? Page, RedisChangeFeed.Stamp Stamp);
}
