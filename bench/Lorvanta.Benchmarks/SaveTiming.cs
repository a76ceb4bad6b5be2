using System.Diagnostics;
using System.Globalization;
using Lorvanta.Engine.Headless;
using Lorvanta.Script;

namespace Lorvanta.Benchmarks;

/// <summary>
/// Plays hands on a real data folder, as a player would, and times two things: each press that moves coins or
/// score or shows a card, from the press to its return (by which its state is forced to disk), and every
/// frame's engine tick (a frame that changed the store forces it to disk too). The hands deal, draw, take the
/// double-up, guess at random, take half now and then and collect the tenth card's reward.
/// </summary>
internal static class SaveTiming
{
    private const float Frame = 1f / 60f;

    // A press or frame longer than this would make its frame late at 60 frames a second.
    private const double FrameBudgetMs = 16;

    // Hands played untimed before a full log is filled: they give the log and the trainer's figures real content.
    private const int WarmUpHands = 300;

    /// <summary>Times <paramref name="hands"/> hands; with <paramref name="fullLog"/> from a store whose hand log holds its whole 10,000 hands.</summary>
    public static int Run(int hands, int seed, bool fullLog)
    {
        var folder = Directory.CreateTempSubdirectory("lorvanta-save-timing-").FullName;
        var presses = new List<double>();
        var frames = new List<double>();
        var random = new Random(seed);
        try
        {
            using var game = HeadlessGame.InFolder(folder).Launch();
            game.Random.Seed(seed);
            Press(game, "igraj", presses);
            Frames(game, 30, frames);
            if (fullLog)
            {
                for (var hand = 0; hand < WarmUpHands; hand++)
                {
                    PlayHand(game, random, [], []);
                }

                FillHandLog(game);
                presses.Clear();
                frames.Clear();
            }

            game.Flush();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"store: {HandLog.Count(game.Prefs)} hands logged, {new FileInfo(Path.Combine(folder, "preferences.json")).Length / 1024} KiB in preferences.json"));
            for (var hand = 0; hand < hands; hand++)
            {
                PlayHand(game, random, presses, frames);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        presses.Sort();
        frames.Sort();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{hands} hands, {presses.Count} presses that changed the store: press to disk median {Percentile(presses, 50):F3} ms, p99 {Percentile(presses, 99):F3} ms, longest {presses[^1]:F3} ms, over 16 ms {presses.Count(press => press > FrameBudgetMs)}"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{frames.Count} frames: median {Percentile(frames, 50):F3} ms, p99 {Percentile(frames, 99):F3} ms, longest {frames[^1]:F3} ms, over 16 ms {frames.Count(frame => frame > FrameBudgetMs)}"));
        return 0;
    }

    private static void PlayHand(HeadlessGame game, Random random, List<double> presses, List<double> frames)
    {
        if (game.Prefs.GetInt(PrefKeys.Kredit) < 1000)
        {
            game.Prefs.SetInt(PrefKeys.Kredit, 100_000);
        }

        Press(game, "deli", presses);
        Frames(game, 90, frames);
        Press(game, "drugodeljenje", presses);
        Frames(game, 90, frames);
        if (game.Prefs.GetInt(InPlayKeys.Stage) == (int)InPlayStage.Won)
        {
            PlayDoubleUp(game, random, presses, frames);
        }
    }

    /// <summary>Fills the hand log to its 10,000 hands with the hands played so far, over and over, as a long-played store holds.</summary>
    private static void FillHandLog(HeadlessGame game)
    {
        var played = HandLog.From(game.Prefs, 0);
        game.Prefs.BeginChanges();
        try
        {
            for (var next = 0; HandLog.Count(game.Prefs) < HandLog.Capacity; next++)
            {
                HandLog.Append(game.Prefs, played[next % played.Count].Hand);
            }
        }
        finally
        {
            game.Prefs.EndChanges();
        }

        game.Flush();
    }

    private static void PlayDoubleUp(HeadlessGame game, Random random, List<double> presses, List<double> frames)
    {
        Press(game, "gambler", presses);
        Frames(game, 10, frames);
        while (game.Screen.BuildIndex == 2 && game.Prefs.GetInt(InPlayKeys.Stage) == (int)InPlayStage.Gamble && game.Prefs.GetInt(InPlayKeys.Over) == 0
            && game.Prefs.GetInt(InPlayKeys.Position) <= InPlayKeys.RunLength)
        {
            var choice = random.Next(8);
            Press(game, choice == 0 ? "polovina" : choice % 2 == 0 ? "veca" : "manja", presses);
            Frames(game, choice == 0 ? 120 : 20, frames);
        }

        if (game.Prefs.GetInt(InPlayKeys.Extra) == 1)
        {
            Press(game, "deljenje", presses);
            Frames(game, 10, frames);
        }

        if (game.Screen.BuildIndex == 2)
        {
            Press(game, "deli", presses);
            Frames(game, 30, frames);
        }
    }

    /// <summary>A press as a player makes it; timed when it changed the store, which it has forced to disk by its return.</summary>
    private static void Press(HeadlessGame game, string handler, List<double> presses)
    {
        var version = game.Prefs.Version;
        var started = Stopwatch.GetTimestamp();
        game.Engine.Press(handler);
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (game.Prefs.Version != version)
        {
            presses.Add(elapsed);
        }
    }

    private static void Frames(HeadlessGame game, int count, List<double> frames)
    {
        for (var i = 0; i < count; i++)
        {
            var started = Stopwatch.GetTimestamp();
            game.Engine.Tick(Frame);
            frames.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private static double Percentile(List<double> sorted, int percent) => sorted[Math.Min(sorted.Count - 1, sorted.Count * percent / 100)];
}
