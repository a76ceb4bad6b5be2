/*
 * Keeps the ranks in Redis, where scripts do each write and each page read in one atomic step.
 * Writes, single or batched during a rebuild, go through one script that compares reached prefixes
 * and skips what is not newer. Reads run a page script that returns start, scores and profiles
 * together, which ToPage decodes. The layout of a member string is shared by the scripts, Member
 * and ToPage, so the three must change together.
 */
using System.Globalization;
using Lorvanta.Leaderboard.Storage;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>
/// The shared index: per statistic a Redis sorted set scored by value, whose members are
/// <c>{long.MaxValue - reached:x16}{playerId}</c> so that on equal values the earlier-reached member sorts first
/// in descending order, plus a hash from player to current member. Both change in one script, which keeps the
/// newer write when two instances report the same player out of order.
/// </summary>
internal sealed class RedisRankIndex : IRankIndex
{
    /// <summary>
    /// Scores per script call in a rebuild; each takes three arguments, so a full batch sends 3000.
    /// </summary>
    private const int RebuildBatch = 1000;

    // ARGV holds (player, member, value) triples. A smaller reached prefix is a newer write.
    private const string SetScript =
        """
        for i = 1, #ARGV, 3 do
          local current = redis.call('HGET', KEYS[2], ARGV[i])
          if not current or string.sub(ARGV[i + 1], 1, 16) < string.sub(current, 1, 16) then
            if current then redis.call('ZREM', KEYS[1], current) end
            redis.call('ZADD', KEYS[1], ARGV[i + 2], ARGV[i + 1])
            redis.call('HSET', KEYS[2], ARGV[i], ARGV[i + 1])
          end
        end
        return 0
        """;

    // One page with the players' profiles (members end in the player id after 16 characters), so a read is one round trip.
    private const string PageFunction =
        """
        local function page(start, max)
          local scores = redis.call('ZREVRANGE', KEYS[1], start, start + max - 1, 'WITHSCORES')
          local profiles = {}
          for i = 1, #scores, 2 do
            profiles[#profiles + 1] = redis.call('HGET', KEYS[3], string.sub(scores[i], 17)) or false
          end
          return { start, scores, profiles }
        end
        """;

    private const string RangeScript = PageFunction + "\nreturn page(tonumber(ARGV[1]), tonumber(ARGV[2]))";

    // The window start is PageRules.AroundStart, computed here so that rank and page come from one moment of the board.
    private const string AroundScript = PageFunction + "\n" +
        """
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if not member then return false end
        local rank = redis.call('ZREVRANK', KEYS[1], member)
        local max = tonumber(ARGV[2])
        local start = math.min(rank - math.floor((max - 1) / 2), redis.call('ZCARD', KEYS[1]) - max)
        return page(math.max(start, 0), max)
        """;

    private readonly IDatabase database;
    private readonly string prefix;
    private readonly ILogger logger;

    public RedisRankIndex(IDatabase database, string prefix, ILogger logger)
    {
        this.database = database;
        this.prefix = prefix;
        this.logger = logger;
    }

    /// <summary>
    /// Does nothing when the built marker exists. The marker is written last, so a rebuild that
    /// stops halfway runs again at the next call; scores already stored are skipped by the script
    /// because their prefixes are equal.
    /// </summary>
    public async Task EnsureBuiltAsync(string statistic, Func<IAsyncEnumerable<RankedScore>> readAll, CancellationToken cancellationToken)
    {
        var builtKey = Key(statistic, "built");
        if (await database.KeyExistsAsync(builtKey).ConfigureAwait(false))
            return;

        logger.LogInformation("Rebuilding the Redis index of {Statistic} from the database", statistic);
        var batch = new List<RankedScore>(RebuildBatch);
        var total = 0;
        await foreach (var score in readAll().WithCancellation(cancellationToken).ConfigureAwait(false))
        {
            batch.Add(score);
            if (batch.Count == RebuildBatch)
            {
                await SetManyAsync(statistic, batch).ConfigureAwait(false);
                total += batch.Count;
                // The list can be reused because SetManyAsync has copied its scores into the
                // argument array.
                batch.Clear();
            }
        }

        // Sends the remainder below a full batch; an empty one returns without a call.
        await SetManyAsync(statistic, batch).ConfigureAwait(false);
        total += batch.Count;
        await database.StringSetAsync(builtKey, "1").ConfigureAwait(false);
        logger.LogInformation("Redis index of {Statistic} holds {Count} players", statistic, total);
    }

