using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Security;
using Microsoft.Extensions.Logging;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>
/// The storage the core does not carry: a database and a rank index shared by several server instances. Only the
/// server has it (Lorvanta.Leaderboard.ScaleOut), so the game ships with SQLite and the in-process index alone.
/// </summary>
internal interface IScaleOutStorage
{
    SqlDialect OpenDatabase(string connectionString);

    Task<RankStorage> ConnectRanksAsync(LeaderboardOptions options, ILogger logger);

    /// <summary>Whether a failure is one of these services' being down rather than a fault of the request.</summary>
    bool IsOutage(Exception exception);
}

/// <summary>A board's rank index, profile cache, ticket revocation marks, count of moderators' changes (in this
/// process when none is given) and calls per player shared by the instances (none: each instance counts its own), and
/// the connection they share, closed with the board.</summary>
internal sealed record RankStorage(IRankIndex Index, IProfileCache Profiles, ITicketRevocations Revocations, IAsyncDisposable? Connection,
    IModerationVersion? Moderations = null, IPlayerCallLimit? CallLimit = null);
