/*
 * Range serves queued values in the order added and turns to the generator once the queue is
 * empty.
 */
namespace Lorvanta.Engine.Headless;

/// <summary>A seeded random source that first hands out queued values, so a script can deal chosen cards.</summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<int> queued = new();
    private Random random;

    public ScriptedRandomSource(int? seed = null)
    {
        random = seed is { } value ? new Random(value) : new Random();
    }

    public int QueuedCount => queued.Count;

    /// <summary>
    /// Values still queued stay there and are dealt before the new seed has effect.
    /// </summary>
    public void Seed(int seed) => random = new Random(seed);

    public void Enqueue(params IEnumerable<int> values)
    {
        foreach (var value in values)
        {
            queued.Enqueue(value);
        }
    }

    public int Range(int minInclusive, int maxInclusive)
    {
        if (queued.TryDequeue(out var value))
        {
            if (value < minInclusive || value > maxInclusive)
            {
                // The value has already left the queue, so a later call goes on with the next one.
                throw new QueuedValueOutOfRangeException(value, minInclusive, maxInclusive);
            }

            return value;
        }

        // Widening to long keeps the exclusive bound from overflowing at int.MaxValue.
        return (int)random.NextInt64(minInclusive, (long)maxInclusive + 1);
    }
}
