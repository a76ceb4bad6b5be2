using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>What an index is built from: every value of a statistic from the database, best first, and the database's
/// write generation (the highest sequence number a raise of a value has taken), which never goes back except when the
/// database is restored from a backup.</summary>
internal sealed record BoardSource(Func<CancellationToken, IAsyncEnumerable<RankedScore>> ReadAll, Func<CancellationToken, Task<long>> Generation);
