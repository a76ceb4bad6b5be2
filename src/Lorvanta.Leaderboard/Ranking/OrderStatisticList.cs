using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>
/// Scores in rank order (higher value first, the earlier-reached first on a tie) in sorted chunks of a few hundred,
/// with a Fenwick tree over the chunk sizes: rank of an entry, entry at a rank, insert and remove all cost
/// O(log n) plus a copy inside one small chunk. Not thread-safe; <see cref="InProcessRankIndex"/> locks around it.
/// </summary>
internal sealed class OrderStatisticList
{
    private const int ChunkSize = 512;
    private readonly List<List<RankedScore>> chunks = [[]];
    private readonly FenwickTree sizes = new();

    public OrderStatisticList()
    {
        sizes.Reset([0]);
    }

    public int Count { get; private set; }

    public static int Compare(RankedScore a, RankedScore b)
    {
        var byValue = b.Value.CompareTo(a.Value);
        if (byValue != 0)
            return byValue;
        var byReached = a.Reached.CompareTo(b.Reached);
        return byReached != 0 ? byReached : a.PlayerId.CompareTo(b.PlayerId);
    }

    /// <summary>Replaces the contents with <paramref name="sorted"/>, which must already be in rank order.</summary>
    public void Load(IEnumerable<RankedScore> sorted)
    {
        chunks.Clear();
        var chunk = new List<RankedScore>(ChunkSize);
        Count = 0;
        foreach (var score in sorted)
        {
            if (chunk.Count == ChunkSize / 2)
            {
                chunks.Add(chunk);
                chunk = new List<RankedScore>(ChunkSize);
            }

            chunk.Add(score);
            Count++;
        }

        chunks.Add(chunk);
        ResetSizes();
    }

    public void Add(RankedScore score)
    {
        var index = ChunkFor(score);
        var chunk = chunks[index];
        var at = chunk.BinarySearch(score, Comparer.Instance);
        chunk.Insert(at < 0 ? ~at : at, score);
        Count++;
        if (chunk.Count <= ChunkSize)
        {
            sizes.Add(index, 1);
            return;
        }

        var upper = chunk.GetRange(chunk.Count / 2, chunk.Count - (chunk.Count / 2));
        chunk.RemoveRange(chunk.Count / 2, upper.Count);
        chunks.Insert(index + 1, upper);
        ResetSizes();
    }

    public bool Remove(RankedScore score)
    {
        var index = ChunkFor(score);
        var chunk = chunks[index];
        var at = chunk.BinarySearch(score, Comparer.Instance);
        if (at < 0)
            return false;
        chunk.RemoveAt(at);
        Count--;
        if (chunk.Count == 0 && chunks.Count > 1)
        {
            chunks.RemoveAt(index);
            ResetSizes();
        }
        else
        {
            sizes.Add(index, -1);
        }

        return true;
    }

    /// <summary>Position (from 0) of a score that is in the list.</summary>
    public int RankOf(RankedScore score)
    {
        var index = ChunkFor(score);
        var at = chunks[index].BinarySearch(score, Comparer.Instance);
        if (at < 0)
            throw new InvalidOperationException("The score is not in the list.");
        return sizes.SumBefore(index) + at;
    }

    /// <summary>Up to <paramref name="count"/> scores from position <paramref name="start"/> on.</summary>
    public List<RankedScore> Range(int start, int count)
    {
        var page = new List<RankedScore>(Math.Max(0, Math.Min(count, Count - start)));
        if (start >= Count)
            return page;
        var (index, before) = sizes.Find(start);
        var at = start - before;
        while (page.Count < count && index < chunks.Count)
        {
            var chunk = chunks[index];
            for (; at < chunk.Count && page.Count < count; at++)
                page.Add(chunk[at]);
            index++;
            at = 0;
        }

        return page;
    }

    /// <summary>The first chunk whose last score is not before <paramref name="score"/>, else the last chunk.</summary>
    private int ChunkFor(RankedScore score)
    {
        int low = 0, high = chunks.Count - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            var chunk = chunks[middle];
            if (chunk.Count > 0 && Compare(chunk[^1], score) < 0)
                low = middle + 1;
            else
                high = middle;
        }

        return low;
    }

    private void ResetSizes() => sizes.Reset(chunks.ConvertAll(chunk => chunk.Count));

    private sealed class Comparer : IComparer<RankedScore>
    {
        public static readonly Comparer Instance = new();

        public int Compare(RankedScore x, RankedScore y) => OrderStatisticList.Compare(x, y);
    }
}
