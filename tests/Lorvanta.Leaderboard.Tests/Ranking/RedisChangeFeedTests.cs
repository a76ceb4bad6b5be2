/*
 * Checks on a real Redis how one instance of a board learns what another changed. A test takes
 * stamps from a feed with Take, runs a change script through ChangeAsync, waits in CatchUpAsync
 * and then asks StillCurrent whether pages read under those stamps may still be served. That order
 * matters: feeds must be live before a stamp is taken, and the stamp must be older than the write,
 * or the answer proves nothing. The later tests disturb the feed itself with a blocked handler, a
 * lost subscription, a paused server or foreign subscribers. NewPrefix keeps the tests apart on
 * the shared Redis.
 */
using Lorvanta.Leaderboard.Ranking;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Tests.Ranking;

/// <summary>Instances of one board on one real Redis, each with its own connection, hearing each other's changes.</summary>
public sealed class RedisChangeFeedTests
{
    // What the board's change scripts do last: publish the note with its kind.
    private const string BelowTopChange = RedisChangeFeed.Announce + "return announce('a')";
    /// <summary>
    /// Kind 't' makes both sorts of stamp stale, while 'a' leaves those taken with top: true
    /// current.
    /// </summary>
    private const string EverythingChange = RedisChangeFeed.Announce + "return announce('t')";
    /// <summary>
    /// Returns 0 without publishing, which ChangeAsync hands back as the number of a write that
    /// changed nothing.
    /// </summary>
    private const string NoChange = "return 0";

    [SkippableFact]
    public async Task EveryInstanceThatCatchesUpAfterAWriteReturnedHasHeardIt()
    {
        var prefix = NewPrefix();
        await using var writer = await FeedInstance.OpenAsync(prefix);
        await using var reader = await FeedInstance.OpenAsync(prefix);
        await using var third = await FeedInstance.OpenAsync(prefix);
        // A feed that is not yet live would call the fresh stamps stale and fail the first check
        // of the round.
        await FeedInstance.AllLiveAsync(writer, reader, third);

        for (var round = 0; round < 100; round++)
        {
            // Stamps are taken anew each round because the previous round's change has already
            // made the old ones stale.
            var below = reader.Feed.Take(top: false);
            var top = reader.Feed.Take(top: true);
            var thirdBelow = third.Feed.Take(top: false);
            var own = writer.Feed.Take(top: false);
            // Rules out a stamp that was stale from the start, with which the checks after the
            // write would pass for no reason.
            Assert.True(reader.Feed.StillCurrent(below, top: false));

            await writer.ChangeAsync(round % 2 == 0 ? BelowTopChange : EverythingChange);
            // Catching up starts only after the write has returned, since the promise covers
            // finished writes; without it a note could still be on its way.
            await Task.WhenAll(writer.Feed.CatchUpAsync(), reader.Feed.CatchUpAsync(), third.Feed.CatchUpAsync());

            // The writer and both the others heard it once caught up; a change below the top leaves top pages kept.
            Assert.False(writer.Feed.StillCurrent(own, top: false));
            Assert.False(reader.Feed.StillCurrent(below, top: false));
            Assert.False(third.Feed.StillCurrent(thirdBelow, top: false));
            // Round 0 sends 'a', so the top stamp must survive; round 1 sends 't', so it must not.
            Assert.Equal(round % 2 == 0, reader.Feed.StillCurrent(top, top: true));
        }

        // A feed that lost its subscription also calls its stamps stale, so both must still be
        // hearing at the end.
        Assert.True(reader.Feed.Live && third.Feed.Live);
    }

