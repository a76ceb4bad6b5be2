namespace Lorvanta.Leaderboard.Ranking;

/// <summary>Prefix sums of counts in O(log n): how many entries lie in the chunks before a given one, and which chunk holds a position.</summary>
internal sealed class FenwickTree
{
    private int[] tree = [0];

    public void Reset(IReadOnlyList<int> counts)
    {
        tree = new int[counts.Count + 1];
        for (var i = 0; i < counts.Count; i++)
        {
            var node = i + 1;
            tree[node] += counts[i];
            var parent = node + (node & -node);
            if (parent < tree.Length)
                tree[parent] += tree[node];
        }
    }

    public void Add(int index, int delta)
    {
        for (var node = index + 1; node < tree.Length; node += node & -node)
            tree[node] += delta;
    }

    /// <summary>Sum of the counts before <paramref name="index"/>.</summary>
    public int SumBefore(int index)
    {
        var sum = 0;
        for (var node = index; node > 0; node -= node & -node)
            sum += tree[node];
        return sum;
    }

    /// <summary>The index whose range holds <paramref name="position"/>, and the sum of the counts before it.</summary>
    public (int Index, int Before) Find(int position)
    {
        var index = 0;
        var before = 0;
        for (var step = HighestPowerOfTwo(tree.Length - 1); step > 0; step >>= 1)
        {
            var next = index + step;
            if (next < tree.Length && before + tree[next] <= position)
            {
                index = next;
                before += tree[next];
            }
        }

        return (index, before);
    }

    private static int HighestPowerOfTwo(int n) => n == 0 ? 0 : 1 << (31 - int.LeadingZeroCount(n));
}
