namespace Lorvanta.Leaderboard.Storage;

/// <summary>A player's best value of one statistic and the sequence number of the write that reached it (lower ranks higher on a tie).</summary>
internal readonly record struct RankedScore(long PlayerId, int Value, long Reached);

internal sealed record PlayerProfile(long Id, string DisplayName, string? Country);

internal readonly record struct StoredTicket(long PlayerId, DateTimeOffset ExpiresAt);

internal readonly record struct StoredPlayer(long Id, bool Created);
