/*
 * Splits a requested number of kills over KillChain and MomentChain objects, runs them in parallel
 * and adds their counters and faults into one report. Each chain gets its own folder under one
 * temporary root, its own seed and its share of the kills. The counters are read only after the
 * parallel loop has returned, and the root is deleted whether the run succeeds or throws. The two
 * Summary methods pair counts with names by position, so both lists must keep the same order.
 */
using System.Globalization;
using Lorvanta.Reliability.Moments;

namespace Lorvanta.Reliability;

/// <summary>
/// Kill chains side by side, each in its own folder, until the kills asked for are done: chains of the store's
/// own keys killed at random moments, and half as many kills of games standing where coins are in flight.
/// </summary>
public sealed record KillReport(int Kills, int MidWrite, int EndedBeforeKill, IReadOnlyList<int> PowerLossCases, MomentFigures Moments, IReadOnlyList<string> Faults, TimeSpan Elapsed)
{
    public static KillReport Run(int kills, int seed)
    {
        var started = DateTime.UtcNow;
        var root = Directory.CreateTempSubdirectory("lorvanta-kills-").FullName;
        try
        {
            // With 16 processors and 3 kills, 8 is clamped to 3, so no chain is left without a
            // kill. The inner Math.Max matters at 0 kills: Math.Clamp throws when its upper bound
            // is below its lower one. Since the count depends on the machine, the same seed can be
            // split differently elsewhere.
            var count = Math.Clamp(Environment.ProcessorCount / 2, 1, Math.Max(1, Math.Min(4, kills)));
            var chains = Enumerable.Range(0, count)
                .Select(i => new KillChain(Directory.CreateDirectory(Path.Combine(root, $"chain{i}")).FullName, seed + i, Share(kills, count, i)))
                .ToArray();
            var momentKills = kills / 2;
            // For 5 kills and 4 chains, momentKills is 2, so 2 moment chains run. At 0 one chain
            // still runs, and its only life is the recall check.
            var momentCount = Math.Clamp(count, 1, Math.Max(1, momentKills));
            var momentChains = Enumerable.Range(0, momentCount)
                .Select(i => new MomentChain(Directory.CreateDirectory(Path.Combine(root, $"moments{i}")).FullName, seed + i, Share(momentKills, momentCount, i)))
                .ToArray();
            var work = chains.Select(chain => (Action)chain.Run).Concat(momentChains.Select(chain => (Action)chain.Run)).ToArray();
            // Chains mostly wait on game processes, so the limit is the number of chains, not of
            // processors.
            Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = work.Length }, run => run());
            return new KillReport(
                chains.Sum(c => c.Kills),
                chains.Sum(c => c.MidWrite),
                chains.Sum(c => c.EndedBeforeKill),
                Enumerable.Range(0, PowerLoss.Cases.Length).Select(kind => chains.Sum(c => c.PowerLossCases[kind])).ToArray(),
                new MomentFigures(
                    momentChains.Sum(c => c.Kills),
                    Enum.GetValues<InFlight>().Select(kind => momentChains.Sum(c => c.LeftOnDisk[(int)kind])).ToArray(),
                    momentChains.Sum(c => c.CoinsLost)),
                chains.SelectMany(c => c.Faults).Concat(momentChains.SelectMany(c => c.Faults)).ToArray(),
                DateTime.UtcNow - started);
        }
        finally
        {
            ScratchFolder.Delete(root);
        }
    }

    /// <summary>
    /// The first chains take the remainder: 10 kills over 4 chains give 3, 3, 2, 2, which add up to
    /// the total.
    /// </summary>
    private static int Share(int total, int chains, int index) => (total / chains) + (index < total % chains ? 1 : 0);

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Kills} SIGKILLs of the running game, each followed by a launch that checks the store ({MidWrite} left a half-written temporary file, {EndedBeforeKill} lives ended first); " +
        $"{PowerLossCases.Sum()} simulated power losses ({string.Join(", ", PowerLoss.Cases.Select((name, i) => $"{PowerLossCases[i]} {name}"))}); " +
        $"{Moments.Summary()}; {Faults.Count} faults; {Elapsed.TotalSeconds:F0} s");
}

/// <summary>The kills of games standing where coins are in flight: what each left on disk, and the coins its recall lost.</summary>
public sealed record MomentFigures(int Kills, IReadOnlyList<int> LeftOnDisk, long CoinsLost)
{
    /// <summary>
    /// In the order of InFlight's values, because Summary reads LeftOnDisk at the same index.
    /// </summary>
    private static readonly string[] Names =
    [
        "nothing in play", "a hand between deal and draw", "a draw under way", "a win waiting for DOUBLE UP",
        "a double-up at its first card", "a double-up after a right guess", "a take-half under way",
    ];

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Kills} SIGKILLs during play, whose stores held {string.Join(", ", Names.Select((name, i) => $"{LeftOnDisk[i]} {name}"))}, each recalled at the next opening of the table: {CoinsLost} coins lost");
}
