using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Lorvanta.Server.Operations;

/// <summary>Ready when the database answers and the rank index is built and current (Redis reachable, not being rebuilt).
/// The reason for a refusal goes to the log, once per change, not to the caller: it names the servers behind this one.</summary>
internal sealed class ReadinessCheck(ReadinessWatch watch) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        await watch.NotReadyAsync() is { } reason ? HealthCheckResult.Unhealthy(reason) : HealthCheckResult.Healthy();
}

/// <summary>One check of the service's readiness at a time, shared by the probes that arrive while it runs, and given up
/// on after <see cref="Patience"/>: a PostgreSQL or a Redis that hangs (accepts, never answers) makes the instance not
/// ready within a second, and a flood of probes never piles up checks that hang.</summary>
internal sealed class ReadinessWatch(LeaderboardHost leaderboard, ILogger<ReadinessWatch> logger)
{
    public static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(700);

    private readonly Lock gate = new();
    private Task<string?>? running;
    private string? lastReason;

    public async Task<string?> NotReadyAsync()
    {
        string? reason;
        if (!leaderboard.IsOpen)
        {
            reason = "The leaderboard is opening.";
        }
        else
        {
            Task<string?> check;
            lock (gate)
            {
                if (running is null || running.IsCompleted)
                    running = leaderboard.Service.NotReadyAsync();
                check = running;
            }

            try
            {
                reason = await check.WaitAsync(Patience);
            }
            catch (TimeoutException)
            {
                reason = $"The database or Redis did not answer within {Patience.TotalSeconds} s.";
            }
        }

        if (Interlocked.Exchange(ref lastReason, reason) != reason)
        {
            if (reason is null)
                logger.LogInformation("Ready again");
            else
                logger.LogWarning("Not ready: {Reason}", reason);
        }

        return reason;
    }
}
