using System.Collections.Concurrent;

namespace Lorvanta.Leaderboard.Security;

/// <summary>
/// Tickets already checked against the database, so that a busy player costs one lookup per login rather than
/// one per call. Tickets are never revoked before they expire, so a cached answer stays true until then.
/// </summary>
internal sealed class TicketCache
{
    private const int Capacity = 200_000;
    private readonly ConcurrentDictionary<string, Session> sessions = new(StringComparer.Ordinal);

    public bool TryGet(byte[] ticketHash, DateTimeOffset now, out long playerId)
    {
        if (sessions.TryGetValue(Convert.ToBase64String(ticketHash), out var session) && session.ExpiresAt > now)
        {
            playerId = session.PlayerId;
            return true;
        }

        playerId = 0;
        return false;
    }

    public void Add(byte[] ticketHash, long playerId, DateTimeOffset expiresAt)
    {
        // A full cache is simply emptied: it refills from the database at the cost of one lookup per ticket.
        if (sessions.Count >= Capacity)
            sessions.Clear();
        sessions[Convert.ToBase64String(ticketHash)] = new Session(playerId, expiresAt);
    }

    private readonly record struct Session(long PlayerId, DateTimeOffset ExpiresAt);
}
