/*
 * Enumerates every five-card combination once, lazily, by keeping the codes strictly ascending.
 */
using Lorvanta.Analysis;

namespace Lorvanta.Desktop.Analysis;

/// <summary>The five-card hands of the 53 codes, each in ascending order.</summary>
internal static class FinalHands
{
    public static IEnumerable<int[]> All()
    {
        const int last = CardCodes.Count - 1;
        // Each bound leaves room for the codes still to come: with 53 codes a stops at 48, whose
        // only hand is 48, 49, 50, 51, 52.
        for (var a = 0; a <= last - 4; a++)
        {
            for (var b = a + 1; b <= last - 3; b++)
            {
                for (var c = b + 1; c <= last - 2; c++)
                {
                    for (var d = c + 1; d <= last - 1; d++)
                    {
                        for (var e = d + 1; e <= last; e++)
                        {
                            yield return [a, b, c, d, e];
                        }
                    }
                }
            }
        }
    }

}
