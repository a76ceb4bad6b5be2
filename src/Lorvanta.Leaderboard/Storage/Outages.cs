using System.Data.Common;
using Lorvanta.Leaderboard.Ranking;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>Failures of the database or of the rank storage (down, restarting, timing out) rather than of the request:
/// the caller hears "unavailable, try again", not a server error. The scale-out storage adds its own services' failures.</summary>
internal sealed class Outages(Func<Exception, bool>? ofScaleOut = null)
{
    public bool Is(Exception exception) =>
        exception is DbException or TimeoutException or IndexUnavailableException or WriteOutcomeUnknownException
        || ofScaleOut?.Invoke(exception) == true;
}

/// <summary>A statistic write failed after it was sent to the database, so it may have been committed.</summary>
internal sealed class WriteOutcomeUnknownException(Exception innerException)
    : Exception("The database failed while a write was under way.", innerException);
