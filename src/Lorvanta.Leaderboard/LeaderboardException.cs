namespace Lorvanta.Leaderboard;

/// <summary>What kind of refusal a call met; the server maps each kind to one HTTP status.</summary>
public enum LeaderboardError
{
    BadInput,
    Unauthorized,
    NotFound,

    /// <summary>The player is banned.</summary>
    Forbidden,

    /// <summary>The display name looks like another player's or a reserved word.</summary>
    Conflict,

    /// <summary>Too many requests of this kind from this client; <see cref="LeaderboardException.RetryAfter"/> says when to try again.</summary>
    TooManyRequests,

    /// <summary>The database or the rank index cannot answer for a moment; nothing was reported stored. Try again shortly.</summary>
    Unavailable,
}

/// <summary>A call refused because of what the caller sent; the message says why and is safe to show the caller.</summary>
public sealed class LeaderboardException : Exception
{
    public LeaderboardException(LeaderboardError error, string message)
        : base(message)
    {
        Error = error;
    }

    public LeaderboardException()
    {
    }

    public LeaderboardException(string message)
        : base(message)
    {
    }

    public LeaderboardException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public LeaderboardError Error { get; }

    /// <summary>For <see cref="LeaderboardError.TooManyRequests"/>: how long to wait.</summary>
    public TimeSpan? RetryAfter { get; private init; }

    /// <summary>For <see cref="LeaderboardError.TooManyRequests"/>: which limit refused, for the operators' counters.</summary>
    public string? Limit { get; private init; }

    public static LeaderboardException TooManyRequests(string limit, TimeSpan retryAfter) =>
        new(LeaderboardError.TooManyRequests, "Too many requests; try again shortly.") { RetryAfter = retryAfter, Limit = limit };

    internal static LeaderboardException BadInput(string message) => new(LeaderboardError.BadInput, message);

    internal static LeaderboardException Unauthorized(string message) => new(LeaderboardError.Unauthorized, message);

    internal static LeaderboardException NotFound(string message) => new(LeaderboardError.NotFound, message);

    internal static LeaderboardException Forbidden(string message) => new(LeaderboardError.Forbidden, message);

    internal static LeaderboardException Conflict(string message) => new(LeaderboardError.Conflict, message);

    internal static LeaderboardException Unavailable(Exception cause) =>
        new(LeaderboardError.Unavailable, "The leaderboard is unavailable for a moment; try again shortly.", cause);

    private LeaderboardException(LeaderboardError error, string message, Exception innerException)
        : base(message, innerException)
    {
        Error = error;
    }
}
