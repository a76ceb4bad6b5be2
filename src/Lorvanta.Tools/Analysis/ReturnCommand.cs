/*
 * Builds the table analysis, works out both returns and prints them, with the timings going to the
 * error writer so that the output carries just the results and ends in the JSON line.
 */
using System.Diagnostics;

namespace Lorvanta.Tools.Analysis;

/// <summary>The exact return per coin bet, for auto-hold and for the best of the 32 holds, by enumeration.</summary>
internal static class ReturnCommand
{
    public static int Run(TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        using var analysis = new TableAnalysis();
        error.WriteLine(FormattableString.Invariant($"hold sums of every final hand: {clock.Elapsed.TotalSeconds:F2} s ({analysis.Pays.ShapesAsked} shapes settled by the table)"));
        var figures = analysis.Return();
        // The clock is not restarted, so this time includes the hold sums; one reading serves both
        // the message and the JSON.
        var seconds = clock.Elapsed.TotalSeconds;
        error.WriteLine(FormattableString.Invariant($"every first deal, auto-hold's and the best hold: {seconds:F2} s"));
        output.WriteLine(figures.AutoHoldLine);
        output.WriteLine(figures.BestHoldLine);
        Json.WriteLast(output, new { autoHoldPercent = figures.AutoHoldPercent, bestHoldPercent = figures.BestHoldPercent, seconds = Math.Round(seconds, 3) });
        return 0;
    }
}
