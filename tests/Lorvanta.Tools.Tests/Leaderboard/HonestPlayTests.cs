using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Leaderboard;
using Lorvanta.Script;
using Lorvanta.Backend;
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>
/// The real game played as fast as anyone can gain score (<see cref="PacePlayer"/>: random cards, every card read with
/// hints that adverts pay for, every click on the first frame it can land), against the board with its limits on and a
/// clock that follows the game's own time. At the board's pace nothing is held; on a clock slowed to 70 %, which
/// stands for a pace 30 % lower, the same play is held: the pace is close to what play reaches, not far above it.
/// </summary>
public sealed class HonestPlayTests
{
    private static readonly TimeSpan Played = TimeSpan.FromMinutes(40);

    [Theory]
    [InlineData(1.0, 11, false)]
    [InlineData(1.0, 12, false)]
    [InlineData(0.7, 11, true)]
    public async Task TheFastestHonestPlayIsNeverHeld(double clockRate, int seed, bool held)
    {
        using var folder = new TempFolder();
        var clock = new GameClock();
        await using var board = new EmbeddedBackend(new LeaderboardOptions { DataFolder = folder.Path, Clock = clock });
        var prefs = new PreferenceStore();
        prefs.SetInt(PrefKeys.Sound, 0);
        using var game = HeadlessGame.InMemory(LorvantaGame.Description, prefs, backend: new HeadlessBackend(board, "RS"), log: new RecordingLog(keepLines: false)).Launch();
        game.Random.Seed(seed);
        var player = new PacePlayer(game, frame => clock.Advance(frame * clockRate));
        player.Start();

        while (player.Played < Played)
            player.PlayRun();
        // The last opening of the table has logged in and sent the score; its answers come within frames.
        game.Frames(10);

        var service = await board.Service;
        var heldValues = await service.GetHeldAsync(100);
        var entry = Assert.Single(await service.GetPublicLeaderboardAsync(TestBoards.Statistic, 0, 10));
        var outcomes = (await service.GetPlayerAsync(entry.PlayerId)).Submissions.Select(submission => submission.Outcome).ToArray();
        // The play pressed the limit: over a hundred points a second, against the 150 the board allows.
        Assert.True(player.Score > 110 * Played.TotalSeconds, $"score {player.Score}");
        if (held)
        {
            Assert.NotEmpty(heldValues);
            Assert.Contains("held", outcomes);
        }
        else
        {
            Assert.Empty(heldValues);
            Assert.All(outcomes, outcome => Assert.Contains(outcome, new[] { "ranked", "kept-lower" }));
            Assert.Equal(player.Score, entry.Value);
        }
    }

    /// <summary>The game's time as the board's clock, so that a second of play is a second to the rules' limits.</summary>
    private sealed class GameClock : TimeProvider
    {
        private long ticks = new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;

        public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);

        public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);
    }
}