    [SkippableFact]
    public async Task AWriteReturnsWhileAnotherInstanceIsStuckAndThatInstanceCatchesUpBeforeItsNextRead()
    {
        var prefix = NewPrefix();
        await using var writer = await FeedInstance.OpenAsync(prefix);
        await using var stuck = await FeedInstance.OpenAsync(prefix);
        await FeedInstance.AllLiveAsync(writer, stuck);
        // Starts closed. The handler's wait is bounded, so a test that fails before Set does not
        // block it for good.
        using var gate = new ManualResetEventSlim();
        // The stuck instance's handling of notes stops at the first revocation it hears, until the gate opens.
        stuck.Feed.Revoked += _ => gate.Wait(TimeSpan.FromSeconds(30));
        var stamp = stuck.Feed.Take(top: true);

        // The 'r7' note raises Revoked and so blocks the stuck instance before any page change
        // reaches it. That this await and the 20 after it return at all is the first half of what
        // is tested.
        var numbers = new List<long> { await writer.ChangeAsync(RedisChangeFeed.Announce + "return announce('r7')") };
        for (var write = 0; write < 20; write++)
            numbers.Add(await writer.ChangeAsync(EverythingChange));

        // The numbers of the 21 writes must come back in rising order, as catching up compares
        // against them.
        Assert.Equal(numbers.Order(), numbers);
        // Kept as a task, not awaited: the handler holds it up until the gate opens further down.
        var catchingUp = stuck.Feed.CatchUpAsync();
        Assert.False(catchingUp.IsCompleted);
        Assert.True(stuck.Feed.HeardUpTo < numbers[^1]);
        gate.Set();
        await catchingUp;

        // Catching up promises at least the last finished write, so a higher number is fine too.
        Assert.True(stuck.Feed.HeardUpTo >= numbers[^1]);
        Assert.False(stuck.Feed.StillCurrent(stamp, top: true));
    }

    [SkippableFact]
    public async Task AScriptThatChangedNothingMakesNoPageStale()
    {
        var prefix = NewPrefix();
        await using var writer = await FeedInstance.OpenAsync(prefix);
        await using var reader = await FeedInstance.OpenAsync(prefix);
        await FeedInstance.AllLiveAsync(writer, reader);
        var stamp = reader.Feed.Take(top: false);

        Assert.Equal(0, await writer.ChangeAsync(NoChange));
        // Had the script published a note after all, it would be handled by now and the check
        // below would fail.
        await reader.Feed.CatchUpAsync();

        Assert.True(reader.Feed.StillCurrent(stamp, top: false));
    }

    [SkippableFact]
    public async Task ALostSubscriptionMakesEveryPageStaleUntilTheFeedHearsItselfAgain()
    {
        var prefix = NewPrefix();
        await using var writer = await FeedInstance.OpenAsync(prefix);
        await using var reader = await FeedInstance.OpenAsync(prefix);
        await FeedInstance.AllLiveAsync(writer, reader);
        var before = reader.Feed.Take(top: true);

        await reader.KillSubscriptionAsync();
        // The loss is noticed in the background, so the test polls for it.
        await FeedInstance.UntilAsync(() => !reader.Feed.Live, "the feed to notice the lost subscription");
        // Nothing has been written yet, so the lost subscription alone makes the stamp stale.
        Assert.False(reader.Feed.StillCurrent(before, top: true));
        // Epoch 0 marks a stamp taken while the feed hears nothing.
        Assert.Equal(0, reader.Feed.Take(top: true).Epoch);

        await FeedInstance.UntilAsync(() => reader.Feed.Live, "the feed to hear itself again");
        // Notes published while it was gone were missed: nothing read before comes back as current.
        Assert.False(reader.Feed.StillCurrent(before, top: true));
        // A new stamp holds again, and the write after it shows that the new subscription really
        // delivers notes, not merely that Live was set.
        var after = reader.Feed.Take(top: false);
        Assert.True(reader.Feed.StillCurrent(after, top: false));
        await writer.ChangeAsync(BelowTopChange);
        await reader.Feed.CatchUpAsync();
        Assert.False(reader.Feed.StillCurrent(after, top: false));
    }

