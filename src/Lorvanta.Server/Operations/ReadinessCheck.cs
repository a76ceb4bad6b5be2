using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Lorvanta.Server.Operations;

/// <summary>Ready when the database answers and the rank index is built and current (Redis reachable, not being rebuilt).
/// The reason for a refusal goes to the log, once per change, not to the caller: it names the servers behind this one.</summary>
internal sealed class ReadinessCheck(LeaderboardHost leaderboard, ILogger<ReadinessCheck> logger) : IHealthCheck
{
    private string? lastReason;

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        var reason = leaderboard.IsOpen ? await leaderboard.Service.NotReadyAsync(cancellationToken) : "The leaderboard is opening.";
        if (Interlocked.Exchange(ref lastReason, reason) != reason)
        {
            if (reason is null)
                logger.LogInformation("Ready again");
            else
                logger.LogWarning("Not ready: {Reason}", reason);
        }

        return reason is null ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy(reason);
    }
}
