using Lorvanta.Leaderboard.ScaleOut;

namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>Two instances on one PostgreSQL and one Redis keep pages in their processes: a page one instance keeps must
/// never hide a change the other instance has acknowledged.</summary>
public sealed class SharedIndexTests
{
    [SkippableFact]
    public async Task AKeptPageGivesWayToEveryChangeAcknowledgedByTheOtherInstance()
    {
        await using var board = await Board.OpenAsync(TestBoards.PostgresRedis);
        // Declared after the board, so it is disposed first, while the board it was opened from is
        // still up.
        await using var other = await ScaleOutBoard.OpenAsync(board.Options);
        var players = await board.RankedPlayersAsync(5);
        var climber = players[4];
        var reader = players[0].SessionTicket;

        // Read twice through the other instance, so that its pages are kept.
        for (var read = 0; read < 2; read++)
        {
            Assert.Equal(players[0].PlayerId, (await other.GetLeaderboardAsync(reader, Board.Statistic, 0, 3))[0].PlayerId);
            Assert.Equal(4, (await other.GetAroundAsync(climber.SessionTicket, Board.Statistic, 1))[0].Position);
        }

        // The five players hold 5 to 1, so 100 takes the climber from position 4 to 0 and pushes
        // the old leader to 1. The rename moves no score, yet the kept page must show it too.
        await board.Service.UpdateStatisticAsync(climber.SessionTicket, Board.Statistic, 100);
        await board.Service.SetDisplayNameAsync(climber.SessionTicket, "Climber");

        var top = (await other.GetLeaderboardAsync(reader, Board.Statistic, 0, 3))[0];
        Assert.Equal((climber.PlayerId, 100, "Climber"), (top.PlayerId, top.Value, top.DisplayName));
        Assert.Equal(0, (await other.GetAroundAsync(climber.SessionTicket, Board.Statistic, 1))[0].Position);
        Assert.Equal(1, (await other.GetAroundAsync(reader, Board.Statistic, 1))[0].Position);
    }

    [SkippableFact]
    public async Task UnderConcurrentWritesOnBothInstancesEachReadOnTheOtherShowsTheWriteJustAcknowledged()
    {
        var clock = new ManualClock();
        await using var board = await Board.OpenAsync(TestBoards.PostgresRedis, clock);
        await using var other = await ScaleOutBoard.OpenAsync(board.Options);
        var players = await board.RankedPlayersAsync(12);
        // Time enough for every raise below to be within the rules' pace.
        clock.Now += TimeSpan.FromHours(1);
        LeaderboardService[] instances = [board.Service, other];

        // Every player writes through one instance and at once reads through the other, turn about, all at the same time:
        // each read must show that player's write, the top list and the window around the player alike.
        await Task.WhenAll(players.Select((player, index) => Task.Run(async () =>
        {
            for (var round = 1; round <= 30; round++)
            {
                var writer = instances[(index + round) % 2];
                var reader = instances[(index + round + 1) % 2];
                var value = 1000 + (round * 20) + index;
                await writer.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, value);

                var own = Assert.Single(await reader.GetAroundAsync(player.SessionTicket, Board.Statistic, 1));
                Assert.Equal((player.PlayerId, value), (own.PlayerId, own.Value));
                var listed = Assert.Single(await reader.GetLeaderboardAsync(player.SessionTicket, Board.Statistic, 0, 20), entry => entry.PlayerId == player.PlayerId);
                Assert.Equal(value, listed.Value);
            }
        })));
    }

    [SkippableFact]
    public async Task AMoveBelowTheTopKeepsTheTopPageButMovesTheAroundWindows()
    {
        await using var board = await Board.OpenAsync(TestBoards.PostgresRedis);
        await using var other = await ScaleOutBoard.OpenAsync(board.Options);
        var players = await board.RankedPlayersAsync(105);
        var mover = players[104];
        var firstThree = players.Take(3).Select(p => p.PlayerId).ToArray();
        Assert.Equal(firstThree, (await other.GetLeaderboardAsync(mover.SessionTicket, Board.Statistic, 0, 3)).Select(e => e.PlayerId));
        // These reads come before the write, so that the later ones would show a window kept from
        // here if it outlived the move.
        Assert.Equal(104, (await other.GetAroundAsync(mover.SessionTicket, Board.Statistic, 1))[0].Position);
        Assert.Equal(102, (await other.GetAroundAsync(players[102].SessionTicket, Board.Statistic, 1))[0].Position);

        // Player 101 holds 4, reached earlier: the mover lands just below, at 102, and pushes player 102 down.
        await board.Service.UpdateStatisticAsync(mover.SessionTicket, Board.Statistic, 4);

        Assert.Equal(firstThree, (await other.GetLeaderboardAsync(mover.SessionTicket, Board.Statistic, 0, 3)).Select(e => e.PlayerId));
        Assert.Equal(102, (await other.GetAroundAsync(mover.SessionTicket, Board.Statistic, 1))[0].Position);
        Assert.Equal(103, (await other.GetAroundAsync(players[102].SessionTicket, Board.Statistic, 1))[0].Position);
        // Positions 100 to 103 now hold 5, 4, 4 and 3: of the equal values, the one reached first
        // ranks higher.
        var page = await other.GetLeaderboardAsync(mover.SessionTicket, Board.Statistic, 100, 4);
        Assert.Equal([players[100].PlayerId, players[101].PlayerId, mover.PlayerId, players[102].PlayerId], page.Select(e => e.PlayerId));
    }

    [SkippableFact]
    public async Task AWriteThatDoesNotRaiseTheValueMendsAnIndexThatMissedTheStoredBest()
    {
        await using var board = await Board.OpenAsync(TestBoards.PostgresRedis);
        var players = await board.RankedPlayersAsync(3);
        var behind = players[2];
        // As if an instance died between its commit and its index update: the database holds 50, the index 1.
        await using (var connection = new Npgsql.NpgsqlConnection(board.Options.Postgres))
        {
            await connection.OpenAsync();
            // Writing by SQL goes round the service, so the index is not told; `nextval` gives the
            // row a new place in the order of reaching, as 50 is a new best.
            await using var command = new Npgsql.NpgsqlCommand(
                "UPDATE statistic_values SET value = 50, reached = nextval('statistic_reached') WHERE player_id = @id", connection);
            command.Parameters.AddWithValue("id", long.Parse(behind.PlayerId, System.Globalization.CultureInfo.InvariantCulture));
            await command.ExecuteNonQueryAsync();
        }

        // Proves the gap exists first; without it the test could pass with nothing to mend.
        Assert.Equal(1, (await board.Service.GetAroundAsync(behind.SessionTicket, Board.Statistic, 1))[0].Value);
        // 2 is above the 1 in the index but below the stored 50, so the index must take the stored
        // best, not the value sent. 50 then beats the other players' 3 and 2, which gives position
        // 0.
        await board.Service.UpdateStatisticAsync(behind.SessionTicket, Board.Statistic, 2);

        var mended = (await board.Service.GetAroundAsync(behind.SessionTicket, Board.Statistic, 1))[0];
        Assert.Equal((0, 50), (mended.Position, mended.Value));
    }
}
