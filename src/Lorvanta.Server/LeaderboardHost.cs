using Lorvanta.Leaderboard;
using Lorvanta.Leaderboard.ScaleOut;

namespace Lorvanta.Server;

/// <summary>Opens the leaderboard before the server takes requests (migrating and rebuilding the index) and closes it at shutdown.</summary>
internal sealed class LeaderboardHost(ServerSettings settings, ILoggerFactory loggerFactory) : IHostedService, IAsyncDisposable
{
    private LeaderboardService? service;

    public LeaderboardService Service => service ?? throw new InvalidOperationException("The leaderboard is not open yet.");

    public async Task StartAsync(CancellationToken cancellationToken) =>
        service = await ScaleOutBoard.OpenAsync(settings.Leaderboard, loggerFactory, cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async ValueTask DisposeAsync()
    {
        if (service is not null)
            await service.DisposeAsync();
    }
}
