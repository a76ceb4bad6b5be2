using Lorvanta.Script;

namespace Lorvanta.Analysis;

/// <summary>
/// Binomial coefficients and the index of a set of card codes among all sets of its size
/// (the combinatorial number system: a sorted set c1 &lt; c2 &lt; ... has index C(c1,1) + C(c2,2) + ...).
/// </summary>
public static class Combinations
{
    private const int Widest = CardCodes.HandSize + 1;
    private static readonly int[] Table = BuildTable();

    /// <summary>C(n, k) for n up to 53 and k up to 5.</summary>
    public static int Choose(int n, int k) => n < 0 ? 0 : Table[(n * Widest) + k];

    /// <summary>How many final hands contain a hold of the given size: the draw fills the rest from the codes not held.</summary>
    public static int DrawsFor(int held) => Choose(CardCodes.Count - held, CardCodes.HandSize - held);

    /// <summary>Index of an ascending set of codes among the sets of its size.</summary>
    public static int IndexOfSorted(ReadOnlySpan<int> ascending)
    {
        var index = 0;
        for (var i = 0; i < ascending.Length; i++)
        {
            index += Choose(ascending[i], i + 1);
        }

        return index;
    }

    private static int[] BuildTable()
    {
        var table = new int[(CardCodes.Count + 1) * Widest];
        for (var n = 0; n <= CardCodes.Count; n++)
        {
            table[n * Widest] = 1;
            for (var k = 1; k < Widest; k++)
            {
                table[(n * Widest) + k] = n == 0 ? 0 : table[((n - 1) * Widest) + k - 1] + table[((n - 1) * Widest) + k];
            }
        }

        return table;
    }
}
