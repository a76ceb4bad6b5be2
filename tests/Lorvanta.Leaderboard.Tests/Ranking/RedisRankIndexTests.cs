/*
 * Runs two rank indexes over one board on a real Redis and checks what the reader answers after
 * the writer, or something behind both, changed the board. Pair builds the board: two feed
 * instances under one prefix, an index on each, and a source that serves made-up players from
 * arrays. A typical test reads a page so that the reader keeps it, writes through the other index,
 * calls CatchUpAsync on the reader and reads again. Catching up before the read is what ties an
 * acknowledged write to the next answer. The last tests send competing writes for one player and
 * check that the highest reached number wins.
 */
using System.Globalization;
using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Storage;
using Lorvanta.Leaderboard.Telemetry;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Tests.Ranking;

/// <summary>Two instances' indexes of one board on a real Redis: pages kept in the process, writes gathered into one
/// script, and what either instance acknowledged showing at once in the other.</summary>
public sealed class RedisRankIndexTests
{
    /// <summary>
    /// The same statistic in each test; the prefix made by Pair keeps their keys apart.
    /// </summary>
    private const string Statistic = "PokerVaduvo";

    [SkippableFact]
    public async Task AKeptPageIsAnsweredFromTheProcessWhileTheFeedHearsAndCheckedWithRedisWhenItDoesNot()
    {
        await using var pair = await Pair.OpenAsync(players: 5);
        // This first read also puts the page into the reader's process, where the following reads
        // find it.
        Assert.Equal("p0", (await pair.Reader.RangeAsync(Statistic, 0, 3)).Profiles[0].DisplayName);

        // A change behind the scripts' back (nothing published): a read that asked Redis would see it, one that answers
        // from the process does not.
        await pair.RenameBehindTheBoardsBackAsync(0, "renamed");
        // The rename moved the version counters as well, so a read that compared them with Redis
        // would have dropped the kept page. The old name shows that none was made.
        Assert.Equal("p0", (await pair.Reader.RangeAsync(Statistic, 0, 3)).Profiles[0].DisplayName);

        await pair.ReaderRedis.KillSubscriptionAsync();
        await FeedInstance.UntilAsync(() => !pair.ReaderRedis.Feed.Live, "the reader to notice its lost subscription");
        // Without its feed the reader compares the kept page with Redis, finds it outdated and
        // fetches the new name.
        Assert.Equal("renamed", (await pair.Reader.RangeAsync(Statistic, 0, 3)).Profiles[0].DisplayName);
        await FeedInstance.UntilAsync(() => pair.ReaderRedis.Feed.Live, "the reader to hear the board again");
        // The page kept before the loss must not come back once the feed is live again.
        Assert.Equal("renamed", (await pair.Reader.RangeAsync(Statistic, 0, 3)).Profiles[0].DisplayName);
    }

    [SkippableFact]
    public async Task EveryWriteAcknowledgedByOneInstanceShowsInTheOthersNextRead()
    {
        await using var pair = await Pair.OpenAsync(players: 20);
        for (var round = 0; round < 40; round++)
        {
            // Both windows are read before the write so that the reader holds kept copies which
            // could wrongly be served afterwards.
            var top = await pair.Reader.RangeAsync(Statistic, 0, 3);
            var around = await pair.Reader.AroundAsync(Statistic, 19, 1);
            // Players 19 and 10 take the lead in turn: the top page and the window around player 19 move every round.
            var climber = round % 2 == 0 ? 19 : 10;
            // In round 0 player 19 gets 1000 and goes from place 19 to 0; in round 1 player 10
            // gets 1001 and pushes 19 to place 1. From then on 19 swaps between places 0 and 1.
            await pair.Writer.SetAsync(Statistic, new RankedScore(climber, 1000 + round, pair.NextReached()));
            // Waits for the writer's notes; without it the read could still be answered from the
            // kept page.
            await pair.Reader.CatchUpAsync();

            var after = await pair.Reader.RangeAsync(Statistic, 0, 3);
            Assert.Equal(((long)climber, 1000 + round), (after.Scores[0].PlayerId, after.Scores[0].Value));
            Assert.NotEqual(top.Scores.Select(s => (s.PlayerId, s.Value)), after.Scores.Select(s => (s.PlayerId, s.Value)));
            Assert.NotEqual(around!.Start, (await pair.Reader.AroundAsync(Statistic, 19, 1))!.Start);
        }
    }

