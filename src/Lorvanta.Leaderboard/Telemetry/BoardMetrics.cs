using System.Collections.Concurrent;
using System.Diagnostics.Metrics;

namespace Lorvanta.Leaderboard.Telemetry;

/// <summary>The board's own measurements, under the meter <see cref="MeterName"/>: the server exports them beside
/// ASP.NET Core's request metrics. One per host, from the host's <see cref="IMeterFactory"/>; a service opened without one
/// (the game's embedded board, a tool) makes its own and closes it with the service. The players gauge adds up every
/// service that reports to it.</summary>
public sealed class BoardMetrics : IDisposable
{
    public const string MeterName = "Lorvanta.Leaderboard";

    private readonly Meter meter;
    private readonly bool ownsMeter;
    private readonly Counter<long> writes;
    private readonly Counter<long> rebuilds;
    private readonly Histogram<double> rebuildTime;
    private readonly Counter<long> accounts;
    private readonly Counter<long> ticketLookups;
    private readonly ConcurrentDictionary<object, Func<long?>> rankedCounts = new();

    public BoardMetrics(IMeterFactory meters)
        : this((meters ?? throw new ArgumentNullException(nameof(meters))).Create(MeterName), ownsMeter: false)
    {
    }

    /// <summary>Measurements on a meter of their own, for a service that no host measures.</summary>
    public BoardMetrics()
        : this(new Meter(MeterName), ownsMeter: true)
    {
    }

    private BoardMetrics(Meter meter, bool ownsMeter)
    {
        this.meter = meter;
        this.ownsMeter = ownsMeter;
        writes = meter.CreateCounter<long>("lorvanta.board.writes", "{write}",
            "Statistic writes answered as stored, by outcome (accepted: ranked or kept lower; held: kept for a moderator).");
        rebuilds = meter.CreateCounter<long>("lorvanta.index.rebuilds", "{rebuild}", "Rank index builds from the database, by cause.");
        rebuildTime = meter.CreateHistogram("lorvanta.index.rebuild.duration", "s", "How long a rank index build from the database took.", tags: null,
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.01, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 30, 60, 120] });
        accounts = meter.CreateCounter<long>("lorvanta.players.created", "{player}", "Accounts made by a login with createAccount.");
        ticketLookups = meter.CreateCounter<long>("lorvanta.tickets.lookups", "{query}",
            "Session tickets looked up in the database (a ticket this instance had not checked yet).");
        meter.CreateObservableGauge("lorvanta.board.players", ObserveRankedPlayers, "{player}", "Players on the board, over every service open on these measurements.");
    }

    public void WriteAccepted() => writes.Add(1, new KeyValuePair<string, object?>("outcome", "accepted"));

    public void WriteHeld() => writes.Add(1, new KeyValuePair<string, object?>("outcome", "held"));

    public void AccountCreated() => accounts.Add(1);

    public void TicketLookedUp() => ticketLookups.Add(1);

    public void IndexRebuilt(string cause, TimeSpan took)
    {
        var tag = new KeyValuePair<string, object?>("cause", cause);
        rebuilds.Add(1, tag);
        rebuildTime.Record(took.TotalSeconds, tag);
    }

    /// <summary>Adds <paramref name="count"/> to the ranked-players gauge until the handle is disposed.</summary>
    internal IDisposable ObserveRanked(Func<long?> count)
    {
        var key = new object();
        rankedCounts[key] = count;
        return new Registration(() => rankedCounts.TryRemove(key, out _));
    }

    public void Dispose()
    {
        if (ownsMeter)
            meter.Dispose();
    }

    private IEnumerable<Measurement<long>> ObserveRankedPlayers()
    {
        long? total = null;
        foreach (var count in rankedCounts.Values)
        {
            if (count() is { } players)
                total = (total ?? 0) + players;
        }

        if (total is { } sum)
            yield return new Measurement<long>(sum);
    }

    private sealed class Registration(Action remove) : IDisposable
    {
        public void Dispose() => remove();
    }
}
