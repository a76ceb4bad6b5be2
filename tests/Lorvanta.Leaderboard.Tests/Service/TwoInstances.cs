using Lorvanta.Leaderboard.ScaleOut;

namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>A board seen through two instances: on PostgreSQL + Redis a second service over the same data, so that every
/// change made through <see cref="Board.Service"/> must show in <see cref="Reader"/>'s next read; on SQLite the one
/// embedded service, which is all that board can have.</summary>
internal sealed class TwoInstances : IAsyncDisposable
{
    private readonly LeaderboardService? other;

    private TwoInstances(Board board, LeaderboardService? other, ManualClock clock)
    {
        Board = board;
        this.other = other;
        Clock = clock;
    }

    public Board Board { get; }

    public ManualClock Clock { get; }

    public LeaderboardService Writer => Board.Service;

    public LeaderboardService Reader => other ?? Board.Service;

    public static async Task<TwoInstances> OpenAsync(string backend)
    {
        var clock = new ManualClock();
        var board = await Board.OpenAsync(backend, clock);
        var other = backend == TestBoards.PostgresRedis ? await ScaleOutBoard.OpenAsync(board.Options) : null;
        return new TwoInstances(board, other, clock);
    }

    /// <summary>(player id, value) of the top list as the reader sees it.</summary>
    public async Task<(string, int)[]> TopAsync(string ticket) =>
        [.. (await Reader.GetLeaderboardAsync(ticket, Board.Statistic, 0, 100)).Select(entry => (entry.PlayerId, entry.Value))];

    public async ValueTask DisposeAsync()
    {
        if (other is not null)
            await other.DisposeAsync();
        await Board.DisposeAsync();
    }
}
