namespace Lorvanta.Engine.Headless;

/// <summary>A queued random value does not fit the range the game asked for.</summary>
public sealed class QueuedValueOutOfRangeException : Exception
{
    public QueuedValueOutOfRangeException(int value, int minInclusive, int maxInclusive)
        : base($"queued random value {value} is outside the range {minInclusive}..{maxInclusive} the game asked for")
    {
    }

    public QueuedValueOutOfRangeException()
    {
    }

    public QueuedValueOutOfRangeException(string message)
        : base(message)
    {
    }

    public QueuedValueOutOfRangeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
