namespace Lorvanta.Contracts;

// The moderators' calls under /api/admin/, which only moderators' tools read.

/// <summary><c>GET /api/admin/held</c>: the held values, oldest first.</summary>
public sealed class HeldResponse
{
    public required IReadOnlyList<HeldItem> Entries { get; init; }
}

public sealed class HeldItem
{
    public required string PlayerId { get; init; }

    public required string DisplayName { get; init; }

    public required int Value { get; init; }

    /// <summary>The value the player is ranked with meanwhile, or null when none is.</summary>
    public required int? RankedValue { get; init; }

    public required DateTimeOffset At { get; init; }

    public required string Reason { get; init; }
}

/// <summary><c>GET /api/admin/players/{id}</c>: a player as moderators see them.</summary>
public sealed class PlayerResponse
{
    public required string PlayerId { get; init; }

    public required string DisplayName { get; init; }

    public required string? Country { get; init; }

    public required int? Value { get; init; }

    public required bool Hidden { get; init; }

    public required bool Banned { get; init; }

    public required DateTimeOffset CreatedAt { get; init; }

    /// <summary>The last 50, newest first.</summary>
    public required IReadOnlyList<SubmissionItem> Submissions { get; init; }
}

public sealed class SubmissionItem
{
    public required int Value { get; init; }

    public required DateTimeOffset At { get; init; }

    /// <summary><c>ranked</c>, <c>kept-lower</c>, <c>held</c>, <c>approved</c> or <c>rejected</c>.</summary>
    public required string Outcome { get; init; }
}
