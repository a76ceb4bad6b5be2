using Lorvanta.Leaderboard.Rules;
using Microsoft.Data.Sqlite;

namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>
/// Ten accounts of one cheater against a board of a million players whose tenth place is more than a day of the
/// fastest honest play, over 24 hours of fake time: one waits the whole day and then jumps; the others raise every
/// hour by as much as the board takes, found by trying values and reading their own list back. None reaches the top
/// ten: the board takes no more than the pace of honest play, however the raises are spread, and waiting counts for
/// at most eight hours.
/// </summary>
public sealed class CheatersOnALargeBoardTests
{
    private const int Players = 1_000_000;
    private const int HighestSeeded = 40_000_000;
    private const int Cheaters = 10;

    [Fact]
    public async Task TenAccountsOfOneCheaterDoNotReachTheTopTenInADay()
    {
        var clock = new ManualClock();
        await using var board = await Board.OpenAsync(TestBoards.Sqlite, clock);
        await SeedAsync(board);
        var tenth = (await board.Service.GetPublicLeaderboardAsync(Board.Statistic, 0, 10))[^1].Value;
        Assert.True(tenth > ScoreRules.BurstPoints + (ScoreRules.PointsPerSecond * 24 * 3600), $"tenth place {tenth}");

        var values = new int[Cheaters];
        for (var cheater = 0; cheater < Cheaters; cheater++)
            await board.Service.UpdateStatisticAsync((await CheaterAsync(board, cheater)).SessionTicket, Board.Statistic, 0);
        var start = clock.Now;
        for (var hour = 1; hour <= 24; hour++)
        {
            clock.Now = start + TimeSpan.FromHours(hour);
            for (var cheater = 0; cheater < Cheaters; cheater++)
            {
                // The first waits all day, then tries what the others try every hour.
                if (cheater == 0 && hour < 24)
                    continue;
                var ticket = (await CheaterAsync(board, cheater)).SessionTicket;
                await board.Service.UpdateStatisticAsync(ticket, Board.Statistic, tenth + 1);
                values[cheater] = await LargestTakenAsync(board, ticket, values[cheater], tenth);
            }
        }

        var top = await board.Service.GetPublicLeaderboardAsync(Board.Statistic, 0, 10);
        var cheaters = new HashSet<string>();
        for (var cheater = 0; cheater < Cheaters; cheater++)
            cheaters.Add((await CheaterAsync(board, cheater)).PlayerId);
        Assert.DoesNotContain(top, entry => cheaters.Contains(entry.PlayerId));
        // What they did get: eight hours' worth for the one who waited, a day's for those who kept raising.
        Assert.InRange(values[0], ScoreRules.PointsPerSecond * 8 * 3600, ScoreRules.BurstPoints + (ScoreRules.PointsPerSecond * 8 * 3600));
        Assert.All(values.Skip(1), value => Assert.InRange(value, ScoreRules.PointsPerSecond * 23 * 3600, ScoreRules.BurstPoints + (ScoreRules.PointsPerSecond * 24 * 3600)));
        var held = await board.Service.GetHeldAsync(100);
        Assert.Equal(Cheaters, held.Count(entry => cheaters.Contains(entry.PlayerId) && entry.Value > tenth));
    }

    // Logs in again each time, as the game does at each opening of the table: a day outlives a ticket.
    private static Task<LoginResult> CheaterAsync(Board board, int cheater) => board.PlayerAsync("cheater" + cheater);

    /// <summary>The cheater's search for the largest value the board ranks now: a value is taken when the player's own
    /// list shows it.</summary>
    private static async Task<int> LargestTakenAsync(Board board, string ticket, int taken, int below)
    {
        var refused = below;
        while (refused - taken > 1)
        {
            var trial = taken + ((refused - taken) / 2);
            await board.Service.UpdateStatisticAsync(ticket, Board.Statistic, trial);
            var own = await board.Service.GetAroundAsync(ticket, Board.Statistic, 1);
            if (own.Single().Value == trial)
                taken = trial;
            else
                refused = trial;
        }

        return taken;
    }

    /// <summary>A million players straight into the database in two statements (values spread evenly over
    /// 0..<see cref="HighestSeeded"/>) beside the open service, which writes nothing meanwhile, then a restart, which
    /// builds the rank index from them.</summary>
    private static async Task SeedAsync(Board board)
    {
        await using (var database = new SqliteConnection($"Data Source={Path.Combine(board.Options.DataFolder, "leaderboard.db")};Pooling=false"))
        {
            await database.OpenAsync();
            await using var command = database.CreateCommand();
            command.CommandText = $"""
                BEGIN;
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {Players})
                INSERT INTO players (id, custom_id_hash, display_name, country, created_at) SELECT i, randomblob(32), '', 'RS', 0 FROM n;
                INSERT INTO statistic_values (statistic, player_id, value, reached) SELECT '{Board.Statistic}', id, (id * 2654435761) % {HighestSeeded}, id FROM players;
                UPDATE lorvanta_meta SET value = {Players} WHERE name = 'reached';
                COMMIT;
                """;
            await command.ExecuteNonQueryAsync();
        }

        await board.RestartAsync();
    }
}
