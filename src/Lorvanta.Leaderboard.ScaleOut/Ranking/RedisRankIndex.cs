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
    private const int RebuildBatch = 2000;
    private const int MaxWriteBatch = 500;
    private const int MaxWritesOnTheirWay = 4;
    private const int MaxCachedPages = 100_000;
    private static readonly TimeSpan RebuildLease = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan MendRetry = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan BuildPoll = TimeSpan.FromMilliseconds(200);

    /// <summary>Writes made during a rebuild are merged into the fresh keys this many at a time, so that no one script
    /// holds Redis up for long however many came in.</summary>
    private const int MergeChunk = 5000;

    // A live member written during a rebuild goes into the fresh keys unless the load brought a newer one for its player
    // (a member starts with its reached prefix, and the smaller one is the newer write, as in the set script).
    private const string MergeLiveMember =
        """
        local function merge_live_member(player, member, live_ranks, fresh_ranks, fresh_members)
          local loaded = redis.call('HGET', fresh_members, player)
          if not loaded or string.sub(member, 1, 16) < string.sub(loaded, 1, 16) then
            if loaded then redis.call('ZREM', fresh_ranks, loaded) end
            local score = redis.call('ZSCORE', live_ranks, member)
            if score then redis.call('ZADD', fresh_ranks, score, member) end
            redis.call('HSET', fresh_members, player, member)
          end
        end

        """;

    // KEYS: live ranks, live members, fresh ranks, fresh members. ARGV: how many to move. Moves that many of the writes
    // (and removals) made during the rebuild from the live keys into the fresh ones, the newer winning as in the set
    // script; answers how many are left. A write arriving after its player was moved is merged by a later round.
    private const string MergeScript = MergeLiveMember +
        """
        local live = redis.call('HRANDFIELD', KEYS[2], ARGV[1], 'WITHVALUES')
        for i = 1, #live, 2 do
          local player, member = live[i], live[i + 1]
          merge_live_member(player, member, KEYS[1], KEYS[3], KEYS[4])
          redis.call('ZREM', KEYS[1], member)
          redis.call('HDEL', KEYS[2], player)
        end
        return redis.call('HLEN', KEYS[2])
        """;

    /// <summary>More players than this to mend one by one, and the board is rebuilt instead.</summary>
    private const int MaxMending = 10_000;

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
    // trip; the version and the number of the last change come from the same moment of the board (a replica's answer
    // is taken only when that number shows it has caught up). An unbuilt board answers { 0 }. Reads only, so that a
    // replica can run it.
    private const string PageFunction =
        """
        if redis.call('EXISTS', KEYS[4]) == 0 then return { 0 } end
        local version = redis.call('GET', KEYS[ARGV[3] == 'top' and 6 or 5]) or ''
        local number = redis.call('GET', KEYS[7]) or '0'
        local function page(start, max)
          local scores = redis.call('ZREVRANGE', KEYS[1], start, start + max - 1, 'WITHSCORES')
          local ids = {}
          for i = 1, #scores, 2 do
            ids[#ids + 1] = string.sub(scores[i], 17)
          end
          local profiles = #ids > 0 and redis.call('HMGET', KEYS[3], unpack(ids)) or {}
          return { 1, version, start, scores, profiles, number }
        end
        """;

    private const string RangeScript = PageFunction + "\nreturn page(tonumber(ARGV[1]), tonumber(ARGV[2]))";

    // The window start is PageRules.AroundStart, computed here so that rank and page come from one moment of the board.
    // A player without a value answers { 2, version, number }.
    private const string AroundScript = PageFunction + "\n" +
        """
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if not member then return { 2, version, number } end
        local rank = redis.call('ZREVRANK', KEYS[1], member)
        if not rank then return { 2, version, number } end
        local max = tonumber(ARGV[2])
        local start = math.min(rank - math.floor((max - 1) / 2), redis.call('ZCARD', KEYS[1]) - max)
        return page(math.max(start, 0), max)
        """;

    // A board that is built, dropped or marked for a rebuild changes every page: every instance hears of it.
    private static readonly string DirtyScript = RedisChangeFeed.Announce + $"redis.call('INCR', KEYS[1]) redis.call('DEL', KEYS[2]) return announce('{RedisChangeFeed.EverythingKind}')";

    // A board ahead of its database is dropped whole: replaying over it would keep the writes the database lost.
    private static readonly string ResetScript = RedisChangeFeed.Announce +
        $"redis.call('INCR', KEYS[1]) redis.call('DEL', KEYS[2], KEYS[3], KEYS[4], KEYS[5]) return announce('{RedisChangeFeed.EverythingKind}')";

    // Answers -1 when a missed write was reported meanwhile. Else the writes (and removals) that reached the live keys
    // while the board was loaded into the fresh ones are merged into them, newer first as in the set script, and the
    // fresh keys take the live ones' place. KEYS: dirty, version, top version, built, ranks, members, generation, fresh
    // ranks, fresh members. ARGV: the dirty mark read before the load, two fresh versions, the load's highest reached.
    private static readonly string FinishScript = RedisChangeFeed.Announce + MergeLiveMember +
        $$"""
        if (redis.call('GET', KEYS[1]) or '') ~= ARGV[1] then return -1 end
        local live = redis.call('HGETALL', KEYS[6])
        for i = 1, #live, 2 do
          merge_live_member(live[i], live[i + 1], KEYS[5], KEYS[8], KEYS[9])
        end
        redis.call('DEL', KEYS[5], KEYS[6])
        if redis.call('EXISTS', KEYS[8]) == 1 then redis.call('RENAME', KEYS[8], KEYS[5]) redis.call('PERSIST', KEYS[5]) end
        if redis.call('EXISTS', KEYS[9]) == 1 then redis.call('RENAME', KEYS[9], KEYS[6]) redis.call('PERSIST', KEYS[6]) end
        if tonumber(ARGV[4]) > tonumber(redis.call('GET', KEYS[7]) or '0') then redis.call('SET', KEYS[7], ARGV[4]) end
        redis.call('SET', KEYS[2], ARGV[2])
        redis.call('SET', KEYS[3], ARGV[3])
        redis.call('SET', KEYS[4], '1')
        return announce('{{RedisChangeFeed.EverythingKind}}')
        """;

    private const int MaxRebuildAttempts = 5;

    private readonly IDatabase database;
    private readonly IDatabase? replicas;
    private readonly RedisChangeFeed feed;
    private readonly string prefix;
    private readonly ILogger logger;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, CoalescedSets> writes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BoardSource> sources = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<PageKey, CachedPage> pages = new();
    // Per statistic, how many writes this instance has seen miss Redis since it last told Redis to rebuild.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> suspect = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> rebuilds = new(StringComparer.Ordinal);
    // Players whose write may have reached the database without Redis, with the mark of their latest such write.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Statistic, long PlayerId), long> mending = new();
    private readonly CancellationTokenSource closing = new();
    private long mendMarks;
    private int mendingNow;
    private int disposed;
    private readonly BoardMetrics metrics;

    public RedisRankIndex(IDatabase database, RedisChangeFeed feed, string prefix, ILogger logger, BoardMetrics metrics, IDatabase? replicas = null)
    {
        this.metrics = metrics;
        this.database = database;
        this.replicas = replicas;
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
            await BuildOnceAsync(statistic, source, "missing", cancellationToken).ConfigureAwait(false);
        }
        else if (await AheadOfDatabaseAsync(statistic, source, cancellationToken).ConfigureAwait(false))
        {
            await ResetAsync(statistic).ConfigureAwait(false);
            await BuildOnceAsync(statistic, source, "restore", cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Builds the board under the rebuild lease, or waits for the instance that holds it to finish: instances
    /// that start together build it once, not each over the others.</summary>
    private async Task BuildOnceAsync(string statistic, BoardSource source, string cause, CancellationToken cancellationToken)
    {
        var lease = Key(statistic, "rebuilding");
        var built = Key(statistic, "built");
        while (true)
        {
            if (await database.StringSetAsync(lease, "1", RebuildLease, When.NotExists).ConfigureAwait(false))
            {
                try
                {
                    if (!await database.KeyExistsAsync(built).ConfigureAwait(false))
                        await RebuildAsync(statistic, source, cause, cancellationToken).ConfigureAwait(false);
                }
                finally
                {
                    await database.KeyDeleteAsync(lease).ConfigureAwait(false);
                }

                return;
            }

            await Task.Delay(BuildPoll, cancellationToken).ConfigureAwait(false);
            if (await database.KeyExistsAsync(built).ConfigureAwait(false))
                return;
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
            // The database holds the write but the caller hears "unavailable": no read need show it, and this player
            // alone is mended from the database once Redis answers, rather than the whole board rebuilt.
            MarkSuspect(statistic, score.PlayerId);
            throw new IndexUnavailableException("The rank index cannot be reached.", exception);
        }
    }

    public void MarkSuspect(string statistic, long playerId)
    {
        if (mending.Count >= MaxMending)
        {
            // Too many to mend one by one: the board is rebuilt instead.
            MarkSuspect(statistic);
            return;
        }

        if (mending.IsEmpty)
            logger.LogWarning("A write of {Statistic} may have reached the database without Redis; its player is mended from the database once both answer", statistic);
        mending[(statistic, playerId)] = Interlocked.Increment(ref mendMarks);
        StartMending();
    }

    public Task CatchUpAsync() => feed.CatchUpAsync();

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

    private void StartMending()
    {
        if (Interlocked.CompareExchange(ref mendingNow, 1, 0) == 0)
            _ = Task.Run(MendAsync);
    }

    /// <summary>Takes the stored best of every player whose write may have missed Redis from the database into the index,
    /// trying again every <see cref="MendRetry"/> while either is away. A player marked again while its best was on its
    /// way stays marked for the next round.</summary>
    private async Task MendAsync()
    {
        try
        {
            while (!mending.IsEmpty && !closing.IsCancellationRequested)
            {
                var round = mending.ToArray();
                try
                {
                    foreach (var group in round.GroupBy(entry => entry.Key.Statistic, StringComparer.Ordinal))
                    {
                        if (!sources.TryGetValue(group.Key, out var source))
                            continue;
                        foreach (var chunk in group.Chunk(MaxWriteBatch))
                        {
                            var scores = await source.ReadPlayers([.. chunk.Select(entry => entry.Key.PlayerId)], closing.Token).ConfigureAwait(false);
                            await SetManyAsync(group.Key, scores).ConfigureAwait(false);
                            foreach (var entry in chunk)
                                mending.TryRemove(entry);
                        }
                    }
                }
                catch (Exception exception) when (IsOutage(exception) || exception is System.Data.Common.DbException or TimeoutException)
                {
                    await Task.Delay(MendRetry, closing.Token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Closing: a value still to mend is mended by the player's next write, or by the next rebuild.
        }
        finally
        {
            Volatile.Write(ref mendingNow, 0);
            if (!mending.IsEmpty && !closing.IsCancellationRequested)
                StartMending();
        }
    }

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
        var heardUpTo = feed.HeardUpTo;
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

            var result = await FromReplicaAsync(script, PageKeys(key.Statistic), arguments, stamp, heardUpTo).ConfigureAwait(false)
                ?? (RedisResult[])(await database.ScriptEvaluateAsync(script, PageKeys(key.Statistic), arguments).ConfigureAwait(false))!;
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

    /// <summary>The page from a replica, when there is one, the feed hears the board, and the replica has applied every
    /// change this instance had heard of when the read began (so every change acknowledged before it, once caught up);
    /// else null, and the primary answers. A replica that is down or hangs is passed over the same way.</summary>
    private async Task<RedisResult[]?> FromReplicaAsync(string script, RedisKey[] keys, RedisValue[] arguments, RedisChangeFeed.Stamp stamp, long heardUpTo)
    {
        if (replicas is null || stamp.Epoch == 0)
            return null;
        try
        {
            var answer = (RedisResult[])(await replicas.ScriptEvaluateReadOnlyAsync(script, keys, arguments, CommandFlags.DemandReplica).ConfigureAwait(false))!;
            if ((int)answer[0] == 0 || (long)answer[^1] < heardUpTo)
                return null;
            return answer;
        }
        catch (Exception exception) when (IsOutage(exception))
        {
            return null;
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
            var fresh = Guid.NewGuid().ToString("N");
            RedisKey freshRanks = Key(statistic, "ranks:" + fresh), freshMembers = Key(statistic, "members:" + fresh);
            try
            {
                var (total, highest) = await ReplayAsync(statistic, source, freshRanks, freshMembers, cancellationToken).ConfigureAwait(false);
                // The finish script merges the last few itself.
                RedisKey[] merging = [Key(statistic, "ranks"), Key(statistic, "members"), freshRanks, freshMembers];
                long left;
                do
                {
                    left = (long)await database.ScriptEvaluateAsync(MergeScript, merging, [MergeChunk]).ConfigureAwait(false);
                }
                while (left > MergeChunk);

                // A fresh random version, so that no page kept from before a Redis restart can match a counter that began
                // again; the board counts as built only if no instance reported a missed write while the replay ran.
                var finished = await ChangeAsync(FinishScript,
                    [Key(statistic, "dirty"), VersionKeyOf(prefix), TopVersionKeyOf(prefix), Key(statistic, "built"), Key(statistic, "ranks"), Key(statistic, "members"),
                        Key(statistic, "generation"), freshRanks, freshMembers],
                    [dirty.IsNull ? "" : dirty, Random.Shared.NextInt64(1L << 40, 1L << 52), Random.Shared.NextInt64(1L << 40, 1L << 52), highest]).ConfigureAwait(false);
                if (RedisChangeFeed.Changed(finished))
                {
                    logger.LogInformation("Redis index of {Statistic} holds {Count} players, rebuilt in {Seconds:F2} s", statistic, total, took.Elapsed.TotalSeconds);
                    metrics.IndexRebuilt(cause, took.Elapsed);
                    return;
                }
            }
            finally
            {
                await database.KeyDeleteAsync([freshRanks, freshMembers]).ConfigureAwait(false);
            }
        }

        throw new IndexUnavailableException("Writes kept missing Redis while the index was rebuilt.", null);
    }

    /// <summary>Loads every ranked value into fresh keys (plain commands, many on their way at once) and every profile into
    /// the shared hash, both at the same time; the finish script then merges the writes made meanwhile and moves the fresh
    /// keys in place. Answers how many players were loaded and the highest reached number among them.</summary>
    private async Task<(int Total, long Highest)> ReplayAsync(string statistic, BoardSource source, RedisKey freshRanks, RedisKey freshMembers, CancellationToken cancellationToken)
    {
        logger.LogInformation("Rebuilding the Redis index of {Statistic} from the database", statistic);
        // Profiles may have missed a change as well; they are filled again beside the ranks.
        // A removal Redis missed must not survive the replay either, so the board starts empty.
        await database.KeyDeleteAsync([RedisProfileCache.KeyOf(prefix), Key(statistic, "ranks"), Key(statistic, "members")]).ConfigureAwait(false);
        var profiles = ReplayProfilesAsync(source, cancellationToken);
        var sending = new LoadPipeline();
        var ranks = new List<SortedSetEntry>(RebuildBatch);
        var members = new List<HashEntry>(RebuildBatch);
        var total = 0;
        var highest = 0L;
        await foreach (var score in source.ReadAll(cancellationToken).WithCancellation(cancellationToken).ConfigureAwait(false))
        {
            var member = Member(score);
            ranks.Add(new SortedSetEntry(member, score.Value));
            members.Add(new HashEntry(score.PlayerId, member));
            highest = Math.Max(highest, score.Reached);
            if (ranks.Count == RebuildBatch)
            {
                await sending.AddAsync(LoadAsync(freshRanks, freshMembers, ranks, members, first: total == 0)).ConfigureAwait(false);
                total += ranks.Count;
                ranks = new List<SortedSetEntry>(RebuildBatch);
                members = new List<HashEntry>(RebuildBatch);
            }
        }

        if (ranks.Count > 0)
            await sending.AddAsync(LoadAsync(freshRanks, freshMembers, ranks, members, first: total == 0)).ConfigureAwait(false);
        await sending.DrainAsync().ConfigureAwait(false);
        await profiles.ConfigureAwait(false);
        return (total + ranks.Count, highest);
    }

    private async Task LoadAsync(RedisKey freshRanks, RedisKey freshMembers, List<SortedSetEntry> ranks, List<HashEntry> members, bool first)
    {
        var adding = database.SortedSetAddAsync(freshRanks, [.. ranks]);
        var mapping = database.HashSetAsync(freshMembers, [.. members]);
        await Task.WhenAll(adding, mapping).ConfigureAwait(false);
        // The fresh keys of a rebuild that dies on the way do not stay behind.
        if (first)
            await Task.WhenAll(database.KeyExpireAsync(freshRanks, RebuildLease), database.KeyExpireAsync(freshMembers, RebuildLease)).ConfigureAwait(false);
    }

    /// <summary>Fills the profiles of every ranked player, so that no page needs the database for its names.</summary>
    private async Task ReplayProfilesAsync(BoardSource source, CancellationToken cancellationToken)
    {
        var profiles = new RedisProfileCache(database, feed, prefix);
        var sending = new LoadPipeline();
        var batch = new List<PlayerProfile>(RebuildBatch);
        await foreach (var profile in source.ReadProfiles(cancellationToken).WithCancellation(cancellationToken).ConfigureAwait(false))
        {
            batch.Add(profile);
            if (batch.Count == RebuildBatch)
            {
                await sending.AddAsync(profiles.FillAsync(batch)).ConfigureAwait(false);
                batch = new List<PlayerProfile>(RebuildBatch);
            }
        }

        await sending.AddAsync(profiles.FillAsync(batch)).ConfigureAwait(false);
        await sending.DrainAsync().ConfigureAwait(false);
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
        [Key(statistic, "ranks"), Key(statistic, "members"), RedisProfileCache.KeyOf(prefix), Key(statistic, "built"), VersionKeyOf(prefix), TopVersionKeyOf(prefix),
            RedisChangeFeed.CounterKeyOf(prefix)];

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
