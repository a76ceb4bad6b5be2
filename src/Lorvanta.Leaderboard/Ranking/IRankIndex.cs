using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Ranking;

/// <summary>Where ranks come from: an order-statistic structure over each statistic's values, fed after the database.</summary>
internal interface IRankIndex : IAsyncDisposable
{
    /// <summary>Fills the index of <paramref name="statistic"/> from the database when it has not been filled yet, or
    /// when it holds writes the database does not (the database was restored from a backup).</summary>
    Task EnsureBuiltAsync(string statistic, BoardSource source, CancellationToken cancellationToken);

    /// <summary>Null when the index answers reads of <paramref name="statistic"/>; else why not (unreachable, being
    /// rebuilt, behind a restored database), after starting whatever mends it.</summary>
    Task<string?> NotReadyAsync(string statistic, CancellationToken cancellationToken);

    /// <summary>How many players the board of <paramref name="statistic"/> ranks, or null when the index cannot say now.</summary>
    long? RankedCount(string statistic);

    /// <summary>Records a player's new best; an older write arriving late (a lower reached number) is ignored.</summary>
    Task SetAsync(string statistic, RankedScore score);

    /// <summary>Takes a player off the board; a write of that player with a reached number below <paramref name="reached"/>
    /// arriving later is ignored.</summary>
    Task RemoveAsync(string statistic, long playerId, long reached);

    /// <summary>A change of <paramref name="statistic"/> may have reached the database without the index hearing of it:
    /// the index must not answer from what it holds until it has been mended from the database.</summary>
    void MarkSuspect(string statistic);

    /// <summary>A write of this player may have reached the database without the index hearing of it, and was not
    /// acknowledged: the index goes on answering, and takes the player's stored best from the database once it can.</summary>
    void MarkSuspect(string statistic, long playerId);

    /// <summary>Returns once this instance knows of every change acknowledged by any instance before the call, so that a
    /// read after it shows them.</summary>
    Task CatchUpAsync();

    Task<RankedPage> RangeAsync(string statistic, int start, int count);

    /// <summary>The window of <paramref name="max"/> scores holding the player (<see cref="Rules.PageRules.AroundStart"/>),
    /// or null when the player has no value.</summary>
    Task<RankedPage?> AroundAsync(string statistic, long playerId, int max);
}

/// <summary>Scores from position <see cref="Start"/> on, with the profiles of those players that the index holds
/// beside them (a shared index answers both in one round trip; the others leave it to the profile cache).</summary>
internal sealed record RankedPage(int Start, IReadOnlyList<RankedScore> Scores, IReadOnlyDictionary<long, PlayerProfile> Profiles);
