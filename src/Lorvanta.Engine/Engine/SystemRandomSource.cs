/*
 * Draws whole numbers with both ends included from a given Random, or from the shared one by
 * default.
 */
namespace Lorvanta.Engine;

public sealed class SystemRandomSource(Random random) : IRandomSource
{
    public SystemRandomSource()
        : this(Random.Shared)
    {
    }

    public int Range(int minInclusive, int maxInclusive)
    {
        if (maxInclusive < minInclusive)
        {
            throw new ArgumentOutOfRangeException(nameof(maxInclusive), $"empty range {minInclusive}..{maxInclusive}");
        }

        // The upper bound of NextInt64 is exclusive, hence the + 1; widening to long first keeps
        // int.MaxValue from overflowing.
        return (int)random.NextInt64(minInclusive, (long)maxInclusive + 1);
    }
}
