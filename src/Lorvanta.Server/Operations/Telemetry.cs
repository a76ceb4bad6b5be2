using Lorvanta.Leaderboard.Telemetry;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Lorvanta.Server.Operations;

/// <summary>OpenTelemetry metrics, scraped in the Prometheus text format from <c>/metrics</c>: ASP.NET Core's request
/// and Kestrel meters, the board's and the server's own.</summary>
internal static class Telemetry
{
    public const string MetricsPath = "/metrics";

    public static void Add(IServiceCollection services) =>
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .ConfigureResource(resource => resource.AddService("lorvanta-server"))
            .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
            .AddMeter(BoardMetrics.MeterName, ServerMetrics.MeterName)
            // Every scrape reads the meters afresh rather than answering a copy kept for a moment.
            .AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0));

    public static void Map(WebApplication app) => app.MapPrometheusScrapingEndpoint(MetricsPath).DisableHttpMetrics();
}
