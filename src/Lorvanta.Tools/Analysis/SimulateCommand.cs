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
/// <remarks>
/// The games are cut into chunks, each drawing its cards from a stream seeded from the run's seed and the chunk's
/// number, and the threads take chunks in turn. Each thread plays its chunks on a table of its own, which stands ready
/// between chunks as between any two games, so a chunk plays the same games on whichever thread. The totals are added
/// up chunk by chunk in chunk order, so a seeded run gives the same figures on any number of threads.
/// </remarks>
internal static class SimulateCommand
{
    private const float LongFrame = 1f;
    private const int GamesPerChunk = 20_000;

    public static int Run(long games, int? seed, int bet, int threads, TextWriter output, TextWriter error)
    {
        // A batch run wants throughput, not short pauses: no collections running beside it on other cores.
        var latency = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        try
        {
            return Play(games, seed, bet, threads, output, error);
        }
        finally
        {
            GCSettings.LatencyMode = latency;
        }
    }

    private static int Play(long games, int? seed, int bet, int threads, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var chunks = new ChunkTotals[(games + GamesPerChunk - 1) / GamesPerChunk];
        var progress = new ProgressBar(error, "playing", games);
        long played = 0;
        long nextChunk = -1;
        var progressLock = new Lock();

        void Worker()
        {
            // One table a thread, opened once: opening one per chunk made the collector promote and sweep a whole
            // table's screens every chunk, and woke the thread pool for its launch tasks.
            using var table = new HeadlessTable(freshGameEvery: int.MaxValue, bet);
            long chunk;
            while ((chunk = Interlocked.Increment(ref nextChunk)) < chunks.Length)
            {
                var count = (int)Math.Min(GamesPerChunk, games - (chunk * GamesPerChunk));
                chunks[chunk] = PlayChunk(table, count, ChunkSeed(seed, chunk), bet);
                var done = Interlocked.Add(ref played, count);
                lock (progressLock)
                {
                    progress.Report(done);
                }
            }
        }

        var workers = Enumerable.Range(0, Math.Min(threads, chunks.Length))
            .Select(_ => new Thread(Worker) { IsBackground = true, Name = "simulate" })
            .ToList();
        workers.ForEach(worker => worker.Start());
        workers.ForEach(worker => worker.Join());

        var total = new ChunkTotals();
        foreach (var chunk in chunks)
        {
            total.Add(chunk);
        }

        var seconds = clock.Elapsed.TotalSeconds;
        var mean = total.Returned / games;
        var variance = games > 1 ? Math.Max(0, (total.ReturnedSquared - (games * mean * mean)) / (games - 1)) : 0;
        Json.WriteLast(output, new
        {
            games,
            threads = workers.Count,
            seconds = Math.Round(seconds, 3),
            gamesPerSecond = Math.Round(games / seconds),
            returnPercent = Math.Round(100 * mean, 4),
            returnStdErrPercent = Math.Round(100 * Math.Sqrt(variance / games), 4),
            hitFrequencyPercent = Math.Round(100.0 * total.Won / games, 4),
            categories = total.Categories,
        });
        return 0;
    }

    /// <summary>A chunk's seed from the run's: each chunk draws its own stream, whichever thread plays it.</summary>
    private static int? ChunkSeed(int? seed, long chunk) =>
        seed is { } value ? unchecked(value + (int)(chunk * 1_000_003)) : null;

    private static ChunkTotals PlayChunk(HeadlessTable table, int games, int? seed, int bet)
    {
        var totals = new ChunkTotals();
        // The table stands ready between games; from here on its games draw from the chunk's own stream.
        if (seed is { } value)
        {
            table.Game.Random.Seed(value);
        }

        for (var game = 0; game < games; game++)
        {
            var (stake, pay, label) = PlayOne(table, bet);
            var ratio = (double)pay / stake;
            totals.Returned += ratio;
            totals.ReturnedSquared += ratio * ratio;
            totals.Won += label is null ? 0 : 1;
            totals.Categories[Category.KeyOf(label)]++;
        }

        return totals;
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
        // The double-up, left at once, ends with nothing in play, so the table opens ready rather than offering the win again.
        table.Prefs.SetInt(InPlayKeys.Stage, (int)InPlayStage.None);
        cards.Start();
        gamble.SetActive(false);
        return result;
    }

    /// <summary>What a chunk of games adds to the run's figures.</summary>
    private sealed class ChunkTotals
    {
        public double Returned { get; set; }
        public double ReturnedSquared { get; set; }
        public long Won { get; set; }
        public Dictionary<string, long> Categories { get; } = Category.EmptyCounts();

        public void Add(ChunkTotals chunk)
        {
            Returned += chunk.Returned;
            ReturnedSquared += chunk.ReturnedSquared;
            Won += chunk.Won;
            foreach (var (key, count) in chunk.Categories)
            {
                Categories[key] += count;
            }
        }
    }
}
