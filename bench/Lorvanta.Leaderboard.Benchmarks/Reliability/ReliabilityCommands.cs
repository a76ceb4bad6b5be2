/*
 * Runs the service's fault and fuzz checks from the command line and turns their reports into exit
 * codes: 0 when all passed, 1 when one failed, 2 when the rig reports something missing. Both
 * commands check the rig first, then read their numbers through Option.
 */
using System.Globalization;
using Lorvanta.Reliability.Service;

namespace Lorvanta.Reliability;

/// <summary>The reliability runs of this program: <c>--faults [--rounds N]</c> and <c>--fuzz [--requests N] [--seed S]</c>.</summary>
internal static class ReliabilityCommands
{
    public static async Task<int> FaultsAsync(string[] args)
    {
        if (ServiceRig.Missing is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 2;
        }

        var rounds = Option(args, "--rounds", 3, 1, 20);
        var options = new FaultOptions(48, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3));
        var reports = new List<FaultReport>();
        for (var round = 1; round <= rounds; round++)
        {
            // One fault at a time, in the same order each round, so three rounds give nine
            // reports.
            foreach (var fault in new Func<FaultOptions, Task<FaultReport>>[] { ServiceFaults.RedisRestartAsync, ServiceFaults.PostgresRestartAsync, ServiceFaults.InstanceKillAsync })
            {
                reports.Add(await fault(options));
                Console.WriteLine(reports[^1]);
            }
        }

        Console.WriteLine($"service faults: {reports.Count(r => r.Survived)} of {reports.Count} survived; " +
            $"{reports.Sum(r => r.Counts.AcknowledgedWrites):N0} acknowledged writes, {reports.Sum(r => r.Lost)} lost; " +
            $"{reports.Sum(r => r.Counts.WrongReads + r.WrongAfter)} wrong reads; {reports.Sum(r => r.Counts.Unavailable):N0} answers 503 with Retry-After");
        // A single fault not survived fails the whole run, though the remaining rounds still take
        // place.
        return reports.All(r => r.Survived) ? 0 : 1;
    }

    public static async Task<int> FuzzAsync(string[] args)
    {
        if (ServiceRig.Missing is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 2;
        }

        var requests = Option(args, "--requests", 10_000, 1, 1_000_000);
        // Without a seed the low 16 bits of the tick count are used, which is never negative: 0 to
        // 65,535.
        var seed = Option(args, "--seed", Environment.TickCount & 0xFFFF, 0, int.MaxValue);
        var report = await ServiceFuzz.RunAsync(requests, seed);
        Console.WriteLine(report);
        return report.Passed ? 0 : 1;
    }

    /// <summary>
    /// Returns the fallback unchecked when the name is absent; a given number must lie within low
    /// and high, both included.
    /// </summary>
    private static int Option(string[] args, string name, int fallback, int low, int high)
    {
        var at = Array.IndexOf(args, name);
        if (at < 0)
            return fallback;
        // A name without a value becomes -1, below every lower bound used here, so it is refused
        // with the range message.
        var value = at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : -1;
        return value >= low && value <= high ? value : throw new ArgumentException($"{name} is {low} to {high}.");
    }
}
