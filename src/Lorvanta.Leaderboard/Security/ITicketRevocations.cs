namespace Lorvanta.Leaderboard.Security;

/// <summary>
/// Tells every instance that some ticket of a player was revoked (a logout, a login beyond the live tickets allowed, a
/// ban, an erasure): the mark of the player changes, and an instance whose cached check of a ticket saw another mark
/// asks the database again.
/// </summary>
internal interface ITicketRevocations
{
    /// <summary>The player's current mark (null when none was ever set).</summary>
    Task<string?> MarkAsync(long playerId);

    /// <summary>Moves the player's mark; answers the new one.</summary>
    Task<string?> RevokeAsync(long playerId);
}

/// <summary>Marks for one instance, which makes every revocation itself.</summary>
internal sealed class InProcessTicketRevocations : ITicketRevocations
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, long> marks = new();

    public Task<string?> MarkAsync(long playerId) =>
        Task.FromResult(marks.TryGetValue(playerId, out var mark) ? mark.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);

    public Task<string?> RevokeAsync(long playerId) =>
        Task.FromResult<string?>(marks.AddOrUpdate(playerId, 1, (_, mark) => mark + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
