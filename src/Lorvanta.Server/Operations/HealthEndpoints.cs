using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Lorvanta.Server.Operations;

/// <summary><c>/health/live</c>: the process answers (no check runs). <c>/health/ready</c>: the service can answer every
/// call (503 otherwise), for a load balancer. The game's own <c>/health</c> stays as it was.</summary>
internal static class HealthEndpoints
{
    private const string ReadyTag = "ready";

    /// <summary>A check that hangs (a dependency that accepts but never answers) counts as not ready after this long.</summary>
    private static readonly TimeSpan CheckTimeout = TimeSpan.FromMilliseconds(800);

    public static void Add(IServiceCollection services)
    {
        services.AddSingleton<ReadinessWatch>();
        services.AddHealthChecks().AddCheck<ReadinessCheck>("leaderboard", HealthStatus.Unhealthy, [ReadyTag], CheckTimeout);
    }

    public static void Map(WebApplication app)
    {
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false }).DisableHttpMetrics();
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag) }).DisableHttpMetrics();
    }
}
