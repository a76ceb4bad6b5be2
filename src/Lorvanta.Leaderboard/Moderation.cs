namespace Lorvanta.Leaderboard;

/// <summary>A value held for moderators: the value sent, the value the player ranks with meanwhile, when and why.</summary>
public sealed record HeldValue(string PlayerId, string DisplayName, int Value, int? RankedValue, DateTimeOffset At, string Reason);

/// <summary>One value a player sent and what became of it: <c>ranked</c>, <c>kept-lower</c>, <c>held</c>, <c>approved</c>
/// or <c>rejected</c>.</summary>
public sealed record Submission(int Value, DateTimeOffset At, string Outcome);

/// <summary>What moderators see of a player; <see cref="Submissions"/> holds the last 50, newest first.</summary>
public sealed record PlayerStanding(string PlayerId, string DisplayName, string? Country, int? Value, bool Hidden, bool Banned,
    DateTimeOffset CreatedAt, IReadOnlyList<Submission> Submissions);
