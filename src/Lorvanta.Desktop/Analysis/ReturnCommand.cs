/*
 * Prints the table's exact return percentages, computed by TableAnalysis, as two readable lines
 * and then as JSON. Progress text goes to the error writer, which keeps the output to results.
 */
using System.Diagnostics;

namespace Lorvanta.Desktop.Analysis;

/// <summary>The exact return per coin bet, for auto-hold and for the best of the 32 holds, by enumeration.</summary>
internal static class ReturnCommand
{
    public static int Run(TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        error.WriteLine("enumerating every final hand and every first deal...");
        using var analysis = new TableAnalysis();
        var figures = analysis.ExactReturn();
        // Taken before any printing, so it covers only the set-up and the enumeration.
        var seconds = clock.Elapsed.TotalSeconds;
        output.WriteLine(FormattableString.Invariant($"Return with auto-hold: {figures.AutoHoldPercent:F2} %"));
        output.WriteLine(FormattableString.Invariant($"Return with the best hold: {figures.BestHoldPercent:F2} %"));
        // The percentages go out unrounded here, unlike the two-decimal lines above.
        Json.WriteLast(output, new { autoHoldPercent = figures.AutoHoldPercent, bestHoldPercent = figures.BestHoldPercent, seconds = Math.Round(seconds, 3) });
        return 0;
    }
}
