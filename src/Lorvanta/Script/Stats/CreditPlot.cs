using System.Globalization;
using Lorvanta.Analysis;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The plot of the statistics screen: the credit before each of the last hands and now, and beside it the
/// credit best play was expected to leave from the same start: each hand adds its bet times the best hold's
/// worth less one, and the coins the adverts gave come in as they came to the credit.
/// </summary>
public static class CreditPlot
{
    public const int Hands = 500;

    private static readonly Rgba CreditColour = Rgba.Parse("#ffd23f");
    private static readonly Rgba BestColour = Rgba.Parse("#5fd3ff");

    /// <summary>The plot; without the sums only the credit is drawn. Null when no hand has been logged.</summary>
    public static Plot? Build(IReadOnlyList<LoggedHand> hands, int creditNow, int advertCoinsNow, HoldSums? sums)
    {
        ArgumentNullException.ThrowIfNull(hands);
        if (hands.Count == 0)
        {
            return null;
        }

        var credit = new double[hands.Count + 1];
        for (var i = 0; i < hands.Count; i++)
        {
            credit[i] = hands[i].CreditBefore;
        }

        credit[^1] = creditNow;
        var lines = new List<PlotLine> { new(credit, CreditColour, "YOUR CREDIT") };
        if (sums is not null)
        {
            var best = new double[credit.Length];
            best[0] = credit[0];
            for (var i = 0; i < hands.Count; i++)
            {
                var hand = hands[i];
                var advertsAfter = i + 1 < hands.Count ? hands[i + 1].AdvertCoins : advertCoinsNow;
                best[i + 1] = best[i] + (hand.Bet * (sums.Best(hand.Dealt).Expected - 1)) + (advertsAfter - hand.AdvertCoins);
            }

            lines.Add(new PlotLine(best, BestColour, "BEST HOLDS, EXPECTED"));
        }

        var low = lines.Min(line => line.Values.Min());
        var high = lines.Max(line => line.Values.Max());
        var (yMin, yMax, yTicks) = Ticks(low, high, 5);
        var (_, xMax, xTicks) = Ticks(0, hands.Count, 5);
        return new Plot(
            lines,
            Math.Max(xMax, hands.Count),
            yMin,
            yMax,
            [.. xTicks.Where(tick => tick.Value <= hands.Count)],
            yTicks,
            string.Create(CultureInfo.InvariantCulture, $"HANDS: THE LAST {hands.Count}, OLDEST LEFT"));
    }

    /// <summary>Round steps (1, 2 or 5 times a power of ten) that cover the range in about <paramref name="count"/> steps.</summary>
    public static (double Low, double High, IReadOnlyList<PlotTick> Ticks) Ticks(double low, double high, int count)
    {
        if (high - low < 1)
        {
            low -= 1;
            high += 1;
        }

        var rough = (high - low) / count;
        var power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        var step = new[] { 1.0, 2, 5, 10 }.Select(factor => factor * power).First(candidate => candidate >= rough);
        step = Math.Max(1, step);
        var first = Math.Floor(low / step) * step;
        var last = Math.Ceiling(high / step) * step;
        var ticks = new List<PlotTick>();
        for (var value = first; value <= last + (step / 2); value += step)
        {
            ticks.Add(new PlotTick(value, Math.Round(value).ToString("0", CultureInfo.InvariantCulture)));
        }

        return (first, last, ticks);
    }
}
