/*
 * Runs one of four reliability checks, chosen by the first argument, and reduces its report to a
 * list of faults and a summary. The summary goes to standard output, while the run's parameters
 * and the faults go to standard error. An unknown check prints the usage and exits with 2, apart
 * from the 1 that faults give.
 */
using System.Globalization;
using Lorvanta.Reliability;
using Lorvanta.Reliability.BackendFaults;
using Lorvanta.Reliability.Monkey;

// dotnet Lorvanta.Reliability.dll kills [N] [SEED] | fuzz [N] [SEED] | monkey [N] [SEED] | faults [TIMEOUT_SECONDS] [SEED]: prints the figures, exit 1 on any fault.
var what = args.Length > 0 ? args[0] : "kills";
// For "faults" the number is a timeout in seconds, 10 by default; for the others it is passed on
// as a count.
var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : what switch { "fuzz" => 10_000, "monkey" => 100_000, "faults" => 10, _ => 1000 };
var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : Environment.TickCount;
// Printed before the run, so a seed taken from the clock is known even if the run throws.
Console.Error.WriteLine($"{what} {count}, seed {seed}");
IReadOnlyList<string> faults;
string summary;
switch (what)
{
    case "kills":
        var kills = KillReport.Run(count, seed);
        (faults, summary) = (kills.Faults, kills.Summary());
        break;
    case "fuzz":
        var fuzz = FuzzReport.Run(count, seed);
        (faults, summary) = (fuzz.Faults, fuzz.Summary());
        break;
    case "monkey":
        var monkey = MonkeyRun.Run(count, seed);
        (faults, summary) = (monkey.Faults, monkey.Summary());
        break;
    case "faults":
        var backend = BackendFaultReport.Run(TimeSpan.FromSeconds(count), seed);
        (faults, summary) = (backend.Faults, backend.Summary());
        break;
    default:
        Console.Error.WriteLine("usage: Lorvanta.Reliability kills [N] [SEED] | fuzz [N] [SEED] | monkey [N] [SEED] | faults [TIMEOUT_SECONDS] [SEED]");
        return 2;
}

// Lists 20 faults at most; the exit code still depends on the full list.
foreach (var fault in faults.Take(20))
{
    Console.Error.WriteLine(fault);
}

Console.WriteLine(summary);
return faults.Count == 0 ? 0 : 1;
