using System.Diagnostics;
using Lorvanta.Analysis;
using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>
/// Every final hand of the 53 codes through the real pipeline, its stored label and amount compared with the plain
/// classifier's. The runs of hands are shared out over the cores, one table each; the first disagreement in the
/// order of the hands stops the check and is named.
/// </summary>
internal static class CheckAllCommand
{
    private const int ReportEvery = 4096;

    /// <summary>Checks runs of hands (all hands by default) against a classifier (the plain one by default); returns the exit code.</summary>
    public static int Run(TextWriter output, TextWriter error, IReadOnlyList<IEnumerable<int[]>>? runs = null, long? count = null, Func<int[], Category?>? classify = null)
    {
        var clock = Stopwatch.StartNew();
        runs ??= FinalHands.ByLowestCard();
        classify ??= hand => Category.Of(PlainClassifier.Classify(hand));
        var progress = new ProgressBar(error, "checking", count ?? Combinations.Choose(CardCodes.Count, CardCodes.HandSize));
        var categories = Category.EmptyCounts();
        long checkedHands = 0;
        var firstDisagreement = (Run: int.MaxValue, Message: string.Empty);
        var gate = new object();
        Parallel.For(
            0,
            runs.Count,
            () => new TablePipeline(),
            (run, loop, pipeline) =>
            {
                var counts = Category.EmptyCounts();
                long done = 0;
                foreach (var hand in runs[run])
                {
                    var stored = pipeline.Settle(hand);
                    var expected = classify(hand);
                    var expectedAmount = (expected?.Multiplier ?? 0) * TablePipeline.Bet;
                    done++;
                    if (stored.Label != expected?.Label || stored.Amount != expectedAmount)
                    {
                        var message = $"disagreement at {CardNames.Of(hand)}: the pipeline stored {Describe(stored.Label, stored.Amount)}, "
                            + $"the classifier says {Describe(expected?.Label, expectedAmount)} at a bet of {TablePipeline.Bet}";
                        lock (gate)
                        {
                            firstDisagreement = run < firstDisagreement.Run ? (run, message) : firstDisagreement;
                        }

                        // The runs before this one still finish, so the earliest disagreement is the one named.
                        loop.Break();
                        break;
                    }

                    counts[Category.KeyOf(stored.Label)]++;
                    if (done % ReportEvery == 0)
                    {
                        lock (gate)
                        {
                            checkedHands += done;
                            done = 0;
                            progress.Report(checkedHands);
                        }
                    }
                }

                lock (gate)
                {
                    checkedHands += done;
                    foreach (var (key, value) in counts)
                    {
                        categories[key] += value;
                    }

                    progress.Report(checkedHands);
                }

                return pipeline;
            },
            pipeline => pipeline.Dispose());

        var disagreements = firstDisagreement.Run == int.MaxValue ? 0 : 1;
        if (disagreements != 0)
        {
            error.WriteLine();
            error.WriteLine(firstDisagreement.Message);
        }

        Json.WriteLast(output, new { hands = checkedHands, seconds = Math.Round(clock.Elapsed.TotalSeconds, 3), disagreements, categories });
        return disagreements == 0 ? 0 : 1;
    }

    private static string Describe(string? label, int amount) => label is null ? "no win" : $"\"{label}\" {amount}";
}
