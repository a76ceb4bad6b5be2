/*
 * Shares a number of kills among parallel KillChain runs and merges their tallies into one report.
 * Run gives each chain its own folder and seed, waits for all, adds up the results and deletes the
 * root folder even after an exception.
 */
using System.Globalization;

namespace Lorvanta.Reliability;

/// <summary>Kill chains side by side, each in its own folder, until the kills asked for are done.</summary>
public sealed record KillReport(int Kills, int MidWrite, int EndedBeforeKill, IReadOnlyList<int> PowerLossCases, IReadOnlyList<string> Faults, TimeSpan Elapsed)
{
    public static KillReport Run(int kills, int seed)
    {
        var started = DateTime.UtcNow;
        var root = Directory.CreateTempSubdirectory("lorvanta-kills-").FullName;
        try
        {
            // Half the processors, but at most four chains and no more than there are kills. The
            // inner Max keeps the upper bound at 1 for zero kills, since Clamp throws when it
            // falls below the lower.
            var count = Math.Clamp(Environment.ProcessorCount / 2, 1, Math.Max(1, Math.Min(4, kills)));
            // The first chains take the remainder: 10 kills over 4 chains run as 3, 3, 2 and 2.
            var chains = Enumerable.Range(0, count)
                .Select(i => new KillChain(Directory.CreateDirectory(Path.Combine(root, $"chain{i}")).FullName, seed + i, (kills / count) + (i < kills % count ? 1 : 0)))
                .ToArray();
            Parallel.ForEach(chains, new ParallelOptions { MaxDegreeOfParallelism = chains.Length }, chain => chain.Run());
            return new KillReport(
                chains.Sum(c => c.Kills),
                chains.Sum(c => c.MidWrite),
                chains.Sum(c => c.EndedBeforeKill),
                Enumerable.Range(0, PowerLoss.Cases.Length).Select(kind => chains.Sum(c => c.PowerLossCases[kind])).ToArray(),
                chains.SelectMany(c => c.Faults).ToArray(),
                DateTime.UtcNow - started);
        }
        finally
        {
            ScratchFolder.Delete(root);
        }
    }

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Kills} SIGKILLs of the running game, each followed by a launch that checks the store ({MidWrite} left a half-written temporary file, {EndedBeforeKill} lives ended first); " +
        $"{PowerLossCases.Sum()} simulated power losses ({string.Join(", ", PowerLoss.Cases.Select((name, i) => $"{PowerLossCases[i]} {name}"))}); " +
        $"{Faults.Count} faults; {Elapsed.TotalSeconds:F0} s");
}
