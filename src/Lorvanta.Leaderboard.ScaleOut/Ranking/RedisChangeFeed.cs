using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>
/// Tells this instance of every change another instance (or this one) makes to the board, so that a read answers from
/// the page this process keeps without asking Redis whether it is still current.
/// <para>Every script that changes the board publishes a note on the board's channel in the same script. Each instance
/// counts the notes it hears and answers the writer on the writer's own channel once it has counted one; the writer
/// returns only when every instance Redis delivered the note to has answered, so a read on any instance after a write
/// returned already knows its kept page is stale. An instance that does not answer within <see cref="AnswerWait"/> is
/// given up on (logged): that is the bound of how long a read elsewhere may show a page older than the write.</para>
/// <para>While the subscription is down or not yet confirmed (a note of this instance's own heard back after
/// subscribing), or its heartbeat (a note of its own every half second) has not come back for
/// <see cref="HeardWithin"/>, <see cref="StillCurrent"/> says no, and reads fall back to asking Redis for the board's
/// version.</para>
/// </summary>
internal sealed class RedisChangeFeed : IAsyncDisposable
{
    /// <summary>How long a writer waits for every instance to have heard its change.</summary>
    public static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(1);

    /// <summary>How long the feed counts as hearing without hearing its own heartbeat back.</summary>
    public static readonly TimeSpan HeardWithin = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan HeartbeatEvery = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan ProbeEvery = TimeSpan.FromMilliseconds(200);

    // A note is "writer:sequence:kind"; a kind of "r" followed by a player id is a revocation of that player's tickets.
    private const char Everything = 't';
    private const char BelowTop = 'a';
    private const char Revocation = 'r';
    private const char Probe = 'p';

    /// <summary>The Lua function a change script calls last, <c>announce(kind)</c>: publishes the note and answers
    /// <c>{ instances to answer it, kind }</c>, which the script returns (with anything else it answers after them); a
    /// script that changed nothing returns a number instead. Only the channel's own subscribers count, not patterns
    /// that match it, so a watcher subscribed to a pattern holds no write up.</summary>
    public const string Announce =
        "local function announce(kind) redis.call('PUBLISH', ARGV[#ARGV - 1], ARGV[#ARGV] .. kind) " +
        "return { redis.call('PUBSUB', 'NUMSUB', ARGV[#ARGV - 1])[2], kind } end\n";

    private readonly ISubscriber subscriber;
    private readonly IConnectionMultiplexer connection;
    private readonly ILogger logger;
    private readonly string writer = Guid.NewGuid().ToString("N");
    private readonly string answersPrefix;
    private readonly RedisChannel answers;
    private readonly ConcurrentDictionary<long, Change> waiting = new();
    private readonly CancellationTokenSource closing = new();
    private readonly Lock state = new();
    private long sequence;
    private long everythingHeard;
    private long belowTopHeard;
    private long revocationsHeard;
    private long lastEpoch;
    private long liveEpoch;
    private long probing;
    private bool subscribed;
    private Task watching = Task.CompletedTask;
    private long lastHeard;
    private int disposed;

    public RedisChangeFeed(IConnectionMultiplexer connection, string prefix, ILogger logger)
    {
        this.connection = connection;
        this.logger = logger;
        subscriber = connection.GetSubscriber();
        Channel = RedisChannel.Literal(prefix + ":changes");
        answersPrefix = prefix + ":changes:heard:";
        answers = RedisChannel.Literal(answersPrefix + writer);
        connection.ConnectionFailed += OnConnectionFailed;
    }

    /// <summary>A revocation of the player's tickets was heard.</summary>
    public event Action<long>? Revoked;

    /// <summary>The board's channel, which the change scripts publish to.</summary>
    public RedisChannel Channel { get; }

    /// <summary>Whether notes are being heard now (the subscription is up and confirmed).</summary>
    public bool Live => Volatile.Read(ref liveEpoch) != 0;

    /// <summary>Subscribes and confirms the subscription in the background; reads ask Redis until it is confirmed.</summary>
    public void Start() => watching = Task.Run(WatchAsync);

    /// <summary>What this instance has heard so far of the changes that concern a page of the top (or below it).</summary>
    public Stamp Take(bool top) => new(Volatile.Read(ref liveEpoch), HeardOf(top));

    /// <summary>Whether nothing that concerns such a page was heard since <paramref name="stamp"/>, with the
    /// subscription up all along.</summary>
    public bool StillCurrent(Stamp stamp, bool top)
    {
        var epoch = Volatile.Read(ref liveEpoch);
        return epoch != 0 && epoch == stamp.Epoch && HeardOf(top) == stamp.Heard;
    }

