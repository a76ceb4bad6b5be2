using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>Where ranks come from: an order-statistic structure over each statistic's values, fed after the database.</summary>
internal interface IRankIndex : IAsyncDisposable
{
    /// <summary>Fills the index of <paramref name="statistic"/> from the database when it has not been filled yet.</summary>
    Task EnsureBuiltAsync(string statistic, Func<IAsyncEnumerable<RankedScore>> readAll, CancellationToken cancellationToken);

    /// <summary>Records a player's new best; an older write arriving late (a lower reached number) is ignored.</summary>
    Task SetAsync(string statistic, RankedScore score);

    Task<IReadOnlyList<RankedScore>> RangeAsync(string statistic, int start, int count);

    /// <summary>The player's position and the size of the board, or null when the player has no value.</summary>
    Task<(long Rank, long Count)?> RankAsync(string statistic, long playerId);
}
