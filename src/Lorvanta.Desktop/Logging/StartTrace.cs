using System.Diagnostics;
using System.Globalization;
using Lorvanta.Engine;

namespace Lorvanta.Desktop.Logging;

/// <summary>
/// With LORVANTA_START_TRACE set, times each step from launch to the first frame, writes the steps to the
/// debug log once that frame is shown, and prints "first frame" on standard output so that a script can
/// time the start from outside (bench/first-frame.sh). Unset, every call returns at once.
/// </summary>
internal static class StartTrace
{
    public const string Variable = "LORVANTA_START_TRACE";

    public const string FirstFrameLine = "first frame";

    private static readonly List<(string Step, long At)> Steps = [];
    private static bool done;

    public static bool Enabled { get; } = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));

    /// <summary>Marks the end of a step of the start.</summary>
    public static void Step(string name)
    {
        if (Enabled && !done)
        {
            Steps.Add((name, Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>Called right after the first frame is on screen: says so, then logs what each step cost.</summary>
    public static void FirstFrameShown(IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Enabled || done)
        {
            return;
        }

        Step("first frame drawn");
        done = true;
        Console.Out.WriteLine(FirstFrameLine);
        Console.Out.Flush();

        // The runtime's own start, before any of our code ran, is only known to the process clock's tick.
        var launch = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var sinceLaunch = DateTime.UtcNow - launch;
        var start = Steps[^1].At - (long)(sinceLaunch.TotalSeconds * Stopwatch.Frequency);
        var previous = start;
        foreach (var (step, at) in Steps)
        {
            log.Log(string.Create(CultureInfo.InvariantCulture, $"start: {step,-28} {Milliseconds(at - previous),7:F1} ms  (at {Milliseconds(at - start),7:F1} ms)"));
            previous = at;
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
