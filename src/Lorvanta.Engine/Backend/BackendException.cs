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

    /// <summary>A call the service refused for what was sent, with the service's own words for the player.</summary>
    public BackendException(string message, string refusal)
        : base(message)
    {
        Refusal = refusal;
    }

    /// <summary>The service's reason for refusing the call, shown to the player; null when it was not reached or gave none.</summary>
    public string? Refusal { get; }
}
