using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Lorvanta.Server.Tests;

/// <summary>A server in this process on a real loopback port (a browser or another process can reach it), over a data
/// folder the test keeps, so that it can be stopped and a new one started on the same data.</summary>
internal sealed class LiveServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LiveServer(WebApplication app, string address)
    {
        this.app = app;
        Address = address;
        Client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) };
    }

    public string Address { get; }

    public HttpClient Client { get; }

    public static async Task<LiveServer> StartAsync(string dataFolder, params string[] settings)
    {
        var address = $"http://127.0.0.1:{FreePort.Next()}";
        var app = ServerApp.Build([$"--urls={address}", "--Leaderboard:DataFolder=" + dataFolder, "--Leaderboard:RateLimit:PlayerPerSecond=0",
            "--Leaderboard:RateLimit:LoginPerMinute=0", "--Leaderboard:RateLimit:PagesPerMinute=0", "--Leaderboard:RateLimit:LoginPerNetworkPerMinute=0",
            "--Leaderboard:RateLimit:NewAccountsPerAddressPerHour=0", "--Leaderboard:RateLimit:NewAccountsPerNetworkPerHour=0", "--Leaderboard:RateLimit:NewAccountsPerMinute=0",
            "--Leaderboard:RateLimit:TicketLookupsPerMinute=0", "--Logging:LogLevel:Default=Warning", .. settings]);
        await app.StartAsync();
        return new LiveServer(app, address);
    }

    /// <summary>Logs a device in (with its country) and gives a client that carries its ticket.</summary>
    public Task<Player> LoginAsync(string customId, string? country = null) =>
        Player.LoginAsync(new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(Address), Timeout = TimeSpan.FromSeconds(30) }, customId, country);

    /// <summary>Approves every held value, as a moderator would for a board seeded with scores no new player could reach.</summary>
    public async Task ApproveHeldAsync()
    {
        var service = app.Services.GetRequiredService<LeaderboardHost>().Service;
        foreach (var held in await service.GetHeldAsync(100))
            await service.DecideHeldAsync(held.PlayerId, approve: true);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