    [SkippableFact]
    public async Task ARedisThatStopsAnsweringWithTheConnectionOpenIsNoticedByTheHeartbeat()
    {
        var prefix = NewPrefix();
        var redisServer = ToolRunner.FindOnPath("redis-server");
        Skip.If(redisServer is null, "redis-server is not installed.");
        // A Redis of this test's own, as a pause holds up every client of a server.
        using var redis = PrivateRedis.Start(redisServer);
        await using var reader = await FeedInstance.OpenAsync(prefix, redis: redis.Endpoint);
        await FeedInstance.AllLiveAsync(reader);
        var stamp = reader.Feed.Take(top: true);
        // Connected before the pause and apart from the reader, so that the reader's own
        // connection stays untouched.
        await using var admin = await ConnectionMultiplexer.ConnectAsync(redis.Endpoint + ",allowAdmin=true");

        // Holds back the commands of all clients for 8000 ms while the sockets stay open, so no
        // connection error reports it. The pause must outlast the time the feed needs to miss a
        // heartbeat.
        await admin.GetServers()[0].ExecuteAsync("CLIENT", "PAUSE", "8000", "ALL");

        await FeedInstance.UntilAsync(() => !reader.Feed.Live, "the feed to miss its heartbeat");
        Assert.False(reader.Feed.StillCurrent(stamp, top: true));
        await FeedInstance.UntilAsync(() => reader.Feed.Live, "the feed to hear itself once Redis answers again");
        // Hearing again does not revive the old stamp, although nothing was written: the feed
        // cannot know what it missed.
        Assert.False(reader.Feed.StillCurrent(stamp, top: true));
    }

    [SkippableFact]
    public async Task SubscribersThatAreNoInstanceHoldNoWriteUp()
    {
        var prefix = NewPrefix();
        // Shared by both instances, so a warning from either one fails the test.
        var log = new RecordingLogger();
        await using var writer = await FeedInstance.OpenAsync(prefix, log);
        await using var reader = await FeedInstance.OpenAsync(prefix, log);
        await FeedInstance.AllLiveAsync(writer, reader);
        // One that hears the notes and does nothing with them, and a watcher by pattern.
        await using var silent = await ConnectionMultiplexer.ConnectAsync(ExternalServices.Instance.Redis!);
        // Listens on the board's own channel and never answers; a write that waited for each
        // receiver to confirm would be held up here.
        await silent.GetSubscriber().SubscribeAsync(writer.Feed.Channel, (_, _) => { });
        await using var watcher = await ConnectionMultiplexer.ConnectAsync(ExternalServices.Instance.Redis!);
        var watched = 0;
        // The handler runs on the library's threads, hence Interlocked here and Volatile.Read
        // where the count is polled.
        await watcher.GetSubscriber().SubscribeAsync(RedisChannel.Pattern(prefix + ":*"), (_, _) => Interlocked.Increment(ref watched));
        var stamp = reader.Feed.Take(top: true);

        for (var write = 0; write < 20; write++)
            Assert.True(await writer.ChangeAsync(EverythingChange) > 0);
        await reader.Feed.CatchUpAsync();

        Assert.False(reader.Feed.StillCurrent(stamp, top: true));
        Assert.True(reader.Feed.Live);
        Assert.Empty(log.Warnings);
        // Polled separately, because the reader's catching up says nothing about delivery to the
        // watcher. Other messages under the prefix may match the pattern too, hence at least 20.
        await FeedInstance.UntilAsync(() => Volatile.Read(ref watched) >= 20, "the watcher to see the notes");
    }

    /// <summary>
    /// Skips before anything is opened if the backend is not available, then makes a prefix no
    /// other run shares.
    /// </summary>
    private static string NewPrefix()
    {
        TestBoards.Skip(TestBoards.PostgresRedis);
        return "feed" + Guid.NewGuid().ToString("N");
    }

    private sealed class RecordingLogger : ILogger
    {
        /// <summary>
        /// A concurrent queue, as two instances may log from several threads at once.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> warnings = new();

        public IReadOnlyCollection<string> Warnings => warnings;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Only Warning itself is kept, formatted at once; other levels, higher ones included,
            // are dropped.
            if (logLevel == LogLevel.Warning)
                warnings.Enqueue(formatter(state, exception));
        }
    }
}
