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

    private const string RankScript =
        """
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if not member then return false end
        return { redis.call('ZREVRANK', KEYS[1], member), redis.call('ZCARD', KEYS[1]) }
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
                batch.Clear();
            }
        }

        await SetManyAsync(statistic, batch).ConfigureAwait(false);
        total += batch.Count;
        await database.StringSetAsync(builtKey, "1").ConfigureAwait(false);
        logger.LogInformation("Redis index of {Statistic} holds {Count} players", statistic, total);
    }

    public Task SetAsync(string statistic, RankedScore score) => SetManyAsync(statistic, [score]);

    public async Task<IReadOnlyList<RankedScore>> RangeAsync(string statistic, int start, int count)
    {
        var page = await database.SortedSetRangeByRankWithScoresAsync(Key(statistic, "ranks"), start, start + count - 1L, Order.Descending).ConfigureAwait(false);
        return Array.ConvertAll(page, Decode);
    }

    public async Task<(long Rank, long Count)?> RankAsync(string statistic, long playerId)
    {
        var result = await database.ScriptEvaluateAsync(RankScript, SetAndRankKeys(statistic), [playerId]).ConfigureAwait(false);
        if (result.IsNull)
            return null;
        var pair = (RedisResult[])result!;
        return ((long)pair[0], (long)pair[1]);
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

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

    private RedisKey[] SetAndRankKeys(string statistic) => [Key(statistic, "ranks"), Key(statistic, "members")];

    private RedisKey Key(string statistic, string part) => $"{prefix}:{statistic}:{part}";

    private static string Member(RankedScore score) =>
        string.Create(CultureInfo.InvariantCulture, $"{long.MaxValue - score.Reached:x16}{score.PlayerId}");

    private static RankedScore Decode(SortedSetEntry entry)
    {
        var member = entry.Element.ToString();
        var reached = long.MaxValue - long.Parse(member.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return new RankedScore(long.Parse(member.AsSpan(16), CultureInfo.InvariantCulture), (int)entry.Score, reached);
    }
}
