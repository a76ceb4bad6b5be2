using System.Globalization;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Reliability.BackendFaults;

/// <summary>
/// Plays the same session against a sound server and then against every fault, and judges each faulty run
/// by the sound one: the same presses accepted, the same screens, the same stored values and rows, only
/// "Error" and its report added to the log, no success for a call that failed, each handler once on the
/// main thread.
/// </summary>
public sealed record BackendFaultReport(FaultRun Healthy, IReadOnlyList<FaultRun> Runs, IReadOnlyList<string> Faults)
{
    public const string ErrorLine = "Error";

    // The login and the score it sends touch no node, so their answers, errors too, are handled whatever screen is open by then.
    private static readonly string[] AnsweredOnAnyScreen = ["login", "statistics"];

    /// <summary>The cases run one after another: games share the process-wide sound player and advert registration.</summary>
    /// <param name="timeout">The client's time limit for one call.</param>
    /// <param name="seed">The seed of the cards the queued ones do not fix.</param>
    /// <param name="warmUp">Plays one session first, unjudged, so compiling the screens is not counted as a frame.</param>
    public static BackendFaultReport Run(TimeSpan timeout, int seed, bool warmUp = true)
    {
        if (warmUp)
        {
            FaultPlay.Run(FaultCase.Healthy, timeout, seed);
        }

        var healthy = FaultPlay.Run(FaultCase.Healthy, timeout, seed);
        var runs = FaultCase.All.Select(fault => FaultPlay.Run(fault, timeout, seed)).ToList();
        var faults = new List<string>();
        faults.AddRange(healthy.Faults.Select(fault => $"{healthy.Case}: {fault}"));
        foreach (var run in runs)
        {
            faults.AddRange(Judge(run, healthy).Select(fault => $"{run.Case}: {fault}"));
        }

        return new BackendFaultReport(healthy, runs, faults);
    }

    /// <summary>What a faulty run did that the sound one did not, beyond logging its errors.</summary>
    public static IReadOnlyList<string> Judge(FaultRun run, FaultRun healthy)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(healthy);
        var faults = new List<string>(run.Faults);
        foreach (var key in healthy.Store.Keys.Union(run.Store.Keys).Where(key => !Equals(Value(healthy, key), Value(run, key))))
        {
            faults.Add($"stored {key} is {Value(run, key)}, played against a sound server {Value(healthy, key)}");
        }

        if (!run.Screens.SequenceEqual(healthy.Screens))
        {
            faults.Add($"screens went {string.Join('>', run.Screens)}, against a sound server {string.Join('>', healthy.Screens)}");
        }

        var expectedBoard = run.Case.LoginAnswered ? healthy.Board : healthy.Board.Replace(FaultAnswers.PlayerOne, string.Empty, StringComparison.Ordinal);
        if (run.Board != expectedBoard)
        {
            faults.Add($"the leaderboard view holds {run.Board}, expected {expectedBoard}");
        }

        var (errors, rest) = SplitErrors(run.Log);
        var (_, healthyRest) = SplitErrors(healthy.Log);
        foreach (var line in rest.Order(StringComparer.Ordinal).Except(healthyRest, StringComparer.Ordinal))
        {
            faults.Add($"logged a line a sound server does not cause: {line}");
        }

        foreach (var notice in run.Log.Where(line => line.StartsWith(HeadlessPlatform.NoticePrefix, StringComparison.Ordinal)))
        {
            faults.Add($"showed the player a notice: {notice}");
        }

        var failed = run.Calls.Count(call => call.WasSent && call.Answers > 0 && !call.Succeeded);
        var failedOnTheirScreen = run.Calls.Count(call => call.WasSent && call.Answers > 0 && !call.Succeeded && (call.OnItsScreen || AnsweredOnAnyScreen.Contains(call.Operation)));
        if (errors.Count != failedOnTheirScreen)
        {
            faults.Add($"{failedOnTheirScreen} calls failed while their screen was open (or on any screen for {string.Join(" and ", AnsweredOnAnyScreen)}) but {errors.Count} errors were logged");
        }

        foreach (var call in run.Calls.Where(call => call.Succeeded && !(call.Operation == "login" && run.Case.LoginAnswered)))
        {
            faults.Add($"{call.Operation} was reported a success");
        }

        if (failed == 0)
        {
            faults.Add("no call failed: the fault was never met");
        }

        return faults;
    }

    public string Summary() => string.Join(
        Environment.NewLine,
        [
            Line(Healthy),
            .. Runs.Select(Line),
            $"{Runs.Count} backend faults, {Faults.Count} faults found; longest frame of all {Runs.Max(run => run.LongestFrame).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms",
        ]);

    /// <summary>The error reports the game logged, and every other line.</summary>
    public static (IReadOnlyList<string> Reports, IReadOnlyList<string> Others) SplitErrors(IReadOnlyList<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var reports = new List<string>();
        var rest = new List<string>();
        for (var i = 0; i < log.Count; i++)
        {
            if (log[i] == ErrorLine && i + 1 < log.Count)
            {
                reports.Add(log[++i]);
            }
            else
            {
                rest.Add(log[i]);
            }
        }

        return (reports, rest);
    }

    private static string Line(FaultRun run)
    {
        var (reports, _) = SplitErrors(run.Log);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"longest frame under fault {run.Case}: {run.LongestFrame.TotalMilliseconds:0.0} ms ({run.Frames} frames, {run.Calls.Count(call => call.WasSent)} calls, {reports.Count} errors logged)");
    }

    private static object? Value(FaultRun run, string key) => run.Store.TryGetValue(key, out var value) ? value : null;
}
