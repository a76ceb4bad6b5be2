namespace Lorvanta.Leaderboard;

/// <summary>The answer to a login: the player, a fresh session ticket and when it stops being accepted.</summary>
public sealed record LoginResult(string PlayerId, string SessionTicket, DateTimeOffset ExpiresAt, bool NewlyCreated);

/// <summary>One row of a leaderboard; <see cref="Position"/> counts from 0, <see cref="Country"/> is null when the player gave none.</summary>
public sealed record LeaderboardEntry(string PlayerId, string DisplayName, int Position, int Value, string? Country);
