using Lorvanta.Leaderboard;
using Lorvanta.Leaderboard.ScaleOut;
using Lorvanta.Leaderboard.Telemetry;

using Lorvanta.Server.Settings;

namespace Lorvanta.Server;

/// <summary>Opens the leaderboard before the server takes requests (migrating and rebuilding the index) and closes it at
/// shutdown, after the server has finished the requests in flight: closing writes out the statistic writes still
/// gathered for a shared commit, so none that was answered is lost.</summary>
internal sealed class LeaderboardHost(ServerSettings settings, BoardMetrics metrics, ILoggerFactory loggerFactory, ILogger<LeaderboardHost> logger) : IHostedService, IAsyncDisposable
{
    private LeaderboardService? service;

    public LeaderboardService Service => service ?? throw new InvalidOperationException("The leaderboard is not open.");

    public bool IsOpen => service is not null;

    /// <summary>The statistic the public pages show.</summary>
    public string Statistic => settings.Leaderboard.Statistics[0];

    public async Task StartAsync(CancellationToken cancellationToken) =>
        service = await ScaleOutBoard.OpenAsync(settings.Leaderboard with { Metrics = metrics }, loggerFactory, cancellationToken);

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await DisposeAsync();
        logger.LogInformation("Leaderboard closed");
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref service, null) is { } open)
            await open.DisposeAsync();
    }
}