    [SkippableFact]
    public async Task AReadOnAnInstanceBehindItsNotesWaitsForThemRatherThanAnswerAKeptPage()
    {
        await using var pair = await Pair.OpenAsync(players: 5);
        await pair.Reader.CatchUpAsync();
        Assert.Equal(0, (await pair.Reader.RangeAsync(Statistic, 0, 3)).Scores[0].PlayerId);
        using var gate = new ManualResetEventSlim();
        // The reader's handling of notes stops at a revocation it hears, until the gate opens; the writer goes on.
        pair.ReaderRedis.Feed.Revoked += _ => gate.Wait(TimeSpan.FromSeconds(30));
        // Changes no score. Its note blocks the reader's handler, so the note of the next write
        // has to queue behind it.
        await pair.WriterRedis.ChangeAsync(RedisChangeFeed.Announce + "return announce('r99')");
        // Returns although the reader is stuck, and lifts player 4 from the last place to the
        // first.
        await pair.Writer.SetAsync(Statistic, new RankedScore(4, 1000, pair.NextReached()));

        // Runs beside the test, which has to look at it unfinished and then open the gate.
        var reading = Task.Run(async () =>
        {
            await pair.Reader.CatchUpAsync();
            return await pair.Reader.RangeAsync(Statistic, 0, 3);
        });
        // Gives a read that wrongly used the kept page time to finish. A read that waits cannot
        // finish before the gate opens, so the delay does not make the test flaky.
        await Task.Delay(100);
        Assert.False(reading.IsCompleted);
        gate.Set();

        // Awaiting the same task twice gives the same page; it does not read again.
        Assert.Equal((4L, 1000), ((await reading).Scores[0].PlayerId, (await reading).Scores[0].Value));
    }

    [SkippableFact]
    public async Task ConcurrentWritesGoTogetherAndKeepTheNewerOfEachPlayer()
    {
        await using var pair = await Pair.OpenAsync(players: 0);
        // Each player written four times at once; the newest (highest reached number) is the one of the lowest value,
        // so neither the highest value nor the last to arrive may win.
        var writes = new List<RankedScore>();
        for (var player = 1; player <= 200; player++)
        {
            // For player 1 this gives value 13 with reached number 12, then 11 with 14, 14 with 11
            // and 12 with 13. The winner is 11, which is neither the highest value nor the last
            // one sent.
            foreach (var step in new[] { 3, 1, 4, 2 })
                writes.Add(new RankedScore(player, (player * 10) + step, (player * 10) + 5 - step));
        }

        // 800 writes start from pool threads, so they overlap and arrive in no fixed order.
        await Task.WhenAll(writes.Select(score => Task.Run(() => pair.Writer.SetAsync(Statistic, score))));
        await pair.Reader.CatchUpAsync();

        var page = await pair.Reader.RangeAsync(Statistic, 0, 100);
        // The top 100 of 200 players are 200 down to 101, each with step 1: player 200 has 2001,
        // player 199 has 1991.
        var expected = Enumerable.Range(101, 100).Reverse().Select(player => ((long)player, (player * 10) + 1)).ToArray();
        Assert.Equal(expected, page.Scores.Select(s => (s.PlayerId, s.Value)));
        // Four writes for a player must count as one ranked player.
        Assert.Equal(200L, pair.Reader.RankedCount(Statistic));
    }

    [SkippableFact]
    public async Task AnOlderWriteArrivingWithANewerOneIsIgnoredWhicheverComesFirst()
    {
        await using var pair = await Pair.OpenAsync(players: 0);
        // Started together so that they can travel in one script. For player 7 the newer write
        // (50, reached 2) goes first and the older, higher one (90, reached 1) second.
        await Task.WhenAll(
            pair.Writer.SetAsync(Statistic, new RankedScore(7, 50, 2)),
            pair.Writer.SetAsync(Statistic, new RankedScore(7, 90, 1)),
            pair.Writer.SetAsync(Statistic, new RankedScore(8, 60, 3)));
        await pair.Reader.CatchUpAsync();

        var page = await pair.Reader.RangeAsync(Statistic, 0, 10);
        // Had 90 won, player 7 would stand ahead of player 8, so the order alone would give it
        // away.
        Assert.Equal([(8L, 60), (7L, 50)], page.Scores.Select(s => (s.PlayerId, s.Value)));
    }

