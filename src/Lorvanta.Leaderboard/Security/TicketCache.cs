using System.Collections.Concurrent;

namespace Lorvanta.Leaderboard.Security;

/// <summary>
/// Tickets already checked against the database, so that a busy player costs one lookup per login rather than one per
/// call. A ticket revoked in this process is dropped here at once; one revoked by another instance is caught by the
/// player's revocation mark (<see cref="ITicketRevocations"/>), which the entry remembers as it was when checked.
/// </summary>
internal sealed class TicketCache
{
    private const int Capacity = 200_000;
    private readonly ConcurrentDictionary<string, Session> sessions = new(StringComparer.Ordinal);

    // Entries added since the cache was last emptied, never fewer than it holds. The dictionary's own count takes
    // every one of its locks, which logins arriving together would queue on.
    private int added;

    public bool TryGet(byte[] ticketHash, DateTimeOffset now, out Session session) =>
        sessions.TryGetValue(Key(ticketHash), out session) && session.ExpiresAt > now;

    public void Add(byte[] ticketHash, Session session)
    {
        // A full cache is simply emptied: it refills from the database at the cost of one lookup per ticket.
        if (Interlocked.Increment(ref added) > Capacity)
        {
            sessions.Clear();
            Interlocked.Exchange(ref added, 1);
        }

        sessions[Key(ticketHash)] = session;
    }

    public void Remove(byte[] ticketHash) => sessions.TryRemove(Key(ticketHash), out _);

    private static string Key(byte[] ticketHash) => Convert.ToBase64String(ticketHash);

    /// <summary>A ticket's player, its expiry and the player's revocation mark when the ticket was checked.</summary>
    internal readonly record struct Session(long PlayerId, DateTimeOffset ExpiresAt, string? RevocationMark);
}
