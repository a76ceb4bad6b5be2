/*
 * Holds the process-wide counters, the rebuild histogram and the ranked-players gauge, with the
 * static methods that feed them. Counters and histogram are pushed: callers report an event as it
 * happens. The gauge is pulled: each collection calls the delegate in rankedCount, the one mutable
 * field here. ObserveRanked installs that delegate and hands back the handle that removes it.
 */
using System.Diagnostics.Metrics;

namespace Lorvanta.Leaderboard.Telemetry;

/// <summary>The board's own measurements, under the meter <see cref="MeterName"/>: the server exports them beside
/// ASP.NET Core's request metrics. Process-wide, as meters are.</summary>
public static class BoardMetrics
{
    public const string MeterName = "Lorvanta.Leaderboard";

    private static readonly Meter Meter = new(MeterName);

    private static readonly Counter<long> Writes = Meter.CreateCounter<long>("lorvanta.board.writes", "{write}",
        "Statistic writes answered as stored, by outcome (accepted: ranked or kept lower; held: kept for a moderator).");

    private static readonly Counter<long> Rebuilds = Meter.CreateCounter<long>("lorvanta.index.rebuilds", "{rebuild}",
        "Rank index builds from the database, by cause.");

    private static readonly Histogram<double> RebuildTime = Meter.CreateHistogram("lorvanta.index.rebuild.duration", "s",
        "How long a rank index build from the database took.", tags: null,
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.01, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 30, 60, 120] });

    private static readonly Counter<long> Accounts = Meter.CreateCounter<long>("lorvanta.players.created", "{player}",
        "Accounts made by a login with createAccount.");

    private static readonly Counter<long> TicketLookups = Meter.CreateCounter<long>("lorvanta.tickets.lookups", "{query}",
        "Session tickets looked up in the database (a ticket this instance had not checked yet).");

    private static Func<long?>? rankedCount;

    /// <summary>
    /// Static field initialisers run in textual order before this body, so Meter has to stay
    /// declared above the instruments. Reading the constant MeterName does not trigger any of this;
    /// the first method call does.
    /// </summary>
    static BoardMetrics() =>
        Meter.CreateObservableGauge("lorvanta.board.players", ObserveRankedPlayers, "{player}", "Players on the board (of the service opened last in this process).");

    public static void WriteAccepted() => Writes.Add(1, new KeyValuePair<string, object?>("outcome", "accepted"));

    public static void WriteHeld() => Writes.Add(1, new KeyValuePair<string, object?>("outcome", "held"));

    public static void AccountCreated() => Accounts.Add(1);

    public static void TicketLookedUp() => TicketLookups.Add(1);

    public static void IndexRebuilt(string cause, TimeSpan took)
    {
        var tag = new KeyValuePair<string, object?>("cause", cause);
        Rebuilds.Add(1, tag);
        // Seconds, to match the unit and the bucket boundaries: a rebuild of 1.5 s falls in the
        // bucket between 1 and 2.5.
        RebuildTime.Record(took.TotalSeconds, tag);
    }

    /// <summary>Makes <paramref name="count"/> the source of the ranked-players gauge until the handle is disposed.</summary>
    internal static IDisposable ObserveRanked(Func<long?> count)
    {
        // The last caller wins; an earlier source is replaced, not added to.
        rankedCount = count;
        return new Registration(count);
    }

    private static IEnumerable<Measurement<long>> ObserveRankedPlayers()
    {
        // With no source, or a source answering null, nothing is yielded, so the gauge has no
        // reading instead of a false 0.
        if (rankedCount?.Invoke() is { } count)
            yield return new Measurement<long>(count);
    }

    private sealed class Registration(Func<long?> count) : IDisposable
    {
        /// <summary>
        /// Clears the source only while it is still this registration's own delegate. If A
        /// registers, then B, disposing A leaves B in place; disposing B then leaves none, as A is
        /// not restored.
        /// </summary>
        public void Dispose() => Interlocked.CompareExchange(ref rankedCount, null, count);
    }
}