    /// <summary>Whether the subscription was up all along since <paramref name="stamp"/> was taken.</summary>
    public bool Unbroken(Stamp stamp)
    {
        var epoch = Volatile.Read(ref liveEpoch);
        return epoch != 0 && epoch == stamp.Epoch;
    }

    /// <summary>How many revocations were heard: a mark read from Redis is kept only if none was heard meanwhile.</summary>
    public long RevocationsHeard => Volatile.Read(ref revocationsHeard);

    /// <summary>Runs a change script with the note as its last two arguments (the channel, the note without its kind, to
    /// which the script appends the kind) and returns the script's answer once every instance the note reached has
    /// heard it. This instance counts its own change at once when it hears the board, rather than wait for its note.</summary>
    public async Task<RedisResult> ChangeAsync(IDatabase database, string script, RedisKey[] keys, RedisValue[] arguments)
    {
        var hearing = Volatile.Read(ref liveEpoch);
        using var change = Begin();
        var answer = await database.ScriptEvaluateAsync(script, keys, [.. arguments, (RedisValue)Channel.ToString(), change.Note]).ConfigureAwait(false);
        if (answer.Resp2Type != ResultType.Array)
            return answer;
        if (hearing != 0 && Volatile.Read(ref liveEpoch) == hearing)
        {
            // Subscribed all along, so among those the note reached: counted here, answered by itself.
            if (change.ClaimCount())
                CountHeard(answer[1].ToString());
            change.Answer(writer);
        }

        await change.HeardEverywhereAsync((long)answer[0]).ConfigureAwait(false);
        return answer;
    }

    /// <summary>Whether a change script's answer says it changed the board.</summary>
    public static bool Changed(RedisResult answer) => answer.Resp2Type == ResultType.Array;

    private Change Begin()
    {
        var number = Interlocked.Increment(ref sequence);
        var change = new Change(this, number, string.Create(CultureInfo.InvariantCulture, $"{writer}:{number}:"));
        waiting[number] = change;
        return change;
    }

    public static string EverythingKind => Everything.ToString();

    public static string BelowTopKind => BelowTop.ToString();

    /// <summary>The kind of a revocation, which the player id follows.</summary>
    public static string RevocationKind => Revocation.ToString();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
            return;
        await closing.CancelAsync().ConfigureAwait(false);
        await watching.ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
        connection.ConnectionFailed -= OnConnectionFailed;
        Lose();
        try
        {
            await subscriber.UnsubscribeAsync(Channel).ConfigureAwait(false);
            await subscriber.UnsubscribeAsync(answers).ConfigureAwait(false);
        }
        catch (Exception exception) when (RedisRankIndex.IsOutage(exception))
        {
            // Closing: Redis forgets the subscriptions with the connection.
        }

