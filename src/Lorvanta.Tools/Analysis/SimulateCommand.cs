using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>
/// Plays whole games on the real table with auto-hold: the deal handler, the reveal on frame ticks, the draw handler,
/// the settlement. Frames are long, so each tick turns the next card at once and a delayed call falls due at the next
/// tick. A won game's table is made ready by its screen-open routine, as coming back from the gamble screen does; the
/// win itself is counted, not gambled. The balance is kept topped up: the run measures the paytable, not a bankroll.
/// </summary>
internal static class SimulateCommand
{
    private const float LongFrame = 1f;
    private const int FreshGameEvery = 200_000;

    public static int Run(long games, int? seed, int bet, TextWriter output, TextWriter error)
    {
        // A batch run wants throughput, not short pauses: no collections running beside it on other cores.
        var latency = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        try
        {
            return Play(games, seed, bet, output, error);
        }
        finally
        {
            GCSettings.LatencyMode = latency;
        }
    }

    private static int Play(long games, int? seed, int bet, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var progress = new ProgressBar(error, "playing", games);
        var categories = Category.EmptyCounts();
        double returned = 0;
        double returnedSquared = 0;
        long won = 0;
        using var table = new HeadlessTable(FreshGameEvery, bet, seed: seed);
        for (long game = 0; game < games; game++)
        {
            table.Use();
            var (stake, pay, label) = PlayOne(table, bet);
            var ratio = (double)pay / stake;
            returned += ratio;
            returnedSquared += ratio * ratio;
            won += label is null ? 0 : 1;
            categories[Category.KeyOf(label)]++;
            progress.Report(game + 1);
        }

        var seconds = clock.Elapsed.TotalSeconds;
        var mean = returned / games;
        var variance = games > 1 ? Math.Max(0, (returnedSquared - (games * mean * mean)) / (games - 1)) : 0;
        Json.WriteLast(output, new
        {
            games,
            seconds = Math.Round(seconds, 3),
            gamesPerSecond = Math.Round(games / seconds),
            returnPercent = Math.Round(100 * mean, 4),
            returnStdErrPercent = Math.Round(100 * Math.Sqrt(variance / games), 4),
            hitFrequencyPercent = Math.Round(100.0 * won / games, 4),
            categories,
        });
        return 0;
    }

    /// <summary>One game from the deal to the settlement; returns the stake, the win amount and the win label (null: lost).</summary>
    private static (int Stake, int Pay, string? Label) PlayOne(HeadlessTable table, int bet)
    {
        var cards = table.Table;
        if (cards.preostalo_novcica < bet)
        {
            table.Prefs.SetInt(PrefKeys.Kredit, int.MaxValue);
            cards.Start();
        }

        cards.deli();
        // The fifth card turned starts the evaluation, which holds by auto-hold.
        table.Game.Frames(5, LongFrame);
        var unheld = 5 - BitOperations.PopCount((uint)table.HeldPositions());
        cards.drugodeljenje();
        if (unheld > 0)
        {
            // One tick for the delayed deal of the draw, then one per unheld card.
            table.Game.Frames(1 + unheld, LongFrame);
        }

        var stake = cards.ulogigre;
        var gamble = cards.gamble;
        if (!gamble.ActiveSelf)
        {
            // A lost game makes the table ready again a second later.
            table.Game.Frames(1, LongFrame);
            return (stake, 0, null);
        }

        var result = (stake, table.Prefs.GetInt(PrefKeys.Ulog), table.Prefs.GetString(PrefKeys.Dobitnistring));
        cards.Start();
        gamble.SetActive(false);
        return result;
    }
}
