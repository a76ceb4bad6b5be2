/*
 * Pins down the arithmetic of PlayerCallBucket without waiting for real time. Each test gives the
 * bucket a SteppedClock, empties it with Drain while the clock stands still, then advances the
 * clock and looks at the grants, the retry time or the idle time.
 */
using System.Threading.RateLimiting;
using Lorvanta.Server.Http;

namespace Lorvanta.Server.Tests;

public sealed class PlayerCallBucketTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(20)]
    [InlineData(35)]
    public void APlayerGetsExactlyTheRateAfterTheBurst(int perSecond)
    {
        var clock = new SteppedClock();
        using var bucket = new PlayerCallBucket(perSecond, clock);

        Assert.Equal(2 * perSecond, Drain(bucket));

        // A player who calls as fast as allowed for three seconds, checked every 100 ms as a busy client would.
        var granted = 0;
        // Thirty steps of 100 ms make the three seconds. At 7 a second a step earns 0.7 of a call,
        // so fractions must carry over from step to step to reach exactly 21.
        for (var step = 0; step < 30; step++)
        {
            clock.Advance(TimeSpan.FromMilliseconds(100));
            granted += Drain(bucket);
        }

        Assert.Equal(3 * perSecond, granted);
    }

    [Fact]
    public void ARefusalSaysWhenTheNextCallIsAllowed()
    {
        var clock = new SteppedClock();
        using var bucket = new PlayerCallBucket(4, clock);
        Drain(bucket);

        using var refused = bucket.AttemptAcquire();

        Assert.False(refused.IsAcquired);
        Assert.True(refused.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter));
        // At 4 calls a second, one call comes back after 1000 / 4 = 250 ms.
        Assert.Equal(TimeSpan.FromMilliseconds(250), retryAfter);
        clock.Advance(TimeSpan.FromMilliseconds(250));
        using var allowed = bucket.AttemptAcquire();
        Assert.True(allowed.IsAcquired);
    }

    [Fact]
    public void AFullBucketCountsAsIdleForThePartitionsToDrop()
    {
        var clock = new SteppedClock();
        using var bucket = new PlayerCallBucket(10, clock);
        Drain(bucket);
        Assert.Null(bucket.IdleDuration);

        clock.Advance(TimeSpan.FromSeconds(2));
        // Ten a second refill the 20 calls in two seconds, and idleness counts from that moment: 7
        // seconds after the drain it is 5.
        Assert.Equal(TimeSpan.Zero, bucket.IdleDuration);
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(TimeSpan.FromSeconds(5), bucket.IdleDuration);
    }

    private static int Drain(PlayerCallBucket bucket)
    {
        var granted = 0;
        // Ends only because the clock stands still and disposing a lease does not give its call
        // back.
        while (true)
        {
            using var lease = bucket.AttemptAcquire();
            if (!lease.IsAcquired)
                return granted;
            granted++;
        }
    }

    /// <summary>A monotonic clock moved by hand.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        private long ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => ticks;

        public void Advance(TimeSpan by) => ticks += by.Ticks;
    }
}
