using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Leaderboard;
using Lorvanta.Script;
using Lorvanta.Backend;

namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>
/// The real game played as fast as its rules let anyone score, against the board with the rules' limits on and a
/// clock of the game's own time: every hand pays, every double-up run reaches the tenth card, most on jokers (the
/// most points a run can add, at the least time a run takes), the last on random cards read with the hints a rewarded
/// advert unlocks. No value is held.
/// </summary>
public sealed class HonestPlayTests
{
    private const int Runs = 60;
    private const int HintRuns = 3;
    private const int MostARunScores = (9 * 20) + 10 + 1000;
    private static readonly string[] HoldTaps = ["zdraziprvu", "zdrazidrugu", "zdrazitrecu", "zdrazicetvrtu", "zdrazipetu"];

    [Fact]
    public async Task TheFastestHonestPlayIsNeverHeld()
    {
        using var folder = new TempFolder();
        var clock = new GameClock();
        await using var board = new EmbeddedBackend(new LeaderboardOptions { DataFolder = folder.Path, Clock = clock });
        var prefs = new PreferenceStore();
        using var game = HeadlessGame.InMemory(LorvantaGame.Description, prefs, backend: new HeadlessBackend(board, "RS")).Launch();
        var random = new Random(20);
        Assert.Null(game.Engine.Press("igraj"));
        Run(game, clock, 0.1);

        for (var run = 1; run <= Runs; run++)
        {
            PlayPayingHand(game, clock);
            // Joker runs first, so that nothing slower comes between them and the limit; the hinted runs last.
            var withHints = run > Runs - HintRuns;
            game.Random.Enqueue(GambleCards(random, withHints));
            var pressed = game.Engine.Press("gambler");
            Assert.True(pressed is null, $"run {run}: {pressed}");
            RunUntilDealt(game, clock);
            if (withHints)
                UnlockHints(game, clock, GambleCards(random, withHints));
            PlayToTheTenthCard(game, withHints);
            Assert.Null(game.Engine.Press("deljenje"));
            Assert.Null(game.Engine.Press("deli"));
            // The table opens: the game logs in and sends its stored score.
            Run(game, clock, 0.05);
            Assert.Equal(1, game.Screen.BuildIndex);
        }

        var service = await board.Service;
        var score = prefs.GetInt(PrefKeys.Score);
        Assert.Empty(await service.GetHeldAsync(100));
        var player = Assert.Single(await service.GetPublicLeaderboardAsync(TestBoards.Statistic, 0, 10));
        Assert.Equal(score, player.Value);
        var outcomes = (await service.GetPlayerAsync(player.PlayerId)).Submissions.Select(submission => submission.Outcome).ToArray();
        Assert.DoesNotContain("held", outcomes);
        Assert.Contains("ranked", outcomes);
        // Most runs scored the most a run can (nine jokers, the tenth card and its reward once: 1190), the fastest
        // honest play there is; the board's limit still allows the 2190 a run scored when COLLECT paid the reward again.
        Assert.True(score >= (Runs - HintRuns) * MostARunScores, $"score {score}");
    }

    private const float FrameSeconds = HeadlessGame.FrameSeconds;

    /// <summary>A high pair dealt, all five held, drawn at once: the least table time a win takes.</summary>
    private static void PlayPayingHand(HeadlessGame game, GameClock clock)
    {
        CloseAnyAdvert(game, clock);
        Assert.Equal(0, game.Random.QueuedCount);
        game.Random.Enqueue([1, 2, 21, 33, 45]);
        Assert.Null(game.Engine.Press("deli"));
        Run(game, clock, 1.0 + FrameSeconds);
        var table = game.Component<CardScript>();
        int[] Held() => [.. table.holds];
        for (var position = 0; position < 5; position++)
        {
            for (var tap = 0; tap < 2 && Held()[position] == 0; tap++)
                game.Engine.Press(HoldTaps[position]);
        }

        Assert.Equal([1, 1, 1, 1, 1], Held());
        Assert.Null(game.Engine.Press("drugodeljenje"));
        for (var frame = 0; frame < 60 && !game.Node("gamble").ActiveInHierarchy; frame++)
            Run(game, clock, FrameSeconds);
    }

    /// <summary>Asks for a hint without credits, watches the rewarded advert to its reward, and comes back to the run, its unseen cards dealt anew.</summary>
    private static void UnlockHints(HeadlessGame game, GameClock clock, int[] cardsAfterTheAdvert)
    {
        game.Ads.LoadAll();
        Run(game, clock, FrameSeconds);
        game.Engine.Press("helpbtn1");
        Assert.Null(game.Engine.Press("promoNagradni"));
        // The house advert pays its reward after five seconds.
        Run(game, clock, 5);
        var before = game.Component<DupliranjeManager>();
        game.Random.Enqueue(cardsAfterTheAdvert);
        Assert.True(game.Ads.Earn());
        RunUntilDealt(game, clock);
        Assert.NotSame(before, game.Component<DupliranjeManager>());
        Assert.True(game.Ads.Close());
        // The advert's deferred pass settles within a few frames; a player's hand takes longer to come back to the cards.
        Run(game, clock, 0.5);
    }

    private static void PlayToTheTenthCard(HeadlessGame game, bool withHints)
    {
        var gamble = game.Component<DupliranjeManager>();
        for (var position = 1; position <= 10; position++)
        {
            if (withHints)
                Assert.Null(game.Engine.Press("helpbtn" + position));
            var card = gamble.duplanje[position - 1];
            Assert.Null(game.Engine.Press(card is 0 or >= 29 ? "veca" : "manja"));
        }

        Assert.Equal(11, gamble.kartazadupliranje);
    }

    private static int[] GambleCards(Random random, bool withHints) =>
        [.. Enumerable.Range(0, 10).Select(_ => withHints ? random.Next(53) : 0)];

    private static void CloseAnyAdvert(HeadlessGame game, GameClock clock)
    {
        if (game.Ads.Covering is null)
            return;
        Run(game, clock, 2);
        game.Ads.Close();
        Run(game, clock, FrameSeconds);
    }

    /// <summary>Runs frames until the screen that opens has dealt the cards queued for it.</summary>
    private static void RunUntilDealt(HeadlessGame game, GameClock clock)
    {
        for (var frame = 0; frame < 30 && game.Random.QueuedCount > 0; frame++)
            Run(game, clock, FrameSeconds);
        Assert.Equal(0, game.Random.QueuedCount);
    }

    /// <summary>Runs frames of 1/60 s for that much game time, the board's clock going with them.</summary>
    private static void Run(HeadlessGame game, GameClock clock, double seconds)
    {
        for (var remaining = seconds; remaining > 1e-6; remaining -= FrameSeconds)
        {
            clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            game.Frames(1);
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
