using System.Diagnostics;

namespace Lorvanta.Server.Http;

/// <summary>Counts events and lets one in a second through: <see cref="Count"/> answers the events since the last one let
/// through (this one included) when a second has passed, else null.</summary>
internal sealed class OncePerSecond
{
    private long lastTicks = Stopwatch.GetTimestamp() - Stopwatch.Frequency;
    private long pending;

    public long? Count()
    {
        var count = Interlocked.Increment(ref pending);
        var last = Interlocked.Read(ref lastTicks);
        var now = Stopwatch.GetTimestamp();
        if (now - last < Stopwatch.Frequency || Interlocked.CompareExchange(ref lastTicks, now, last) != last)
            return null;
        Interlocked.Add(ref pending, -count);
        return count;
    }
}