    /// <summary>A writer's and a reader's index over one board of players p0..p(n-1), player i at place i.</summary>
    private sealed class Pair : IAsyncDisposable
    {
        private readonly string prefix;
        private readonly FeedInstance writerRedis;
        /// <summary>
        /// The last reached number handed out. It starts at the number of players, as the seeded
        /// scores use 1 up to that.
        /// </summary>
        private long reached;

        private Pair(string prefix, FeedInstance writerRedis, FeedInstance readerRedis, RedisRankIndex writer, RedisRankIndex reader, long reached)
        {
            this.prefix = prefix;
            this.writerRedis = writerRedis;
            ReaderRedis = readerRedis;
            Writer = writer;
            Reader = reader;
            this.reached = reached;
        }

        public RedisRankIndex Writer { get; }

        public RedisRankIndex Reader { get; }

        public FeedInstance ReaderRedis { get; }

        public FeedInstance WriterRedis => writerRedis;

        public static async Task<Pair> OpenAsync(int players)
        {
            TestBoards.Skip(TestBoards.PostgresRedis);
            var prefix = "index" + Guid.NewGuid().ToString("N");
            // With 5 players, p0 has 100 and reached number 1, p4 has 96 and 5. No two values are
            // equal, so each place is certain.
            var scores = Enumerable.Range(0, players).Select(i => new RankedScore(i, 100 - i, i + 1)).ToArray();
            var profiles = scores.Select(score => new PlayerProfile(score.PlayerId, "p" + score.PlayerId.ToString(CultureInfo.InvariantCulture), null)).ToArray();
            // Answers from the arrays above: the scores, their count, the profiles, and the scores
            // of the players asked for.
            var source = new BoardSource(_ => scores.ToAsyncEnumerable(), _ => Task.FromResult((long)players), _ => profiles.ToAsyncEnumerable(),
                (ids, _) => Task.FromResult<IReadOnlyList<RankedScore>>([.. scores.Where(score => ids.Contains(score.PlayerId))]));
            var writerRedis = await FeedInstance.OpenAsync(prefix);
            var readerRedis = await FeedInstance.OpenAsync(prefix);
            var writer = new RedisRankIndex(writerRedis.Database, writerRedis.Feed, prefix, NullLogger.Instance, new BoardMetrics());
            var reader = new RedisRankIndex(readerRedis.Database, readerRedis.Feed, prefix, NullLogger.Instance, new BoardMetrics());
            await writer.EnsureBuiltAsync(Statistic, source, CancellationToken.None);
            await reader.EnsureBuiltAsync(Statistic, source, CancellationToken.None);
            // Comes last, so that a test's first read already happens with both feeds hearing and
            // its page can be kept.
            await FeedInstance.AllLiveAsync(writerRedis, readerRedis);
            return new Pair(prefix, writerRedis, readerRedis, writer, reader, players);
        }

        /// <summary>
        /// Safe for concurrent callers and higher than each number before it, so a write that uses
        /// it counts as newer. With 5 players the first result is 6.
        /// </summary>
        public long NextReached() => Interlocked.Increment(ref reached);

        public async Task RenameBehindTheBoardsBackAsync(long playerId, string name)
        {
            var database = writerRedis.Database;
            // The name goes after a line break, the form in which the index reads it back.
            await database.HashSetAsync(prefix + ":profiles", playerId, "\n" + name);
            // Both counters move so that a reader comparing versions notices the change, yet
            // nothing is published, so a live feed hears nothing of it.
            await database.StringIncrementAsync(RedisRankIndex.TopVersionKeyOf(prefix));
            await database.StringIncrementAsync(RedisRankIndex.VersionKeyOf(prefix));
        }

        public async ValueTask DisposeAsync()
        {
            // The indexes go before the feeds and connections they were given.
            await Writer.DisposeAsync();
            await Reader.DisposeAsync();
            await writerRedis.DisposeAsync();
            await ReaderRedis.DisposeAsync();
        }
    }
}
