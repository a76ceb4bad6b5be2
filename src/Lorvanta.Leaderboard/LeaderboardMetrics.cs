using System.Diagnostics.Metrics;

namespace Lorvanta.Leaderboard;

/// <summary>The service's counters, under the meter <c>Lorvanta.Leaderboard</c>: statistic writes by outcome and
/// refusals for too many requests by the limit that refused.</summary>
public static class LeaderboardMetrics
{
    public const string MeterName = "Lorvanta.Leaderboard";

    private static readonly Meter Meter = new(MeterName);
    private static readonly Counter<long> Writes = Meter.CreateCounter<long>("lorvanta.statistic.writes", description: "Values sent, by outcome: ranked, kept-lower, held.");
    private static readonly Counter<long> Limited = Meter.CreateCounter<long>("lorvanta.requests.limited", description: "Requests answered 429, by the limit that refused.");

    internal static void Written(string outcome) => Writes.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    /// <summary>Counts one request refused by <paramref name="limit"/>.</summary>
    public static void Refused(string limit) => Limited.Add(1, new KeyValuePair<string, object?>("limit", limit));
}
