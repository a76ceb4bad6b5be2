namespace Lorvanta.Engine;

/// <summary>Uniform random integers; injectable so tests and scripts can deal chosen cards.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer from min to max, both inclusive.</summary>
    int Range(int minInclusive, int maxInclusive);
}
