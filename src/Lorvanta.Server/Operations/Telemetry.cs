using Lorvanta.Leaderboard.Telemetry;
using OpenTelemetry.Logs;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;
using OpenTelemetry.Trace;

namespace Lorvanta.Server.Operations;

/// <summary>OpenTelemetry: metrics scraped in the Prometheus text format from <c>/metrics</c> (ASP.NET Core's request
/// and Kestrel meters, the board's and the server's own), traces of every request, and the logs. Traces and logs leave
/// the process only when <c>Leaderboard:OtlpEndpoint</c> names a collector; by default nothing is sent anywhere.</summary>
internal static class Telemetry
{
    public const string MetricsPath = "/metrics";
    public const string OtlpEndpointSetting = "Leaderboard:OtlpEndpoint";

    public static void Add(WebApplicationBuilder builder)
    {
        var collector = Collector(builder.Configuration);
        builder.Logging.AddOpenTelemetry(logs =>
        {
            logs.IncludeScopes = true;
            logs.IncludeFormattedMessage = true;
            if (collector is not null)
                logs.AddOtlpExporter(otlp => otlp.Endpoint = collector);
        });
        builder.Services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("lorvanta-server"))
            .WithMetrics(metrics => metrics
                .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
                .AddMeter(BoardMetrics.MeterName, ServerMetrics.MeterName)
                // Every scrape reads the meters afresh rather than answering a copy kept for a moment.
                .AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0))
            .WithTracing(tracing =>
            {
                // The probes and the scrape come every few seconds and say nothing about the calls.
                tracing.AddAspNetCoreInstrumentation(asp => asp.Filter = context => !IsOperations(context.Request.Path));
                if (collector is not null)
                    tracing.AddOtlpExporter(otlp => otlp.Endpoint = collector);
            });
    }

    public static void Map(WebApplication app) => app.MapPrometheusScrapingEndpoint(MetricsPath).DisableHttpMetrics();

    private static bool IsOperations(PathString path) => path.StartsWithSegments(MetricsPath) || path.StartsWithSegments("/health");

    /// <summary>The collector <c>Leaderboard:OtlpEndpoint</c> names, or null when it names none.</summary>
    private static Uri? Collector(IConfiguration configuration) =>
        configuration[OtlpEndpointSetting] is not { Length: > 0 } endpoint ? null
        : Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" ? uri
        : throw new InvalidOperationException($"{OtlpEndpointSetting} is an http or https address, not '{endpoint}'.");
}
