using Lorvanta.Leaderboard.ScaleOut;

namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>One open service on a fresh database for one test, with helpers to make players.</summary>
internal sealed class Board : IAsyncDisposable
{
    public const string Statistic = "PokerVaduvo";
    private readonly TempFolder folder;

    private Board(TempFolder folder, LeaderboardOptions options, LeaderboardService service)
    {
        this.folder = folder;
        Options = options;
        Service = service;
    }

    public LeaderboardOptions Options { get; }

    public LeaderboardService Service { get; private set; }

    public static async Task<Board> OpenAsync(string backend, TimeProvider? clock = null)
    {
        TestBoards.Skip(backend);
        var folder = new TempFolder();
        var options = TestBoards.Options(backend, folder, clock);
        return new Board(folder, options, await ScaleOutBoard.OpenAsync(options));
    }

    /// <summary>Closes the service and opens it again on the same data, as a restart of the server does.</summary>
    public async Task RestartAsync(LeaderboardOptions? changed = null)
    {
        await Service.DisposeAsync();
        Service = await ScaleOutBoard.OpenAsync(changed ?? Options);
    }

    public async Task<LoginResult> PlayerAsync(string customId, string? country = null) =>
        await Service.LoginAsync(TestDevices.Id(customId), createAccount: true, country);

    /// <summary>Players p0, p1, ... with values count, count-1, ..., 1, so that player i stands at position i.</summary>
    public async Task<LoginResult[]> RankedPlayersAsync(int count)
    {
        var players = new LoginResult[count];
        for (var i = 0; i < count; i++)
        {
            players[i] = await PlayerAsync("p" + i);
            await Service.UpdateStatisticAsync(players[i].SessionTicket, Statistic, count - i);
        }

        return players;
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> TopAsync(string ticket, int max = 100) =>
        await Service.GetLeaderboardAsync(ticket, Statistic, 0, max);

    public async ValueTask DisposeAsync()
    {
        await Service.DisposeAsync();
        folder.Dispose();
    }
}
