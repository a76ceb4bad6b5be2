using System.Diagnostics;
using Lorvanta.Analysis;

namespace Lorvanta.Desktop.Analysis;

/// <summary>
/// Every final hand of the 53 codes through the real pipeline, its stored label and amount compared with the plain
/// classifier's. Stops at the first disagreement and names the hand.
/// </summary>
internal static class CheckAllCommand
{
    /// <summary>Checks the given hands (all of them by default) against a classifier (the plain one by default); returns the exit code.</summary>
    public static int Run(TextWriter output, TextWriter error, IEnumerable<int[]>? hands = null, long? count = null, Func<int[], Category?>? classify = null)
    {
        classify ??= hand => PlainClassifier.Classify(hand);
        var clock = Stopwatch.StartNew();
        var total = count ?? Combinations.Choose(CardCodes.Count, CardCodes.HandSize);
        var progress = new ProgressBar(error, "checking", total);
        var categories = Category.EmptyCounts();
        long checkedHands = 0;
        var disagreements = 0;
        using var pipeline = new TablePipeline();
        foreach (var hand in hands ?? FinalHands.All())
        {
            var stored = pipeline.Settle(hand);
            var expected = classify(hand);
            var expectedAmount = (expected?.Multiplier ?? 0) * TablePipeline.Bet;
            checkedHands++;
            if (stored.Label != expected?.Label || stored.Amount != expectedAmount)
            {
                disagreements = 1;
                error.WriteLine();
                error.WriteLine(
                    $"disagreement at {CardNames.Of(hand)}: the pipeline stored {Describe(stored.Label, stored.Amount)}, "
                    + $"the classifier says {Describe(expected?.Label, expectedAmount)} at a bet of {TablePipeline.Bet}");
                break;
            }

            categories[Category.KeyOf(stored.Label)]++;
            progress.Report(checkedHands);
        }

        Json.WriteLast(output, new { hands = checkedHands, seconds = Math.Round(clock.Elapsed.TotalSeconds, 3), disagreements, categories });
        return disagreements == 0 ? 0 : 1;
    }

    private static string Describe(string? label, int amount) => label is null ? "no win" : $"\"{label}\" {amount}";
}
