using System.Globalization;
using BenchmarkDotNet.Running;

// `save-timing [HANDS] [SEED] [full-log]` plays hands on a real data folder and prints the press-to-disk and frame times;
// anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "save-timing")
{
    return Lorvanta.Benchmarks.SaveTiming.Run(
        args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000,
        args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1,
        args.Length > 3 && args[3] == "full-log");
}

BenchmarkSwitcher.FromAssembly(typeof(Lorvanta.Benchmarks.TableFrameBenchmarks).Assembly).Run(args);
return 0;
