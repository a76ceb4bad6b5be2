/*
 * Counts refused calls on a static counter, which Telemetry exports by the meter's name and
 * RateLimits raises when its limiter rejects a call.
 */
using System.Diagnostics.Metrics;

namespace Lorvanta.Server.Operations;

/// <summary>The server's own measurements beside ASP.NET Core's: calls refused with 429 or 503, by reason.</summary>
internal static class ServerMetrics
{
    public const string MeterName = "Lorvanta.Server";

    private static readonly Meter Meter = new(MeterName);

    private static readonly Counter<long> Refusals = Meter.CreateCounter<long>("lorvanta.http.refusals", "{response}",
        "Calls answered 429 (rate limits) or 503 (a dependency down or the index being rebuilt), by status and reason.");

    /// <summary>
    /// Each new pair of status and reason starts another time series, so reason must stay a small
    /// fixed set.
    /// </summary>
    public static void Refused(int status, string reason) =>
        Refusals.Add(1, new KeyValuePair<string, object?>("status", status), new KeyValuePair<string, object?>("reason", reason));
}
