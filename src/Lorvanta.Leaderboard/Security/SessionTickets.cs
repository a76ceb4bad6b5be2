using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Lorvanta.Leaderboard.Security;

/// <summary>Session tickets are 256 random bits; only their SHA-256 is stored, so a copy of the database lets nobody in.</summary>
internal static class SessionTickets
{
    private const int TicketBytes = 32;
    private const int MaxTicketLength = 64;

    public static string Create() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TicketBytes));

    public static byte[]? TryHash(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > MaxTicketLength)
            return null;
        return SHA256.HashData(Encoding.UTF8.GetBytes(ticket));
    }
}
