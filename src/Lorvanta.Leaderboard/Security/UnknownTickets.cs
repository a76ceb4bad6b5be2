using System.Collections.Concurrent;

namespace Lorvanta.Leaderboard.Security;

/// <summary>Ticket hashes the database did not know (or knew as expired) in the last <see cref="Memory"/>: a client that
/// presents one again is refused without a query.</summary>
internal sealed class UnknownTickets
{
    public static readonly TimeSpan Memory = TimeSpan.FromMinutes(10);
    private const int Capacity = 100_000;
    private readonly ConcurrentDictionary<string, DateTimeOffset> seen = new(StringComparer.Ordinal);

    public bool Contains(byte[] ticketHash, DateTimeOffset now) =>
        seen.TryGetValue(Convert.ToBase64String(ticketHash), out var until) && until > now;

    public void Add(byte[] ticketHash, DateTimeOffset now)
    {
        if (seen.Count >= Capacity)
            seen.Clear();
        seen[Convert.ToBase64String(ticketHash)] = now + Memory;
    }
}