        closing.Dispose();
    }

    private void OnConnectionFailed(object? sender, ConnectionFailedEventArgs failure) => Lose();

    private long HeardOf(bool top) => top ? Volatile.Read(ref everythingHeard) : Volatile.Read(ref everythingHeard) + Volatile.Read(ref belowTopHeard);

    private void Lose()
    {
        lock (state)
        {
            lastEpoch++;
            Volatile.Write(ref liveEpoch, 0);
            Volatile.Write(ref probing, 0);
        }
    }

    /// <summary>Publishes notes of its own for as long as the feed is open: until one is heard back after (re)subscribing,
    /// from when on every later change is heard too; then as a heartbeat, so that a Redis that stops answering without
    /// closing the connection is noticed within <see cref="HeardWithin"/>.</summary>
    private async Task WatchAsync()
    {
        try
        {
            while (!closing.IsCancellationRequested)
            {
                if (Live && Stopwatch.GetElapsedTime(Volatile.Read(ref lastHeard)) > HeardWithin)
                {
                    logger.LogWarning("No note of this instance came back from Redis within {Wait}; reads ask Redis until one does", HeardWithin);
                    Lose();
                }

                var number = Interlocked.Increment(ref sequence);
                if (!Live)
                    Volatile.Write(ref probing, number);
                try
                {
                    // Once subscribed, the connection subscribes again by itself whenever it comes back.
                    if (!subscribed)
                    {
                        await subscriber.SubscribeAsync(Channel, (_, note) => Heard(note)).ConfigureAwait(false);
                        await subscriber.SubscribeAsync(answers, (_, note) => Answered(note)).ConfigureAwait(false);
                        subscribed = true;
                    }

                    // Not awaited: a connection that hangs must not hold up the check above.
                    subscriber.Publish(Channel, string.Create(CultureInfo.InvariantCulture, $"{writer}:{number}:{Probe}"), CommandFlags.FireAndForget);
                }
                catch (Exception exception) when (RedisRankIndex.IsOutage(exception))
                {
                    // Redis is down: tried again on the next round.
                }

                await Task.Delay(Live ? HeartbeatEvery : ProbeEvery, closing.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // Closing.
        }
    }

    private void Heard(RedisValue note)
    {
        var text = note.ToString();
        var first = text.IndexOf(':', StringComparison.Ordinal);
        var second = first < 0 ? -1 : text.IndexOf(':', first + 1);
        if (second < 0 || second + 1 >= text.Length
            || !long.TryParse(text.AsSpan(first + 1, second - first - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return;
        var from = text[..first];
        var kind = text[(second + 1)..];
        if (from == writer)
        {
            if (kind[0] == Probe)
            {
                Volatile.Write(ref lastHeard, Stopwatch.GetTimestamp());
                Confirmed(number);
                return;
            }

            // An own change the writer has counted already is not counted twice while it waits.
            var change = waiting.GetValueOrDefault(number);
            if (change is null || change.ClaimCount())
                CountHeard(kind);
            change?.Answer(writer);
        }
        else if (CountHeard(kind))
        {
            // Answered after counting: the writer returns only once every instance's next read sees the change.
            subscriber.Publish(RedisChannel.Literal(answersPrefix + from), string.Create(CultureInfo.InvariantCulture, $"{number}:{writer}"), CommandFlags.FireAndForget);
        }
    }

    /// <summary>Counts a change of this kind as heard; false for a kind that is no change.</summary>
    private bool CountHeard(string kind)
    {
        switch (kind[0])
        {
            case Everything:
                Interlocked.Increment(ref everythingHeard);
                return true;
            case BelowTop:
                Interlocked.Increment(ref belowTopHeard);
                return true;
            case Revocation when long.TryParse(kind.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var playerId):
                Interlocked.Increment(ref revocationsHeard);
                Revoked?.Invoke(playerId);
                return true;
            default:
                return false;
        }
    }

    private void Confirmed(long number)
    {
        lock (state)
        {
            if (Volatile.Read(ref probing) != number || Live)
                return;
            Volatile.Write(ref lastHeard, Stopwatch.GetTimestamp());
            Volatile.Write(ref liveEpoch, ++lastEpoch);
        }
    }

    private void Answered(RedisValue note)
    {
        var text = note.ToString();
        var split = text.IndexOf(':', StringComparison.Ordinal);
        if (split > 0 && long.TryParse(text.AsSpan(0, split), NumberStyles.None, CultureInfo.InvariantCulture, out var number) && waiting.TryGetValue(number, out var change))
            change.Answer(text[(split + 1)..]);
    }

    private void GaveUp(long reached, int answered)
    {
        logger.LogWarning("A board change reached {Reached} instances but only {Answered} said they heard it within {Wait}; reads there may show the board from before it for a moment",
            reached, answered, AnswerWait);
    }

    /// <summary>What an instance had heard when it read a page: <see cref="Epoch"/> 0 when it was not hearing.</summary>
    public readonly record struct Stamp(long Epoch, long Heard);

    /// <summary>One change on its way: knows which instances said they heard it.</summary>
    private sealed class Change : IDisposable
    {
        private readonly RedisChangeFeed feed;
        private readonly long number;
        private readonly HashSet<string> heardBy = new(StringComparer.Ordinal);
        private readonly TaskCompletionSource everyone = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private long reached = -1;
        private bool counted;

        public Change(RedisChangeFeed feed, long number, string note)
        {
            this.feed = feed;
            this.number = number;
            Note = note;
        }

        /// <summary>The note's start; the script appends the kind.</summary>
        public string Note { get; }

        /// <summary>Returns once each of the <paramref name="reachedInstances"/> instances the script's note reached has
        /// said it heard it, or after <see cref="AnswerWait"/>.</summary>
        public async Task HeardEverywhereAsync(long reachedInstances)
        {
            lock (heardBy)
            {
                reached = reachedInstances;
                Check();
            }

            try
            {
                await everyone.Task.WaitAsync(AnswerWait, feed.closing.Token).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                int answered;
                lock (heardBy)
                    answered = heardBy.Count;
                feed.GaveUp(reachedInstances, answered);
            }
            catch (OperationCanceledException)
            {
                // Closing: nothing waits for this instance's reads any more.
            }
        }

        /// <summary>True for the first to count this change (the writer after its script, or its own note heard).</summary>
        public bool ClaimCount()
        {
            lock (heardBy)
            {
                var first = !counted;
                counted = true;
                return first;
            }
        }

        public void Answer(string instance)
        {
            lock (heardBy)
            {
                heardBy.Add(instance);
                Check();
            }
        }

        public void Dispose() => feed.waiting.TryRemove(number, out _);

        private void Check()
        {
            if (reached >= 0 && heardBy.Count >= reached)
                everyone.TrySetResult();
        }
    }
}
