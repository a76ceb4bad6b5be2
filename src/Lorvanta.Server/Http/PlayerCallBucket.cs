using System.Threading.RateLimiting;

namespace Lorvanta.Server.Http;

/// <summary>One player's calls: a bucket of twice the rate that refills continuously at exactly <c>perSecond</c>, read
/// from <paramref name="clock"/> at each call, so that any rate holds, 5 a second as well as 20. The bucket is counted in
/// the clock's ticks times the rate (a call costs one second of ticks), so no rounding drifts.</summary>
internal sealed class PlayerCallBucket(int perSecond, TimeProvider clock) : RateLimiter
{
    private readonly Lock gate = new();
    private readonly long perCall = clock.TimestampFrequency;
    private readonly long limit = 2 * perSecond * clock.TimestampFrequency;
    private long tokens = 2 * perSecond * clock.TimestampFrequency;
    private long filledAt = clock.GetTimestamp();
    private long idleSince = clock.GetTimestamp();

    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (gate)
            {
                Refill();
                return tokens >= limit ? clock.GetElapsedTime(idleSince) : null;
            }
        }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (gate)
        {
            Refill();
            return new RateLimiterStatistics { CurrentAvailablePermits = tokens / perCall };
        }
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (gate)
        {
            Refill();
            var cost = permitCount * perCall;
            if (tokens >= cost)
            {
                tokens -= cost;
                return Lease.Granted;
            }

            var missingTicks = (cost - tokens + perSecond - 1) / perSecond;
            return new Lease(TimeSpan.FromSeconds((double)missingTicks / perCall));
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    private void Refill()
    {
        var now = clock.GetTimestamp();
        var wasFull = tokens >= limit;
        // Capped before multiplying, so that a bucket left alone for days cannot overflow.
        var elapsed = Math.Min(now - filledAt, limit / perSecond);
        tokens = Math.Min(limit, tokens + (elapsed * perSecond));
        filledAt = now;
        if (!wasFull && tokens >= limit)
            idleSince = now;
    }

    private sealed class Lease(TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(null);

        public override bool IsAcquired => retryAfter is null;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = retryAfter is { } wait && metadataName == MetadataName.RetryAfter.Name ? wait : null;
            return metadata is not null;
        }
    }
}
