/*
 * Turns card-code arguments into a deal, asks a new table analysis for the best hold and
 * auto-hold's, and prints both as text and then as one JSON line. Bad input ends early with a
 * message and the usage exit code, before the analysis is built.
 */
using System.Globalization;
using Lorvanta.Analysis;
using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>For a first deal, the hold with the highest expected return and auto-hold's hold, each with its expected coins per coin bet.</summary>
internal static class AdviseCommand
{
    public static int Run(IReadOnlyList<string> cards, TextWriter output, TextWriter error)
    {
        var deal = new int[cards.Count];
        for (var i = 0; i < cards.Count; i++)
        {
            if (!int.TryParse(cards[i], NumberStyles.None, CultureInfo.InvariantCulture, out deal[i]))
            {
                // A failed parse leaves 0, which is the joker's code, so without this a typo would
                // pass as a real card.
                deal[i] = -1;
            }
        }

        if (!CardCodes.IsHand(deal))
        {
            error.WriteLine("--advise needs five different card codes from 0 (the joker) to 52, in displayed order");
            return AnalysisCommands.Usage;
        }

        using var analysis = new TableAnalysis();
        var (best, autoHold) = analysis.Advise(deal);
        output.WriteLine($"Best hold: {Describe(deal, best)}");
        output.WriteLine($"Auto-hold: {Describe(deal, autoHold)}");
        Json.WriteLast(output, new { best = Entry(best), autoHold = Entry(autoHold) });
        return 0;
    }

    private static object Entry(HoldChoice choice) => new { hold = choice.HeldPositions(), expected = Math.Round(choice.Expected, 6) };

    private static string Describe(int[] deal, HoldChoice choice)
    {
        // Held positions count from 1 and the deal's indexes from 0, so position 3 reads deal[2].
        var held = choice.HeldPositions().Select(position => CardNames.Of(deal[position - 1]));
        var cards = choice.Positions == 0 ? "nothing" : string.Join(' ', held);
        return FormattableString.Invariant($"{cards}, {choice.Expected:F4} coins per coin bet");
    }
}
