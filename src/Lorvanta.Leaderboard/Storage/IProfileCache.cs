namespace Lorvanta.Leaderboard.Storage;

/// <summary>
/// What a board row shows of a player (display name, country), kept beside the rank index so that a read of the
/// board needs no database query. The database stays the truth: a change is written there first, then here;
/// a miss is read from the database and filled in without overwriting a newer entry.
/// </summary>
internal interface IProfileCache : IAsyncDisposable
{
    /// <summary>The cached profiles among <paramref name="playerIds"/>; the others are missing from the answer.</summary>
    Task<Dictionary<long, PlayerProfile>> GetAsync(IReadOnlyList<long> playerIds);

    /// <summary>Adds profiles read from the database, leaving any entry already there alone.</summary>
    Task FillAsync(IEnumerable<PlayerProfile> profiles);

    /// <summary>A new account's profile: a shared cache takes it at once, so that no list that comes to show the player
    /// needs the database (lists go on answering while it is away); one in the process reads it when first shown.</summary>
    Task AddNewAsync(PlayerProfile profile);

    /// <summary>Stores a profile just written to the database.</summary>
    Task SetAsync(PlayerProfile profile);

    /// <summary>Forgets a player whose stored profile changed in part (the country at a login).</summary>
    Task ForgetAsync(long playerId);
}
