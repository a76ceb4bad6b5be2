using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>
/// Tells this instance of every change another instance (or this one) makes to the board, so that a read answers from
/// the page this process keeps without asking Redis for it.
/// <para>Every script that changes the board numbers its change (an INCR of the board's change counter) and publishes a
/// note with that number on the board's channel, in the same script; the notes reach each instance in that order. A
/// write returns as soon as its script has run, waiting for no other instance. A read first catches up
/// (<see cref="CatchUpAsync"/>): it asks Redis for the counter, and if this instance has not heard that far yet, it waits
/// for the notes still on their way. So a read on any instance knows of every change acknowledged anywhere before it
/// began, and what it has not heard of since leaves its kept pages current.</para>
/// <para>While the subscription is down or not yet confirmed (a probe of this instance's own heard back after
/// subscribing), or its heartbeat (a probe every half second) has not come back for <see cref="HeardWithin"/>, or a
/// read's catching up did not get there within <see cref="CatchUpWait"/>, <see cref="StillCurrent"/> says no, and reads
/// fall back to asking Redis for the board's version.</para>
/// </summary>
internal sealed class RedisChangeFeed : IAsyncDisposable
{
    /// <summary>How long the feed counts as hearing without hearing its own heartbeat back.</summary>
    public static readonly TimeSpan HeardWithin = TimeSpan.FromSeconds(3);

    /// <summary>How long a read waits for Redis's change counter and then for the notes up to it before it gives up on
    /// the feed (and asks Redis itself).</summary>
    public static readonly TimeSpan CatchUpWait = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan HeartbeatEvery = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan ProbeEvery = TimeSpan.FromMilliseconds(200);

    // A change's note is "number:kind"; a kind of "r" followed by a player id is a revocation of that player's tickets. A
    // probe's is "p:number:writer:probe", the counter as it stood when the probe was published.
    private const char Everything = 't';
    private const char BelowTop = 'a';
    private const char Revocation = 'r';
    private const string ProbePrefix = "p:";

    /// <summary>The Lua function a change script calls last, <c>announce(kind)</c>: numbers the change, publishes the note
    /// and answers <c>{ number, kind }</c>, which the script returns (with anything else it answers after them); a script
    /// that changed nothing returns a number instead. The channel and the counter's key are the last two arguments.
    /// A counter that Redis lost (a restart) starts again at the second it starts times 2^20, above any number it gave
    /// before unless it gave more than a million a second, so that a replica still holding the old board is never taken
    /// for one that has caught up.</summary>
    public const string Announce =
        "local function announce(kind) local number = redis.call('INCR', ARGV[#ARGV]) " +
        "if number == 1 then number = tonumber(redis.call('TIME')[1]) * 1048576 redis.call('SET', ARGV[#ARGV], string.format('%d', number)) end " +
        "redis.call('PUBLISH', ARGV[#ARGV - 1], string.format('%d', number) .. ':' .. kind) return { number, kind } end\n";

    // The counter read in the same script as the probe is published, so the probe says how far the notes before it went.
    private const string ProbeScript = "redis.call('PUBLISH', ARGV[1], 'p:' .. (redis.call('GET', KEYS[1]) or '0') .. ':' .. ARGV[2]) return 0";

