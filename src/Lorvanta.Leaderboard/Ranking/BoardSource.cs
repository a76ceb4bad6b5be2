using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>What an index is built from: every value of a statistic from the database, best first, and the database's
/// write generation (the highest sequence number a raise of a value has taken), which never goes back except when the
/// database is restored from a backup; and the profiles of the players it ranks, so that a shared index can answer every
/// page, deep ones included, without the database; and the ranked values of a few players, to mend those alone.</summary>
internal sealed record BoardSource(Func<CancellationToken, IAsyncEnumerable<RankedScore>> ReadAll, Func<CancellationToken, Task<long>> Generation,
    Func<CancellationToken, IAsyncEnumerable<PlayerProfile>> ReadProfiles, Func<IReadOnlyList<long>, CancellationToken, Task<IReadOnlyList<RankedScore>>> ReadPlayers);
