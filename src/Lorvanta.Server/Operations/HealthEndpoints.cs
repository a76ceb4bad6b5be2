using Lorvanta.Contracts;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Lorvanta.Server.Operations;

/// <summary><c>/health/live</c>: the process answers (no check runs). <c>/health/ready</c>: the service can answer every
/// call (503 otherwise), for a load balancer. The game's own <c>/health</c> runs the checks <c>/health/live</c> runs and
/// answers in the body the game has always read, <c>{"status":"ok"}</c>.</summary>
internal static class HealthEndpoints
{
    private const string ReadyTag = "ready";

    /// <summary>A check that hangs (a dependency that accepts but never answers) counts as not ready after this long.</summary>
    private static readonly TimeSpan CheckTimeout = TimeSpan.FromMilliseconds(800);

    private static readonly HttpMethodMetadata Reads = new([HttpMethods.Get, HttpMethods.Head]);

    public static void Add(IServiceCollection services)
    {
        services.AddSingleton<ReadinessWatch>();
        services.AddHealthChecks().AddCheck<ReadinessCheck>("leaderboard", HealthStatus.Unhealthy, [ReadyTag], CheckTimeout);
    }

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", ForGameAsync).WithTags("health").DisableHttpMetrics();
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = Live }).WithMetadata(Reads).DisableHttpMetrics();
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag) }).WithMetadata(Reads).DisableHttpMetrics();
    }

    private static bool Live(HealthCheckRegistration check) => false;

    private static async Task<Results<Ok<HealthResponse>, ProblemHttpResult>> ForGameAsync(HealthCheckService checks, CancellationToken cancellationToken)
    {
        var report = await checks.CheckHealthAsync(Live, cancellationToken);
        return report.Status == HealthStatus.Healthy
            ? TypedResults.Ok(new HealthResponse { Status = "ok" })
            : TypedResults.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, detail: "The server is not live.");
    }
}
