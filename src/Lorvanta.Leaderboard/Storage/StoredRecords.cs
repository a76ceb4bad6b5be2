namespace Lorvanta.Leaderboard.Storage;

/// <summary>A player's best value of one statistic and the sequence number of the write that reached it (lower ranks higher on a tie).</summary>
internal readonly record struct RankedScore(long PlayerId, int Value, long Reached);

internal sealed record PlayerProfile(long Id, string DisplayName, string? Country);

internal readonly record struct StoredTicket(long PlayerId, DateTimeOffset ExpiresAt);

internal readonly record struct StoredPlayer(long Id, bool Created, bool Banned, bool CountryChanged);

internal sealed record HeldRecord(long PlayerId, string DisplayName, string Statistic, int Value, int? RankedValue, DateTimeOffset At, string Reason);

internal sealed record SubmissionRecord(int Value, DateTimeOffset At, string Outcome);

internal sealed record PlayerRecord(long Id, string DisplayName, string? Country, int? Value, bool Hidden, bool Banned, DateTimeOffset CreatedAt, List<SubmissionRecord> Submissions);
