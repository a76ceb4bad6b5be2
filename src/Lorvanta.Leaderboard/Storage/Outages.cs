using System.Data.Common;
using Lorvanta.Leaderboard.Ranking;
using StackExchange.Redis;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>Failures of the database or of Redis (down, restarting, timing out) rather than of the request: the caller
/// hears "unavailable, try again", not a server error.</summary>
internal static class Outages
{
    public static bool Is(Exception exception) =>
        exception is DbException or RedisException or TimeoutException or IndexUnavailableException or WriteOutcomeUnknownException;
}

/// <summary>A statistic write failed after it was sent to the database, so it may have been committed.</summary>
internal sealed class WriteOutcomeUnknownException(Exception innerException)
    : Exception("The database failed while a write was under way.", innerException);
