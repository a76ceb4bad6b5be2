using System.Diagnostics.Metrics;

namespace Lorvanta.Server.Operations;

/// <summary>The server's own measurements beside ASP.NET Core's: calls refused with 429 or 503, by reason. One per host,
/// on a meter of the host's meter factory.</summary>
internal sealed class ServerMetrics(IMeterFactory meters)
{
    public const string MeterName = "Lorvanta.Server";

    private readonly Counter<long> refusals = meters.Create(MeterName).CreateCounter<long>("lorvanta.http.refusals", "{response}",
        "Calls answered 429 (rate limits) or 503 (a dependency down or the index being rebuilt), by status and reason.");

    public void Refused(int status, string reason) =>
        refusals.Add(1, new KeyValuePair<string, object?>("status", status), new KeyValuePair<string, object?>("reason", reason));
}
