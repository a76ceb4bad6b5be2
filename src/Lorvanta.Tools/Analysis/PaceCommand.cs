using System.Diagnostics;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Leaderboard.Rules;
using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>
/// The fastest pace at which a player can gain score: the real game played by <see cref="PacePlayer"/> for that much
/// game time, frame by frame at 60 frames a second. Besides the whole play's rate it gives the fastest stretch of play
/// over a short and a long window, so the board's allowance can be set above what any stretch of it reaches.
/// </summary>
internal static class PaceCommand
{
    private const int ShortWindowRuns = 10;
    private const int LongWindowRuns = 100;

    public static int Run(double minutes, int? seed, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var prefs = new PreferenceStore();
        prefs.SetInt(PrefKeys.Sound, 0);
        using var game = HeadlessGame.InMemory(LorvantaGame.Description, prefs, log: new RecordingLog(keepLines: false)).Launch();
        game.Random.Seed(seed ?? Environment.TickCount);
        var player = new PacePlayer(game);
        player.Start();
        var progress = new ProgressBar(error, "playing (game seconds)", (long)(minutes * 60));
        var runs = new List<(TimeSpan End, int Points)>();
        var start = player.Played;
        while ((player.Played - start).TotalMinutes < minutes)
        {
            var points = player.PlayRun();
            runs.Add((player.Played - start, points));
            progress.Report((long)(player.Played - start).TotalSeconds);
        }

        var seconds = (player.Played - start).TotalSeconds;
        var total = runs.Sum(run => (long)run.Points);
        Json.WriteLast(output, new
        {
            gameSeconds = Math.Round(seconds, 1),
            runs = runs.Count,
            deals = player.Deals,
            hintAdverts = player.Adverts,
            interstitials = player.Interstitials,
            points = total,
            pointsPerSecond = Math.Round(total / seconds, 2),
            mostRunPoints = runs.Max(run => run.Points),
            fastestRunSeconds = Math.Round(Durations(runs).Min(), 2),
            fastest10RunsPointsPerSecond = Math.Round(FastestWindow(runs, ShortWindowRuns), 2),
            fastest100RunsPointsPerSecond = Math.Round(FastestWindow(runs, LongWindowRuns), 2),
            boardPointsPerSecond = ScoreRules.PointsPerSecond,
            boardBurstPoints = ScoreRules.BurstPoints,
            mostAheadOfTheBoardPoints = Math.Round(MostAhead(runs, ScoreRules.PointsPerSecond)),
            seconds = Math.Round(clock.Elapsed.TotalSeconds, 1),
        });
        return 0;
    }

    private static IEnumerable<double> Durations(List<(TimeSpan End, int Points)> runs) =>
        runs.Select((run, i) => (run.End - (i == 0 ? TimeSpan.Zero : runs[i - 1].End)).TotalSeconds);

    /// <summary>How far any stretch of runs in a row got ahead of <paramref name="pointsPerSecond"/>: its points less
    /// that pace over its time. The board's burst must cover it.</summary>
    private static double MostAhead(List<(TimeSpan End, int Points)> runs, double pointsPerSecond)
    {
        double most = 0, ahead = 0;
        foreach (var (points, seconds) in runs.Zip(Durations(runs)))
        {
            ahead = Math.Max(0, ahead) + points.Points - (pointsPerSecond * seconds);
            most = Math.Max(most, ahead);
        }

        return most;
    }

    /// <summary>The most points per second over any <paramref name="count"/> runs in a row, from the end of the run
    /// before them to the end of the last.</summary>
    private static double FastestWindow(List<(TimeSpan End, int Points)> runs, int count)
    {
        if (runs.Count < count)
        {
            return 0;
        }

        var best = 0.0;
        long points = runs.Take(count).Sum(run => (long)run.Points);
        for (var first = 0; first + count <= runs.Count; first++)
        {
            if (first > 0)
            {
                points += runs[first + count - 1].Points - runs[first - 1].Points;
            }

            var from = first == 0 ? TimeSpan.Zero : runs[first - 1].End;
            best = Math.Max(best, points / (runs[first + count - 1].End - from).TotalSeconds);
        }

        return best;
    }
}