    public Task SetAsync(string statistic, RankedScore score) => SetManyAsync(statistic, [score]);

    /// <summary>
    /// The range script always returns a page, even an empty one, so the result is never null here.
    /// </summary>
    public async Task<RankedPage> RangeAsync(string statistic, int start, int count) =>
        ToPage(await database.ScriptEvaluateAsync(RangeScript, PageKeys(statistic), [start, count]).ConfigureAwait(false))!;

    /// <summary>
    /// The script returns false for a player without a member, which arrives as null. Otherwise the
    /// window is centred and then kept on the board: rank 10 of 12 players with max 5 gives min(10
    /// - 2, 12 - 5) = 7, so positions 7 to 11; rank 1 gives -1, raised to 0.
    /// </summary>
    public async Task<RankedPage?> AroundAsync(string statistic, long playerId, int max) =>
        ToPage(await database.ScriptEvaluateAsync(AroundScript, PageKeys(statistic), [playerId, max]).ConfigureAwait(false));

    /// <summary>
    /// The database handle was passed in, and closing its connection is left to whoever holds it.
    /// </summary>
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// Lays the scores out as the player, member, value triples the script steps through; the order
    /// within a triple matters.
    /// </summary>
    private Task SetManyAsync(string statistic, IReadOnlyList<RankedScore> scores)
    {
        if (scores.Count == 0)
            return Task.CompletedTask;
        var arguments = new RedisValue[scores.Count * 3];
        for (var i = 0; i < scores.Count; i++)
        {
            arguments[i * 3] = scores[i].PlayerId;
            arguments[(i * 3) + 1] = Member(scores[i]);
            arguments[(i * 3) + 2] = scores[i].Value;
        }

        return database.ScriptEvaluateAsync(SetScript, SetAndRankKeys(statistic), arguments);
    }

    /// <summary>
    /// The order is fixed by the scripts: KEYS[1] is the sorted set, KEYS[2] the hash from player
    /// to member.
    /// </summary>
    private RedisKey[] SetAndRankKeys(string statistic) => [Key(statistic, "ranks"), Key(statistic, "members")];

    /// <summary>
    /// KEYS[3] is the profile hash, whose key is made from the prefix alone, so all statistics
    /// share it.
    /// </summary>
    private RedisKey[] PageKeys(string statistic) => [Key(statistic, "ranks"), Key(statistic, "members"), RedisProfileCache.KeyOf(prefix)];

    private RedisKey Key(string statistic, string part) => $"{prefix}:{statistic}:{part}";

    /// <summary>
    /// Reached 1 of player 42 gives 7ffffffffffffffe42, and reached 2 starts with 7ffffffffffffffd.
    /// The fixed width of 16 digits makes text order agree with number order, and lets the player
    /// id be cut off at a known place.
    /// </summary>
    private static string Member(RankedScore score) =>
        string.Create(CultureInfo.InvariantCulture, $"{long.MaxValue - score.Reached:x16}{score.PlayerId}");

    /// <summary>
    /// Undoes Member: the first 16 characters give the reached number, the rest the player id. Null
    /// passes through as a player with no value.
    /// </summary>
    private static RankedPage? ToPage(RedisResult result)
    {
        if (result.IsNull)
            return null;
        var parts = (RedisResult[])result!;
        var flat = (RedisResult[])parts[1]!;
        var profiles = (RedisResult[])parts[2]!;
        // Members and scores alternate in the reply, so four elements are two scores; the profiles
        // have one element per score.
        var scores = new RankedScore[flat.Length / 2];
        var known = new Dictionary<long, PlayerProfile>(scores.Length);
        for (var i = 0; i < scores.Length; i++)
        {
            var member = flat[i * 2].ToString();
            var playerId = long.Parse(member.AsSpan(16), CultureInfo.InvariantCulture);
            var reached = long.MaxValue - long.Parse(member.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            // Redis keeps scores as doubles, which hold every int exactly, so the cast loses
            // nothing.
            scores[i] = new RankedScore(playerId, (int)(double)flat[(i * 2) + 1], reached);
            // Players whose profile does not decode are left out of the dictionary but stay in the
            // scores, so callers must expect missing ids.
            if (RedisProfileCache.Decode(playerId, (RedisValue)profiles[i]) is { } profile)
                known[playerId] = profile;
        }

        // The start comes from the script, since for a window around a player only the script
        // knows it.
        return new RankedPage((int)parts[0], scores, known);
    }
}
