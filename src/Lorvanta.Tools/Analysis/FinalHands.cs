using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>The five-card hands of the 53 codes, each in ascending order.</summary>
internal static class FinalHands
{
    public static IEnumerable<int[]> All() => ByLowestCard().SelectMany(hands => hands);

    /// <summary>The hands in 49 runs by their lowest code, each run in order, the runs in order too.</summary>
    public static IReadOnlyList<IEnumerable<int[]>> ByLowestCard() =>
        [.. Enumerable.Range(0, CardCodes.Count - 4).Select(Starting)];

    private static IEnumerable<int[]> Starting(int a)
    {
        const int last = CardCodes.Count - 1;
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
