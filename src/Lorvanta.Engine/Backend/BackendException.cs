namespace Lorvanta.Engine.Backend;

/// <summary>A call the leaderboard service refused or could not be reached for; the message is the report for the log.</summary>
public sealed class BackendException : Exception
{
    public BackendException()
    {
    }

    public BackendException(string message)
        : base(message)
    {
    }

    public BackendException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