    private readonly ISubscriber subscriber;
    private readonly IConnectionMultiplexer connection;
    private readonly IDatabase database;
    private readonly ILogger logger;
    private readonly string writer = Guid.NewGuid().ToString("N");
    private readonly RedisKey counter;
    private readonly CounterReads counterReads;
    private readonly CancellationTokenSource closing = new();
    private readonly Lock state = new();
    private readonly Lock waitersGate = new();
    private readonly List<(long Number, TaskCompletionSource Heard)> waiters = [];
    private long probes;
    private long everythingHeard;
    private long belowTopHeard;
    private long revocationsHeard;
    private long heardUpTo;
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
        database = connection.GetDatabase();
        Channel = RedisChannel.Literal(prefix + ":changes");
        counter = CounterKeyOf(prefix);
        counterReads = new CounterReads(database, counter);
        connection.ConnectionFailed += OnConnectionFailed;
    }

    /// <summary>A revocation of the player's tickets was heard.</summary>
    public event Action<long>? Revoked;

    /// <summary>The board's channel, which the change scripts publish to.</summary>
    public RedisChannel Channel { get; }

    /// <summary>Whether notes are being heard now (the subscription is up and confirmed).</summary>
    public bool Live => Volatile.Read(ref liveEpoch) != 0;

    /// <summary>The number of the last change heard (0 before any).</summary>
    public long HeardUpTo => Volatile.Read(ref heardUpTo);

    /// <summary>The key of the counter that numbers every change of the boards of this prefix.</summary>
    public static RedisKey CounterKeyOf(string prefix) => prefix + ":changes:number";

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

    /// <summary>Returns once this instance has heard every change Redis had numbered when this call began, so that what
    /// it keeps is as current as any write acknowledged before. Reads that arrive together share one read of the
    /// counter. While the feed is not hearing it returns at once (reads then ask Redis themselves); when the counter or
    /// the notes do not come within <see cref="CatchUpWait"/>, the feed counts as not hearing until its next probe.</summary>
    public async Task CatchUpAsync()
    {
        var epoch = Volatile.Read(ref liveEpoch);
        if (epoch == 0)
            return;
        long number;
        try
        {
            number = await counterReads.NextAsync().WaitAsync(CatchUpWait).ConfigureAwait(false);
        }
        catch (Exception exception) when (RedisRankIndex.IsOutage(exception))
        {
            if (GiveUp(epoch))
                logger.LogWarning("Redis did not answer the change counter within {Wait}; reads ask Redis until the feed hears itself again", CatchUpWait);
            return;
        }

        if (Volatile.Read(ref heardUpTo) >= number)
            return;
        var heard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (waitersGate)
        {
            if (Volatile.Read(ref heardUpTo) >= number)
                return;
            waiters.Add((number, heard));
        }

        try
        {
            await heard.Task.WaitAsync(CatchUpWait).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            lock (waitersGate)
                waiters.RemoveAll(waiter => waiter.Heard == heard);
            if (GiveUp(epoch))
                logger.LogWarning("The notes of the board's changes did not arrive within {Wait}; reads ask Redis until the feed hears itself again", CatchUpWait);
        }
    }

    /// <summary>Runs a change script with the feed's channel and counter as its last two arguments; returns its answer
    /// once the script has run. No instance is waited for: each catches up at its next read.</summary>
    public Task<RedisResult> ChangeAsync(IDatabase database, string script, RedisKey[] keys, RedisValue[] arguments) =>
        database.ScriptEvaluateAsync(script, keys, [.. arguments, (RedisValue)Channel.ToString(), (RedisValue)counter.ToString()]);

    /// <summary>Whether a change script's answer says it changed the board.</summary>
    public static bool Changed(RedisResult answer) => answer.Resp2Type == ResultType.Array;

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

        ReleaseWaiters(all: true);
    }

    /// <summary>Stops counting as hearing, unless the feed already lost (and maybe found again) what it heard; true when
    /// this call stopped it.</summary>
    private bool GiveUp(long epoch)
    {
        lock (state)
        {
            if (Volatile.Read(ref liveEpoch) != epoch)
                return false;
        }

        Lose();
        return true;
    }

    /// <summary>Publishes probes of its own for as long as the feed is open: until one is heard back after (re)subscribing,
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

                var number = Interlocked.Increment(ref probes);
                if (!Live)
                    Volatile.Write(ref probing, number);
                try
                {
                    // Once subscribed, the connection subscribes again by itself whenever it comes back. The notes are
                    // handled one after another, in the order Redis sent them.
                    if (!subscribed)
                    {
                        var queue = await subscriber.SubscribeAsync(Channel).ConfigureAwait(false);
                        queue.OnMessage(message => Heard(message.Message));
                        subscribed = true;
                    }

                    // Not awaited: a connection that hangs must not hold up the check above.
                    _ = database.ScriptEvaluateAsync(ProbeScript, [counter],
                        [Channel.ToString(), string.Create(CultureInfo.InvariantCulture, $"{writer}:{number}")], CommandFlags.FireAndForget);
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
        if (text.StartsWith(ProbePrefix, StringComparison.Ordinal))
        {
            HeardProbe(text.AsSpan(ProbePrefix.Length));
            return;
        }

        var split = text.IndexOf(':', StringComparison.Ordinal);
        if (split <= 0 || split + 1 >= text.Length
            || !long.TryParse(text.AsSpan(0, split), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return;
        CountHeard(text.AsSpan(split + 1));
        // Counted first: a read that waits for this number finds the pages it concerns stale.
        Volatile.Write(ref heardUpTo, number);
        ReleaseWaiters(all: false);
    }

    private void HeardProbe(ReadOnlySpan<char> probe)
    {
        var first = probe.IndexOf(':');
        if (first <= 0 || !long.TryParse(probe[..first], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return;
        var rest = probe[(first + 1)..];
        var second = rest.IndexOf(':');
        if (second <= 0 || !rest[..second].SequenceEqual(writer)
            || !long.TryParse(rest[(second + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var probeNumber))
            return;
        lock (state)
        {
            Volatile.Write(ref lastHeard, Stopwatch.GetTimestamp());
            // The notes up to the counter as it stood then came before the probe: heard, or missed before subscribing.
            Volatile.Write(ref heardUpTo, number);
            if (!Live && Volatile.Read(ref probing) == probeNumber)
                Volatile.Write(ref liveEpoch, ++lastEpoch);
        }

        ReleaseWaiters(all: false);
    }

    /// <summary>Counts a change of this kind as heard.</summary>
    private void CountHeard(ReadOnlySpan<char> kind)
    {
        switch (kind[0])
        {
            case Everything:
                Interlocked.Increment(ref everythingHeard);
                break;
            case BelowTop:
                Interlocked.Increment(ref belowTopHeard);
                break;
            case Revocation when long.TryParse(kind[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var playerId):
                Interlocked.Increment(ref revocationsHeard);
                Revoked?.Invoke(playerId);
                break;
            default:
                break;
        }
    }

    /// <summary>Lets go the reads waiting for notes up to what was heard (or all of them: the feed stopped hearing, and a
    /// read that finds it so asks Redis itself).</summary>
    private void ReleaseWaiters(bool all)
    {
        List<TaskCompletionSource>? released = null;
        lock (waitersGate)
        {
            if (waiters.Count == 0)
                return;
            var heard = Volatile.Read(ref heardUpTo);
            for (var i = waiters.Count - 1; i >= 0; i--)
            {
                if (all || waiters[i].Number <= heard)
                {
                    (released ??= []).Add(waiters[i].Heard);
                    waiters.RemoveAt(i);
                }
            }
        }

        if (released is not null)
        {
            foreach (var waiter in released)
                waiter.TrySetResult();
        }
    }

    /// <summary>What an instance had heard when it read a page: <see cref="Epoch"/> 0 when it was not hearing.</summary>
    public readonly record struct Stamp(long Epoch, long Heard);

    /// <summary>Reads of the change counter shared by the reads that arrive together: each caller gets the answer of a
    /// read sent after it called, one read on its way at a time.</summary>
    private sealed class CounterReads(IDatabase database, RedisKey counter)
    {
        private readonly Lock gate = new();
        private bool sending;
        private TaskCompletionSource<long>? next;

        public Task<long> NextAsync()
        {
            var waiting = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (gate)
            {
                if (sending)
                {
                    next ??= waiting;
                    return next.Task;
                }

                sending = true;
            }

            _ = SendAsync(waiting);
            return waiting.Task;
        }

        private async Task SendAsync(TaskCompletionSource<long> answer)
        {
            while (true)
            {
                try
                {
                    var value = await database.StringGetAsync(counter).ConfigureAwait(false);
                    answer.TrySetResult(value.IsNull ? 0 : (long)value);
                }
                catch (Exception exception)
                {
                    answer.TrySetException(exception);
                }

                lock (gate)
                {
                    if (next is null)
                    {
                        sending = false;
                        return;
                    }

                    answer = next;
                    next = null;
                }
            }
        }
    }
}
